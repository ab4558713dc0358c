/*
 * Draws each icon as a small stack of flat UI shapes. An icon method makes a square holder of side
 * s, then adds parts in back-to-front order, so later shapes cover earlier ones and reordering the
 * calls changes the picture. Offsets, sizes, corner radii and ring thicknesses are fractions of s,
 * which lets one icon serve at any size. Some icons nest another by passing their own holder as
 * its parent.
 */
namespace CardRelay.Content;

/// <summary>
/// Icons made of UI shapes, each drawn about a point of its parent (canvas units, y up) at a given size.
/// Triangles point up before their rotation; rotations are degrees clockwise on screen.
/// </summary>
internal static class Icons
{
    static GameObject Holder(GameObject parent, string name, Vector2 at, float s) =>
        Ui.Node(parent, name, Ui.Centre, at, new Vector2(s, s));

    /// <summary>
    /// Returns the image so that callers can set a ring's thickness. Size applies before rotation,
    /// so a quarter turn swaps width and height on screen.
    /// </summary>
    static Image Part(GameObject h, UiShape shape, Color c, Vector2 at, Vector2 size, float rot = 0f, float radius = 0f)
    {
        var img = Ui.Shape(h, "p", shape, c, Ui.Centre, at, size, rot, radius);
        return img;
    }

    public static GameObject Coin(GameObject parent, Vector2 at, float s)
    {
        var h = Holder(parent, "coin", at, s);
        // The darker disc sits 4% lower, so only a thin crescent of it shows under the coin as an
        // edge.
        Part(h, UiShape.Circle, Color.Hex("#E0A100"), new Vector2(0, -s * 0.04f), new Vector2(s, s));
        Part(h, UiShape.Circle, Palette.Sun, Vector2.Zero, new Vector2(s, s));
        var ring = Part(h, UiShape.Ring, Color.Hex("#F2A900"), Vector2.Zero, new Vector2(s * 0.7f, s * 0.7f));
        ring.Thickness = s * 0.08f;
        // A radius of half the width gives the highlight fully round ends.
        Part(h, UiShape.RoundedRect, Color.Hex("#FFF2B3"), new Vector2(-s * 0.2f, s * 0.2f), new Vector2(s * 0.12f, s * 0.22f), 35f, s * 0.06f);
        return h;
    }

    public static GameObject Star(GameObject parent, Vector2 at, float s, Color c)
    {
        var h = Holder(parent, "star", at, s);
        for (int i = 0; i < 5; i++)
        {
            // Using sine for x and cosine for y measures the angle clockwise from up, the same way
            // as the part's rotation, so each triangle points outward. For i = 1 the angle is 72
            // and the direction about (0.95, 0.31), to the right and slightly up.
            float a = i * 72f, rad = a * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
            Part(h, UiShape.Triangle, c, dir * s * 0.28f, new Vector2(s * 0.36f, s * 0.46f), a);
        }
        // Fills the gaps between the inner ends of the five triangles.
        Part(h, UiShape.Circle, c, Vector2.Zero, new Vector2(s * 0.46f, s * 0.46f));
        return h;
    }

    public static GameObject Play(GameObject parent, Vector2 at, float s, Color c)
    {
        var h = Holder(parent, "play", at, s);
        // A quarter turn clockwise points the triangle right. Its bulk then lies left of centre,
        // which the small shift partly evens out.
        Part(h, UiShape.Triangle, c, new Vector2(s * 0.06f, 0), new Vector2(s * 0.8f, s * 0.7f), 90f);
        return h;
    }

    public static GameObject Cross(GameObject parent, Vector2 at, float s, Color c)
    {
        var h = Holder(parent, "cross", at, s);
        Part(h, UiShape.RoundedRect, c, Vector2.Zero, new Vector2(s * 0.2f, s), 45f, s * 0.1f);
        Part(h, UiShape.RoundedRect, c, Vector2.Zero, new Vector2(s * 0.2f, s), -45f, s * 0.1f);
        return h;
    }

    public static GameObject Check(GameObject parent, Vector2 at, float s, Color c)
    {
        var h = Holder(parent, "check", at, s);
        // The two strokes lean opposite ways and their lower ends both come to about 0.26 s below
        // the centre, where they overlap to form the corner of the tick.
        Part(h, UiShape.RoundedRect, c, new Vector2(-s * 0.2f, -s * 0.08f), new Vector2(s * 0.18f, s * 0.5f), -45f, s * 0.09f);
        Part(h, UiShape.RoundedRect, c, new Vector2(s * 0.12f, s * 0.06f), new Vector2(s * 0.18f, s * 0.85f), 40f, s * 0.09f);
        return h;
    }

    public static GameObject Lock(GameObject parent, Vector2 at, float s, Color c)
    {
        var h = Holder(parent, "lock", at, s);
        // Drawn before the body, which hides the lower part of the ring and leaves an arch.
        var shackle = Part(h, UiShape.Ring, c, new Vector2(0, s * 0.18f), new Vector2(s * 0.56f, s * 0.6f));
        shackle.Thickness = s * 0.12f;
        Part(h, UiShape.RoundedRect, c, new Vector2(0, -s * 0.17f), new Vector2(s * 0.8f, s * 0.6f), 0f, s * 0.12f);
        Part(h, UiShape.Circle, Palette.Ink, new Vector2(0, -s * 0.12f), new Vector2(s * 0.16f, s * 0.16f));
        // Overlaps the bottom of the disc above it, so the two read as one keyhole.
        Part(h, UiShape.Rect, Palette.Ink, new Vector2(0, -s * 0.25f), new Vector2(s * 0.07f, s * 0.18f));
        return h;
    }

    /// <summary>A cog; hole is the colour behind it, seen through its middle.</summary>
    public static GameObject Gear(GameObject parent, Vector2 at, float s, Color c, Color hole)
    {
        var h = Holder(parent, "gear", at, s);
        // Each bar passes through the centre and makes two opposite teeth, so four bars 45 degrees
        // apart give eight. They stick out 0.11 s beyond the disc drawn next.
        for (int i = 0; i < 4; i++)
            Part(h, UiShape.RoundedRect, c, Vector2.Zero, new Vector2(s * 0.22f, s), i * 45f, s * 0.05f);
        Part(h, UiShape.Circle, c, Vector2.Zero, new Vector2(s * 0.78f, s * 0.78f));
        Part(h, UiShape.Circle, hole, Vector2.Zero, new Vector2(s * 0.34f, s * 0.34f));
        return h;
    }

    public static GameObject Speaker(GameObject parent, Vector2 at, float s, Color c, bool on)
    {
        // The state is fixed when the icon is built; showing the other state takes another icon.
        var h = Holder(parent, on ? "speaker_on" : "speaker_off", at, s);
        Part(h, UiShape.RoundedRect, c, new Vector2(-s * 0.3f, 0), new Vector2(s * 0.22f, s * 0.34f), 0f, s * 0.04f);
        // Turned to point left, the triangle has its tip inside the box and its wide side to the
        // right, forming the cone.
        Part(h, UiShape.Triangle, c, new Vector2(-s * 0.14f, 0), new Vector2(s * 0.7f, s * 0.34f), -90f);
        if (on)
        {
            Part(h, UiShape.RoundedRect, c, new Vector2(s * 0.16f, 0), new Vector2(s * 0.08f, s * 0.3f), 0f, s * 0.04f);
            Part(h, UiShape.RoundedRect, c, new Vector2(s * 0.32f, 0), new Vector2(s * 0.08f, s * 0.54f), 0f, s * 0.04f);
        }
        else Cross(h, new Vector2(s * 0.26f, 0), s * 0.42f, Palette.Coral);
        return h;
    }

    public static GameObject Vibrate(GameObject parent, Vector2 at, float s, Color c, Color screen, bool on)
    {
        var h = Holder(parent, on ? "vibrate_on" : "vibrate_off", at, s);
        Part(h, UiShape.RoundedRect, c, Vector2.Zero, new Vector2(s * 0.46f, s * 0.8f), 0f, s * 0.08f);
        Part(h, UiShape.RoundedRect, screen, new Vector2(0, s * 0.02f), new Vector2(s * 0.32f, s * 0.56f), 0f, s * 0.03f);
        if (on)
        {
            // Two short bars on each side, clear of the phone body, which reaches only 0.23 s from
            // the centre.
            foreach (float x in new[] { -0.36f, 0.36f })
            {
                Part(h, UiShape.RoundedRect, c, new Vector2(s * x, s * 0.12f), new Vector2(s * 0.07f, s * 0.2f), 0f, s * 0.03f);
                Part(h, UiShape.RoundedRect, c, new Vector2(s * x, -s * 0.12f), new Vector2(s * 0.07f, s * 0.2f), 0f, s * 0.03f);
            }
        }
        else Cross(h, new Vector2(s * 0.28f, -s * 0.22f), s * 0.42f, Palette.Coral);
        return h;
    }

    public static GameObject Replay(GameObject parent, Vector2 at, float s, Color c)
    {
        var h = Holder(parent, "replay", at, s);
        var ring = Part(h, UiShape.Ring, c, Vector2.Zero, new Vector2(s * 0.72f, s * 0.72f));
        ring.Thickness = s * 0.13f;
        // Sits on the ring's upper right with its tip turned mostly downward, so the loop reads as
        // clockwise.
        Part(h, UiShape.Triangle, c, new Vector2(s * 0.3f, s * 0.22f), new Vector2(s * 0.36f, s * 0.3f), 160f);
        return h;
    }

    public static GameObject Grid(GameObject parent, Vector2 at, float s, Color c)
    {
        var h = Holder(parent, "levels", at, s);
        // Tiles of 0.22 s at steps of 0.3 s leave gaps of 0.08 s and span 0.82 s in total.
        for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++)
                Part(h, UiShape.RoundedRect, c, new Vector2(x, y) * s * 0.3f, new Vector2(s * 0.22f, s * 0.22f), 0f, s * 0.05f);
        return h;
    }

    /// <summary>Three playing cards fanned out; the front one carries a pip.</summary>
    public static GameObject CardFan(GameObject parent, Vector2 at, float s, Color a, Color b, Color front)
    {
        var h = Holder(parent, "cards", at, s);
        var size = new Vector2(s * 0.48f, s * 0.68f);
        Part(h, UiShape.RoundedRect, a, new Vector2(-s * 0.18f, -s * 0.02f), size, -20f, s * 0.07f);
        Part(h, UiShape.RoundedRect, b, new Vector2(s * 0.18f, -s * 0.02f), size, 20f, s * 0.07f);
        Part(h, UiShape.RoundedRect, Palette.White, new Vector2(0, s * 0.04f), size, 0f, s * 0.07f);
        // At 82% of the white card beneath, it leaves a white border all round.
        Part(h, UiShape.RoundedRect, front, new Vector2(0, s * 0.04f), size * 0.82f, 0f, s * 0.05f);
        Part(h, UiShape.Circle, Palette.White, new Vector2(0, s * 0.04f), new Vector2(s * 0.2f, s * 0.2f));
        return h;
    }

    /// <summary>One card of a skin: its colour with a light pip pattern.</summary>
    public static GameObject Card(GameObject parent, Vector2 at, float s, Color c, int pattern)
    {
        var h = Holder(parent, "card", at, s);
        var size = new Vector2(s * 0.66f, s * 0.92f);
        Part(h, UiShape.RoundedRect, Palette.White, Vector2.Zero, size, 0f, s * 0.08f);
        Part(h, UiShape.RoundedRect, c, Vector2.Zero, size * 0.86f, 0f, s * 0.06f);
        // Blended a little over halfway to white, so the pattern keeps the tint of the skin.
        var pip = Color.Lerp(c, Palette.White, 0.55f);
        // Patterns repeat every three: 0 and 3 give a circle, 1 and 4 a diamond, 2 and 5 a
        // triangle. A negative number that is not a multiple of three also gets the triangle.
        switch (pattern % 3)
        {
            case 0: Part(h, UiShape.Circle, pip, Vector2.Zero, new Vector2(s * 0.3f, s * 0.3f)); break;
            case 1: Part(h, UiShape.RoundedRect, pip, Vector2.Zero, new Vector2(s * 0.28f, s * 0.28f), 45f, s * 0.04f); break;
            default: Part(h, UiShape.Triangle, pip, Vector2.Zero, new Vector2(s * 0.34f, s * 0.3f)); break;
        }
        var ring = Part(h, UiShape.Ring, pip, Vector2.Zero, new Vector2(s * 0.5f, s * 0.5f));
        ring.Thickness = s * 0.03f;
        return h;
    }

    public static GameObject Gift(GameObject parent, Vector2 at, float s, Color box, Color ribbon)
    {
        var h = Holder(parent, "gift", at, s);
        // The two loops of the bow come first, so the lid covers their lower edges.
        Part(h, UiShape.Circle, ribbon, new Vector2(-s * 0.12f, s * 0.3f), new Vector2(s * 0.24f, s * 0.2f));
        Part(h, UiShape.Circle, ribbon, new Vector2(s * 0.12f, s * 0.3f), new Vector2(s * 0.24f, s * 0.2f));
        Part(h, UiShape.RoundedRect, box, new Vector2(0, -s * 0.15f), new Vector2(s * 0.7f, s * 0.5f), 0f, s * 0.05f);
        Part(h, UiShape.RoundedRect, Color.Lerp(box, Palette.White, 0.2f), new Vector2(0, s * 0.14f), new Vector2(s * 0.84f, s * 0.18f), 0f, s * 0.04f);
        // Drawn last and tall enough to run down over both lid and box.
        Part(h, UiShape.Rect, ribbon, new Vector2(0, -s * 0.06f), new Vector2(s * 0.14f, s * 0.7f));
        return h;
    }

    public static GameObject Bag(GameObject parent, Vector2 at, float s, Color c)
    {
        var h = Holder(parent, "bag", at, s);
        // The body drawn next covers the lower part of the ring, leaving a handle.
        var handle = Part(h, UiShape.Ring, c, new Vector2(0, s * 0.2f), new Vector2(s * 0.4f, s * 0.4f));
        handle.Thickness = s * 0.08f;
        Part(h, UiShape.RoundedRect, c, new Vector2(0, -s * 0.12f), new Vector2(s * 0.72f, s * 0.58f), 0f, s * 0.1f);
        // The coin is drawn inside this holder, centred on the body and scaled with the bag.
        Coin(h, new Vector2(0, -s * 0.12f), s * 0.3f);
        return h;
    }
}
