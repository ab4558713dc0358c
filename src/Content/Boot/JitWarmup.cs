using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CardRelay.Content;

/// <summary>
/// Runs the slicer and a burst once on a worker while the loading bar fills, in a runtime of its own, so the
/// player's first cut and the first finale burst do not wait for their code to be compiled; it touches no game
/// state and no content caches, only engine pieces, on objects it makes and throws away. Other workers compile
/// the engine's, the game's and the content's own methods without running them, which the first game frame
/// would otherwise wait for. A natively compiled build has nothing to compile and skips all of it.
/// </summary>
public static class JitWarmup
{
    static Task? warming;
    static readonly object Gate = new();

    public static Task InBackground()
    {
        lock (Gate)
        {
            if (warming != null) return warming;
            if (!RuntimeFeature.IsDynamicCodeSupported) return warming = Task.CompletedTask;
            // the game's and the engine's code first, what the first game frame runs; the content's builders are
            // compiled by building the scene once (SceneWarmup)
            var types = new[] { typeof(PlayerCtrl).Assembly, typeof(Runtime).Assembly, typeof(JitWarmup).Assembly }.SelectMany(Types).ToArray();
            // a few workers take the next type as they finish one
            const int Workers = 3;
            int next = -1;
            var tasks = new List<Task> { Task.Run(Run) };
            for (int w = 0; w < Workers; w++)
                tasks.Add(Task.Run(() =>
                {
                    for (int i; (i = Interlocked.Increment(ref next)) < types.Length;) Compile(types[i]);
                }));
            return warming = Task.WhenAll(tasks);
        }
    }

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "our assemblies are kept whole in trimmed builds, and native builds never come here")]
    static Type[] Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "our assemblies are kept whole in trimmed builds, and native builds never come here")]
    static void Compile(Type type)
    {
        if (type.ContainsGenericParameters) return;
        foreach (var m in type.GetMethods(Declared)) Compile(m);
        foreach (var c in type.GetConstructors(Declared)) Compile(c);
    }

    static void Compile(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception) { } // a method that cannot be compiled ahead is compiled at its first call, as always
    }

    static void Run()
    {
        try
        {
            using var rt = new Runtime(seed: 1);
            var cube = MeshFactory.Cube(new Vector3(3f, 1.4f, 0.3f));
            var wall = new GameObject("warm wall");
            wall.Transform.Position = new Vector3(0, 0.7f, 5);
            wall.AddComponent<MeshRenderer>().Mesh = cube;
            wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 1.4f, 0.3f);
            var boxes = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                var box = new GameObject("warm box");
                box.Transform.Position = new Vector3(i % 4 * 0.3f - 0.45f, 0.15f + i / 4 * 0.3f, 9);
                box.AddComponent<BoxCollider>().Size = new Vector3(0.28f);
                var body = box.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                boxes.Add(body);
            }
            // what a level stands on besides: bodies of offset boxes and spheres (the figures), a convex mesh
            var figure = new GameObject("warm figure");
            figure.Transform.Position = new Vector3(2f, 1f, 7f);
            var part = new GameObject("warm part");
            part.Transform.SetParent(figure.Transform, false);
            part.AddComponent<BoxCollider>().Center = new Vector3(0, 0.3f, 0);
            part.AddComponent<SphereCollider>().Radius = 0.26f;
            figure.AddComponent<Rigidbody>().IsKinematic = true;
            var block = new GameObject("warm block");
            block.Transform.Position = new Vector3(-2f, 0.7f, 7f);
            var blockShape = block.AddComponent<MeshCollider>();
            blockShape.SharedMesh = cube;
            blockShape.Convex = true;
            for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);

            // still pieces merging as the window merges a level's scenery on its first frames, one of them larger
            // than a cell and so cut up by space
            var ground = new GameObject("warm ground");
            ground.AddComponent<MeshRenderer>().Mesh = MeshFactory.Cube(new Vector3(80f, 0.2f, 80f));
            var still = new List<MeshRenderer>();
            rt.FindAll(still);
            foreach (var r in still) r.Material ??= new Material("warm", Color.White);
            var batcher = new StaticBatches { SettleFrames = 1 };
            var loose = new List<MeshRenderer>();
            for (int i = 0; i < 3; i++) batcher.Update(still, loose);
            EngineObject.Destroy(ground);

            // a cut as the flying formation makes it: slice, both hulls as bodies, a push apart
            var hull = MeshSlicer.Slice(wall, new Vector3(0, 0.8f, 5), Vector3.Normalize(new Vector3(0.2f, 1, 0)));
            if (hull != null)
            {
                foreach (var half in new[] { hull.CreateLowerHull(wall, null), hull.CreateUpperHull(wall, null) })
                {
                    var mc = half.AddComponent<MeshCollider>();
                    mc.SharedMesh = half.GetComponent<MeshRenderer>().OrNull()?.Mesh;
                    mc.Convex = true;
                    half.AddComponent<Rigidbody>().AddExplosionForce(600f, new Vector3(0, 0.8f, 4.6f), 5f);
                }
                EngineObject.Destroy(wall);
            }
            // a burst as the finale makes it: resting boxes turn dynamic and are blown apart
            foreach (var b in boxes)
            {
                b.IsKinematic = false;
                b.AddExplosionForce(800f, new Vector3(0, 0, 8.6f), 3f);
            }
            for (int i = 0; i < 20; i++) { rt.Frame(1f / 60f); rt.EndFrame(); }
        }
        catch (Exception)
        {
            // Warming is a head start only: whatever fails here simply runs cold later.
        }
    }
}
