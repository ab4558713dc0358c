/*
 * Checks the level catalogue from three sides: the objects LevelFactory builds from it, its table
 * entries, and the text resource it ships as. The structure tests reset GameValue, start a
 * Runtime, instantiate a template and walk the tree, which has to offer the child positions, tags
 * and layers that are asserted here. Ordinary levels relay from stage to stage into a final pile,
 * while levels for which GameValue.IsSixth holds are galleries and go to GalleryShape. The other
 * tests query stages and elements directly or compare texts.
 */
using System.Numerics;
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay.Game.Tests;

public class LevelCatalogueTests
{
    public static IEnumerable<object[]> Levels() => Enumerable.Range(1, 95).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_shaped_as_the_level_component_expects(int level)
    {
        GameValue.Reset();
        GameValue.level = level;
        using var rt = new Runtime(1);
        // Single throws on a missing or doubled number, so this also holds the catalogue to one
        // entry per level.
        var entry = LevelFactory.Catalogue.Single(l => l.Number == level);
        var root = EngineObject.Instantiate(LevelFactory.All()[level - 1], Vector3.Zero, Quaternion.Identity);
        // The value counts relay stages and the finale comes on top: with 3, children 0 to 2 relay
        // and child 3 is the finale, four in all.
        int n = GameValue.level_value[level - 1];
        Assert.Equal(n + 1, root.Transform.ChildCount);
        Assert.InRange(root.Transform.ChildCount, 1, 5);
        Assert.Equal(entry.Stages.Count, root.Transform.ChildCount);
        Assert.True(entry.Stages[^1].Finale);
        if (GameValue.IsSixth(level))
        {
            GalleryShape(root.Transform, n);
            return;
        }
        for (int k = 0; k <= n; k++)
        {
            var stage = root.Transform.GetChild(k);
            var te = stage.GameObject.GetComponent<Tgrget_end>();
            Assert.NotNull(te);
            Assert.NotNull(te!.end_pos);
            Assert.True(te.end_pos!.ChildCount >= 2);
            // Child 1 marks the target's rim, so its distance from the aim point is the radius.
            // The margin lets exactly 0.6 or 1.0 pass despite float rounding.
            float r = Vector3.Distance(te.end_pos.Position, te.end_pos.GetChild(1).Position);
            Assert.InRange(r, 0.6f - 1e-4f, 1.0f + 1e-4f);
            Assert.Contains(Colliders(stage), c => c.GameObject.Tag == "end01");
            // Only the relay stages have a catcher. It has to be child 1 and also the object in
            // pppp, so reordering a stage's children breaks this check.
            if (k < n)
            {
                var who = stage.GetChild(1);
                Assert.Same(who, te.pppp);
                Assert.NotNull(who.GameObject.GetComponent<End_player_set>());
                Assert.NotNull(who.GameObject.GetComponent<Animator>());
                Assert.Contains(Colliders(who), c => c.GameObject.Tag == "target2");
            }
        }
        var finale = root.Transform.GetChild(n);
        Assert.Contains(Colliders(finale), c => c.GameObject.Tag == "target2");
        var boxes = Colliders(finale).Where(c => c.GameObject.Layer == Layers.Water).ToList();
        Assert.NotEmpty(boxes);
        var pile = boxes[0].Transform.Parent!.GameObject.GetComponent<Level_end_value>();
        Assert.NotNull(pile);
        Assert.Contains(pile!.id, new[] { 0, 1 });
        Assert.All(boxes, b => Assert.NotNull(b.GameObject.GetComponent<Rigidbody>()));
        Assert.All(boxes, b => Assert.NotNull(b.GameObject.GetComponent<Animator>()));
    }

    // A gallery is thrown from one spot: every stage has its aim point, but there is one end plane for all of
    // them (planes on top of each other would end one miss several times), no catcher to relay to and no finale pile
    // that no throw could burst.
    static void GalleryShape(Transform root, int n)
    {
        for (int k = 0; k <= n; k++)
        {
            var te = root.GetChild(k).GameObject.GetComponent<Tgrget_end>();
            Assert.NotNull(te.OrNull()?.end_pos);
            Assert.True(te!.end_pos!.ChildCount >= 2);
        }
        var all = Colliders(root);
        Assert.Single(all, c => c.GameObject.Tag == "end01");
        Assert.DoesNotContain(all, c => c.GameObject.Tag == "target2");
        Assert.DoesNotContain(all, c => c.GameObject.Layer == Layers.Water);
        var piles = new List<Level_end_value>();
        root.GameObject.GetComponentsInChildren(piles, includeInactive: true);
        Assert.Empty(piles);
    }

    /// <summary>
    /// Inactive objects are included because some stages start hidden, as children 1 and 2 of
    /// levels 1 to 3 do, and their colliders count too.
    /// </summary>
    static List<Collider> Colliders(Transform t)
    {
        var list = new List<Collider>();
        t.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void Relay_stages_continue_along_z_from_the_previous_catcher()
    {
        foreach (var entry in LevelFactory.Catalogue.Where(l => !GameValue.IsSixth(l.Number)))
        {
            var o = LevelFactory.StageOrigins(entry);
            for (int k = 1; k < o.Length; k++)
            {
                // The catcher stands CatcherX sideways and Length forward of its stage's origin.
                // From (0, 0, 0), a CatcherX of 1 and a Length of 15 give (1, 0, 15), and the next
                // stage must begin there plus ThrowerStep.
                var catcher = o[k - 1] + new Vector3(entry.Stages[k - 1].CatcherX, 0, entry.Stages[k - 1].Length);
                Assert.True(Vector3.Distance(catcher + LevelFactory.ThrowerStep, o[k]) < 1e-3f, $"level {entry.Number} stage {k}");
                Assert.InRange(entry.Stages[k - 1].Length, 12f, 20f);
            }
        }
    }

    [Fact]
    public void Galleries_are_thrown_from_one_spot_at_aimable_pieces_and_tutorials_show_stages_one_at_a_time()
    {
        GameValue.Reset();
        using var rt = new Runtime(1);
        foreach (int level in new[] { 6, 12, 48, 90 })
        {
            var root = EngineObject.Instantiate(LevelFactory.All()[level - 1], Vector3.Zero, Quaternion.Identity);
            for (int k = 0; k < root.Transform.ChildCount; k++)
            {
                var stage = root.Transform.GetChild(k);
                Assert.Equal(Vector3.Zero, stage.Position);
                var aimed = stage.GameObject.GetComponent<Tgrget_end>()!.end_pos!.Parent!;
                Assert.Contains(aimed.GameObject.Tag, new[] { "box", "atm", "target2" });
                Assert.True(aimed.GameObject.Layer is 0 or 3);
            }
        }
        foreach (int level in new[] { 1, 2, 3 })
        {
            var root = EngineObject.Instantiate(LevelFactory.All()[level - 1], Vector3.Zero, Quaternion.Identity);
            // Reads exactly four children, so a tutorial level with fewer fails. Children 0 and 3
            // start shown, 1 and 2 hidden.
            Assert.Equal(new[] { true, false, false, true },
                Enumerable.Range(0, 4).Select(k => root.Transform.GetChild(k).GameObject.ActiveSelf).ToArray());
        }
    }

    [Fact]
    public void The_catalogue_introduces_its_elements_in_order()
    {
        // Gives the lowest level number that uses one of the given kinds. If none of them occurs
        // anywhere, the inner First throws and the test fails.
        int First(params string[] kinds) => LevelFactory.Catalogue.OrderBy(l => l.Number)
            .First(l => l.Stages.Any(s => s.Elements.Any(e => kinds.Contains(e.Kind)))).Number;
        Assert.True(First("target") < First("ball"));
        Assert.True(First("ball") < First("wall"));
        Assert.True(First("wall") < First("move", "pendulum"));
        Assert.True(First("move", "pendulum") < First("slice"));
        Assert.True(First("slice") < First("ppp"));
        // Torches come with the cutting walls of levels 13 to 17 and only return among the mixed levels after 60.
        var torches = LevelFactory.Catalogue.Where(l => l.Stages.Any(s => s.Elements.Any(e => e.Kind == "torch"))).Select(l => l.Number).ToArray();
        Assert.Equal(new[] { 13, 14, 15, 16, 17 }, torches.Where(n => n <= 60).ToArray());
        // Elements are flattened in level, stage and element order and Distinct keeps first
        // appearances, so the array shows the order in which modes are introduced. A pendulum
        // counts as mode 4, a move without a mode as 0.
        var modes = LevelFactory.Catalogue.OrderBy(l => l.Number).SelectMany(l => l.Stages.SelectMany(s => s.Elements))
            .Where(e => e.Kind is "move" or "pendulum").Select(e => e.Kind == "pendulum" ? 4 : e.Int("mode", 0)).Distinct().ToArray();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, modes);
    }

    [Fact]
    public void The_checked_in_catalogue_is_what_the_generator_writes()
    {
        using var stream = typeof(LevelCatalogue).Assembly.GetManifestResourceStream("Levels/levels.txt")!;
        var shipped = new StreamReader(stream).ReadToEnd().Split('\n');
        var generated = LevelGenerator.Generate().Split('\n');
        // Walks the longer text and tests the lengths before indexing, so an extra or missing tail
        // counts as a difference. If 3 shipped lines match the first 3 of 4 generated ones, the
        // result is 3. The fallback is -1 because 0 is a real index.
        int differs = Enumerable.Range(0, Math.Max(shipped.Length, generated.Length))
            .FirstOrDefault(i => i >= shipped.Length || i >= generated.Length || shipped[i] != generated[i], -1);
        Assert.True(differs < 0, differs < 0 ? "" : $"levels.txt line {differs + 1} is not what the generator writes: " +
            $"\"{(differs < shipped.Length ? shipped[differs] : "(end)")}\" instead of \"{(differs < generated.Length ? generated[differs] : "(end)")}\" " +
            "(cardrelay levels --write src/Content/Levels/levels.txt, then prove with cardrelay report)");
    }
}
