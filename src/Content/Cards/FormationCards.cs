namespace CardRelay.Content;

/// <summary>The figure settings of one card template and the cards it starts with.</summary>
public readonly record struct FormationSetup(int Layout, int PointId, float Radius, int Bian, float Jian, int DianJian,
    int QuanJian, int Cards);

/// <summary>
/// The 27 card templates the thrower throws (skins 0 to 17; special cards 16 to 26 from the power-up offers).
/// Each is a formation: the root carries <see cref="Card_set"/>; child 0 is the model, which spins in flight and
/// carries the box collider; under it lies the holder <c>color_p</c> with the card objects.
/// </summary>
public static class FormationCards
{
    public const int Count = 27;
    /// <summary>The first template of the power-up offers; from here on a formation starts strong enough to cut.</summary>
    public const int FirstSpecial = 16;

    static readonly FormationSetup[] setups =
    [
        // skins: small formations that grow through pickups
        new(Layout: 0, PointId: 0, Radius: 0.36f, Bian: 6, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 6),
        new(Layout: 1, PointId: 0, Radius: 0.42f, Bian: 6, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 7),
        new(Layout: 2, PointId: 0, Radius: 0.42f, Bian: 3, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 6),
        new(Layout: 3, PointId: 1, Radius: 0.26f, Bian: 4, Jian: 1.8f, DianJian: 1, QuanJian: 1, Cards: 8),
        new(Layout: 4, PointId: 0, Radius: 0.45f, Bian: 5, Jian: 3f, DianJian: 2, QuanJian: 1, Cards: 9),
        new(Layout: 5, PointId: 0, Radius: 0.40f, Bian: 4, Jian: 3f, DianJian: 2, QuanJian: 1, Cards: 9),
        new(Layout: 6, PointId: 0, Radius: 0.40f, Bian: 3, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 8),
        new(Layout: 7, PointId: 1, Radius: 0.22f, Bian: 3, Jian: 2.2f, DianJian: 1, QuanJian: 1, Cards: 8),
        new(Layout: 8, PointId: 0, Radius: 0.40f, Bian: 4, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 9),
        new(Layout: 0, PointId: 0, Radius: 0.30f, Bian: 6, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 5),
        new(Layout: 1, PointId: 0, Radius: 0.50f, Bian: 6, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 9),
        new(Layout: 2, PointId: 1, Radius: 0.30f, Bian: 4, Jian: 1.6f, DianJian: 1, QuanJian: 1, Cards: 9),
        new(Layout: 4, PointId: 0, Radius: 0.42f, Bian: 5, Jian: 3f, DianJian: 2, QuanJian: 1, Cards: 7),
        new(Layout: 3, PointId: 1, Radius: 0.28f, Bian: 5, Jian: 1.6f, DianJian: 1, QuanJian: 1, Cards: 9),
        new(Layout: 0, PointId: 0, Radius: 0.42f, Bian: 6, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 8),
        new(Layout: 8, PointId: 0, Radius: 0.42f, Bian: 6, Jian: 3f, DianJian: 2, QuanJian: 2, Cards: 9),
        // special cards: enough cards to cut through obstacles from the first throw
        new(Layout: 0, PointId: 0, Radius: 0.50f, Bian: 6, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 12),
        new(Layout: 4, PointId: 0, Radius: 0.50f, Bian: 5, Jian: 3f, DianJian: 2, QuanJian: 1, Cards: 15),
        new(Layout: 3, PointId: 1, Radius: 0.30f, Bian: 5, Jian: 1.7f, DianJian: 1, QuanJian: 1, Cards: 15),
        new(Layout: 2, PointId: 1, Radius: 0.50f, Bian: 5, Jian: 0.45f, DianJian: 1, QuanJian: 1, Cards: 20),
        new(Layout: 1, PointId: 0, Radius: 0.55f, Bian: 6, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 14),
        new(Layout: 5, PointId: 0, Radius: 0.45f, Bian: 5, Jian: 3f, DianJian: 2, QuanJian: 1, Cards: 14),
        new(Layout: 6, PointId: 0, Radius: 0.45f, Bian: 6, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 14),
        new(Layout: 7, PointId: 1, Radius: 0.25f, Bian: 5, Jian: 2f, DianJian: 1, QuanJian: 1, Cards: 16),
        new(Layout: 8, PointId: 0, Radius: 0.45f, Bian: 6, Jian: 3f, DianJian: 2, QuanJian: 1, Cards: 18),
        new(Layout: 2, PointId: 0, Radius: 0.45f, Bian: 4, Jian: 3f, DianJian: 1, QuanJian: 1, Cards: 12),
        new(Layout: 4, PointId: 0, Radius: 0.50f, Bian: 7, Jian: 3f, DianJian: 3, QuanJian: 1, Cards: 14),
    ];

    // Alternating tilts keep overlapping cards out of one plane, so they never flicker through each other.
    static readonly float[] tilts = [-12f, -4f, 4f, 12f];

    static readonly Template[] templates = Enumerable.Range(0, Count).Select(Build).ToArray();
    static readonly Dictionary<int, Material> materials = new();

    /// <summary>Gap from the camera to a card at which it is gone, and where it starts to fade.</summary>
    public const float NearFadeGone = 0.8f, NearFadeWhole = 1.8f;

    public static FormationSetup Setup(int index) => setups[Check(index)];

    public static Template Create(int index) => templates[Check(index)];

    /// <summary>All card templates, in the order of the thrower's list.</summary>
    public static Template[] All() => (Template[])templates.Clone();

    static readonly string[] shapes = ["ring", "spiral", "polygon", "flower", "star", "star ring", "poly ring", "flower ring", "dot ring"];

    /// <summary>What a template throws, in a few words: its cards and the figure they fly in ("15 cards", "star").</summary>
    public static (string Cards, string Shape) Describe(int index)
    {
        var s = setups[Check(index)];
        return (s.Cards.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cards", shapes[s.Layout]);
    }

    /// <summary>Half the side of the model's collider: the figure's reach plus a card's.</summary>
    public static float Reach(FormationSetup s)
    {
        float points = s.PointId == 1 ? s.Radius * MathF.Max(1f, s.Jian) : s.Radius;
        float figure = s.Layout switch
        {
            0 => s.Radius,
            1 => s.Radius + 0.1f,
            2 or 3 or 4 => points,
            5 or 6 or 7 => MathF.Max(points, s.Radius),
            8 => points + 0.3f * s.Radius,
            _ => s.Radius,
        };
        return figure + CardMesh.Reach;
    }

    /// <summary>The shared material of a look's cards.</summary>
    public static Material CardMaterial(int look)
    {
        lock (materials)
        {
            if (materials.TryGetValue(look, out var m)) return m;
            var l = CardFaces.Look(look);
            m = new Material("card_" + l.Name.Replace(' ', '_'), Color.White, CardFaces.For(look))
            {
                Emission = l.Special ? 0.18f : 0f,
            };
            materials[look] = m;
            return m;
        }
    }

    /// <summary>One card object with the look's mesh and material, posed in its parent.</summary>
    public static GameObject Card(string name, int look, Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        var card = new GameObject(name);
        card.Transform.SetParent(parent, false);
        card.Transform.LocalPosition = localPosition;
        card.Transform.LocalRotation = localRotation;
        var r = card.AddComponent<MeshRenderer>();
        r.Mesh = CardMesh.Shared;
        r.Material = CardMaterial(look);
        // Cards trail the camera's chase (pickups catching up, the hand, the volley, cards left on the course):
        // one that passes the lens fades instead of filling the screen. Flying formations stay further off.
        var fade = card.AddComponent<CameraNearFade>();
        fade.near = NearFadeGone;
        fade.far = NearFadeWhole;
        fade.Watch(r);
        return card;
    }

    static int Check(int index) =>
        index is >= 0 and < Count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, "Card templates are 0 to 26.");

    static Template Build(int index) => new("poker_" + index, root => Fill(root, index, setups[index]));

    static void Fill(GameObject root, int index, FormationSetup setup)
    {
        var model = new GameObject("model");
        model.Transform.SetParent(root.Transform, false);
        // The figure lies in the model's x-y plane; turned flat, the model's spin about z is a thrown card's spin.
        model.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var box = model.AddComponent<BoxCollider>();
        float side = 2f * Reach(setup);
        box.Size = new Vector3(side, side, 0.2f);
        // Solid, so animated figures (solid parts on bodies) report collisions; everything else on the course
        // is a trigger and reports trigger contacts.
        box.IsTrigger = false;

        var holder = new GameObject("color_p");
        holder.Transform.SetParent(model.Transform, false);
        for (int j = 0; j < setup.Cards; j++)
        {
            // Cards start on the figure's ring and glide into their places over the first frames.
            float a = 2f * MathF.PI * j / setup.Cards;
            var start = new Vector3(setup.Radius * MathF.Cos(a), setup.Radius * MathF.Sin(a), 0f);
            Card("card" + j, index, holder.Transform, start, Rotation.Euler(tilts[j % tilts.Length], 0f, 0f));
        }

        var set = root.AddComponent<Card_set>();
        set.color_p = holder.Transform;
        set.id = setup.Layout;
        set.point_id = setup.PointId;
        set.radius = setup.Radius;
        set.bian = setup.Bian;
        set.jian = setup.Jian;
        set.dian_jian = setup.DianJian;
        set.quan_jian = setup.QuanJian;
        // room for the corner points its first frame lays out
        set.point_p.Capacity = setup.PointId == 1 ? 2 * setup.Bian : setup.Bian;
    }
}
