namespace CardRelay.Content;

/// <summary>
/// Templates of everything a level places on its course: targets, pickups, obstacles, the stage-end catcher and
/// the finale pile. Every prop faces −z (towards the incoming throw) and, unless its summary says it floats,
/// rests on its origin. Meshes, materials and animator controllers are made once and shared by all instances.
/// Each piece lives in a file of its own (CourseKit.Torch.cs, CourseKit.CashMachine.cs, ...); this one holds the
/// tags and the helpers they share.
/// </summary>
public static partial class CourseKit
{
    public const string TargetTag = "target", CatchTag = "target2", EndPlaneTag = "end01", GoldTag = "gold",
        SliceTag = "target3", BoxTag = "box", TorchTag = "huoba", AtmTag = "atm", FigureTag = "ppp";

    // ----- shared helpers -----

    static readonly Dictionary<string, object> SharedCache = new();

    /// <summary>One instance per key for the whole process: meshes, materials and controllers are read-only content.</summary>
    static T Shared<T>(string key, Func<T> make) where T : class
    {
        lock (SharedCache)
        {
            if (SharedCache.TryGetValue(key, out var o)) return (T)o;
            var v = make();
            SharedCache[key] = v;
            return v;
        }
    }

    /// <summary>A controller that just loops one clip.</summary>
    static AnimatorController Looping(string key, Func<AnimationClip> clip) => Shared("ctl:" + key, () =>
    {
        var c = new AnimatorController(key);
        c.AddState(key, clip());
        return c;
    });

    static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
