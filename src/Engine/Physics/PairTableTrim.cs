using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace CardRelay.Engine;

/// <summary>
/// Keeps Jitter2's table of broadphase pairs small. Every step walks all of the table's slots, and the table never
/// shrinks below 16,384 of them (128 KB) while a level holds a handful of pairs: that walk was the largest single
/// cost of a headless frame. A table that holds few pairs is rehashed into a small one. The deterministic solver
/// does not depend on where a pair sits in the table (the pairs' hashes are seeded afresh in every process anyway),
/// and a pair's slot decides nothing else. Without the library's private resize (another Jitter2 version, a
/// trimmed build) the table stays as it is.
/// </summary>
internal sealed class PairTableTrim
{
    /// <summary>Slots of the small table: 8 KB; the library grows it again past half full.</summary>
    public const int Slots = 1024;

    readonly DynamicTree tree;
    readonly Action<int>? resize;

    [DynamicDependency("potentialPairs", typeof(DynamicTree))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicMethods, "Jitter2.Collision.PairHashSet", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "kept by the dependencies above; without them the table is left alone")]
    public PairTableTrim(World world)
    {
        tree = world.DynamicTree;
        try
        {
            var table = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(tree);
            var method = table?.GetType().GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);
            if (method != null && method.ReturnType == typeof(void)) resize = method.CreateDelegate<Action<int>>(table);
        }
        catch (Exception e) when (e is MemberAccessException or ArgumentException or NotSupportedException) { resize = null; }
    }

    /// <summary>Before a step: rehash into the small table when the pairs fit in a quarter of it.</summary>
    public void Run()
    {
        if (resize == null) return;
        var (length, count) = tree.HashSetInfo;
        if (length > Slots && count * 4 < Slots) resize(Slots);
    }
}
