/*
 * Checks the cards a player throws and collects: the formation templates, the drawn faces, the
 * shared card mesh and the pickups. The template and pickup tests instantiate into a Runtime and
 * step a frame, since the layout moves the cards only once time passes. The face and mesh tests
 * need no Runtime and read the pixels, vertices and uvs directly. Face and back share one picture,
 * so the atlas tests and the mesh uv test have to agree on which half is which.
 */
using CardRelay.Content;
using CardRelay.Engine;
using System.Numerics;

namespace CardRelay.Game.Tests;

public class FormationCardTests
{
    /// <summary>
    /// One row per template index, so a failing case names its template.
    /// </summary>
    public static IEnumerable<object[]> Indices => Enumerable.Range(0, FormationCards.Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Indices))]
    public void Every_card_template_builds_a_working_formation(int index)
    {
        // GameValue is static and keeps what an earlier test left in it, so it is reset before the
        // Runtime is built.
        GameValue.Reset();
        using var rt = new Runtime(seed: 1);
        var card = EngineObject.Instantiate(FormationCards.Create(index), Vector3.Zero, Quaternion.Identity);
        var set = card.GetComponent<Card_set>();
        Assert.NotNull(set);
        // Child 0 of the card is the model: it carries the collider, and the holder of the single
        // cards, color_p, hangs directly below it.
        var model = card.Transform.GetChild(0);
        var box = model.GameObject.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(box!.Size.X > 0.5f && box.Size.Y > 0.5f && box.Size.Z > 0f);
        Assert.NotNull(set!.color_p);
        Assert.Same(model, set.color_p!.Parent);

        var setup = FormationCards.Setup(index);
        Assert.Equal(setup.Cards, set.color_p.ChildCount);
        foreach (var c in set.color_p.Children())
        {
            var r = c.GameObject.GetComponent<MeshRenderer>();
            Assert.NotNull(r.OrNull()?.Mesh);
            Assert.NotNull(r!.Material?.Texture);
        }

        // The layout takes the cards it starts with: after a tenth of a second they sit in the figure, all
        // inside the model's collider, and not two on one spot except where a ring meets its star or outline.
        var start = set.color_p.Children().Select(c => c.LocalPosition).ToArray();
        // The starting places were copied to an array first, because the frame moves the same
        // transforms.
        rt.Frame(0.1f);
        Assert.Equal(0, rt.ErrorCount);
        var placed = set.color_p.Children().Select(c => c.LocalPosition).ToArray();
        Assert.NotEqual(start, placed);
        // The limit applies to card centres, so the reach of a card is taken off half the box. A
        // box 4 wide and a reach of 0.5 would allow centres up to 1.5 from the middle.
        float half = box.Size.X / 2f - CardMesh.Reach;
        Assert.All(placed, p => Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) <= half + 1e-4f, $"{p} outside {half}"));
        // Places are rounded to three decimals before they are compared, so near-equal ones count
        // as shared. One repeat is allowed: ten cards need at least nine distinct places.
        int distinct = placed.Select(p => (MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).Distinct().Count();
        Assert.True(distinct >= placed.Length - 1, $"{placed.Length - distinct} cards share a place");
    }

    [Fact]
    public void Skins_use_every_layout_and_start_small_while_special_cards_start_able_to_cut()
    {
        var all = FormationCards.All();
        Assert.Equal(27, all.Length);
        var skins = Enumerable.Range(0, 18).Select(FormationCards.Setup).ToArray();
        // The layouts used are sorted before the comparison, so skins may take them in any order
        // as long as 0 to 8 all occur.
        Assert.Equal(Enumerable.Range(0, 9), skins.Select(s => s.Layout).Distinct().Order());
        Assert.All(Enumerable.Range(0, FormationCards.FirstSpecial), i => Assert.InRange(FormationCards.Setup(i).Cards, 1, 9));
        // Indices 16 to 26 start with ten cards or more, the number that cuts an obstacle. As the
        // line above allows at most nine below FirstSpecial, FirstSpecial cannot exceed 16, and
        // skins 16 and 17 belong to the larger group.
        Assert.All(Enumerable.Range(16, 11), i => Assert.True(FormationCards.Setup(i).Cards >= 10));
        Assert.Equal(27, all.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void Card_faces_are_drawn_once_per_skin_and_differ_between_skins()
    {
        var a = CardFaces.For(3);
        // The same instance must come back, not merely an equal picture, which shows that the
        // drawing is kept.
        Assert.Same(a, CardFaces.For(3));
        Assert.Equal(2 * CardFaces.FaceWidth, a.Width);
        var b = CardFaces.For(4);
        Assert.NotEqual(a.Pixels, b.Pixels);
        // face and back halves are different pictures, and the paper of the face is light
        var face = a.GetPixel(CardFaces.FaceWidth / 2, 12);
        // The same spot as the face sample, shifted one FaceWidth to the right into the back half.
        var back = a.GetPixel(CardFaces.FaceWidth + CardFaces.FaceWidth / 2, 12);
        Assert.NotEqual(face, back);
        // The three channels together exceed 2.4, so they average above 0.8.
        Assert.True(face.R + face.G + face.B > 2.4f, $"face paper {face}");
        Assert.All(Enumerable.Range(0, CardFaces.LookCount).Select(CardFaces.Look), l => Assert.Equal(1f, l.Back.A));
    }

    [Fact]
    public void Card_faces_wind_outward()
    {
        var mesh = CardMesh.Shared;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.True(t.Length >= 3 && t.Length % 3 == 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // The cross product gives the side the triangle faces by its vertex order. Its dot
            // product with the triangle's centre is positive when that side points away from the
            // mesh origin, which works because the card lies around the origin.
            var n = Vector3.Cross(b - a, c - a);
            // A triangle of almost no area has no usable direction, so it is passed over.
            if (n.LengthSquared() < 1e-14f) continue;
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, $"triangle {i / 3} faces inward");
        }
        Assert.Equal(v.Length, mesh.Uvs.Length);
        Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
    }

    [Fact]
    public void Card_face_and_back_use_their_own_halves_of_the_atlas()
    {
        var m = CardMesh.Shared;
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            // Normals towards -Z take the left half of the atlas and those towards +Z the right
            // half. Normals between the two limits, as on a rim, are not checked.
            if (m.Normals[i].Z < -0.5f) Assert.InRange(m.Uvs[i].X, 0f, 0.5f);
            if (m.Normals[i].Z > 0.5f) Assert.InRange(m.Uvs[i].X, 0.5f, 1f);
        }
    }

    [Fact]
    public void A_pickup_is_a_ball_tagged_trigger_with_its_own_look_an_anchor_and_its_cards()
    {
        GameValue.Reset();
        using var rt = new Runtime(seed: 1);
        var ball = EngineObject.Instantiate(Pickups.Create(4), new Vector3(0f, 1f, 5f), Quaternion.Identity);
        Assert.Equal("ball", ball.Tag);
        Assert.True(ball.GetComponent<Collider>()!.IsTrigger);
        Assert.NotNull(ball.GetComponent<MeshRenderer>().OrNull()?.Mesh);
        // Four cards and the anchor. The anchor is child 0 and has no renderer, so the cards are
        // children 1 to 4, in the order bb must list them.
        Assert.Equal(5, ball.Transform.ChildCount);
        Assert.Null(ball.Transform.GetChild(0).GameObject.GetComponent<Renderer>());
        rt.Frame(1f / 60f);
        var move = ball.GetComponent<Ball_move>()!;
        Assert.Equal(3.0f, move.speed);
        Assert.Equal(Enumerable.Range(1, 4).Select(ball.Transform.GetChild), move.bb);
        Assert.All(move.bb, c => Assert.NotNull(c.GameObject.GetComponent<MeshRenderer>()));
    }
}
