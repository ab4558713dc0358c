/*
 * Builds a demo scene in one straight pass: Definition wraps Build in a scene definition, and
 * Build creates each object, adds its components and sets their values. It keeps no state of its
 * own, so each build makes new objects. Most groups stand alone, but the sliced cube depends on
 * order: it is placed before it is cut, and hidden once both halves exist. The colour grade takes
 * its shader from ScreenEffects, which reads it from embedded GLSL on first use.
 */
namespace CardRelay.Content;

/// <summary>
/// One scene that shows the engine's services at once: lit meshes, a cube sliced in two with its halves
/// falling apart, a particle burst, a line strip, a UI panel with text and a button, and a full-screen tint.
/// </summary>
public static class EngineShowcase
{
    public static SceneDefinition Definition => new("EngineShowcase", Build);

    public static void Build(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.Clear = CameraClear.Sky;
        cam.Transform.Position = new Vector3(0, 3f, -7f);
        // Comes after the position is set, because the viewing direction depends on where the
        // camera stands.
        cam.Transform.LookAt(new Vector3(0, 1f, 2f));
        rt.RenderSettings.SkyTop = Color.Hex("#4F9DFF");
        rt.RenderSettings.SkyBottom = Color.Hex("#E3F4FF");
        var tint = cam.AddComponent<BrightnessSaturationAndContrast>();
        // Throws InvalidOperationException when the embedded GLSL is missing, which stops the
        // scene from building.
        tint.briSatConShader = ScreenEffects.GradeShader;
        tint.brightness = 1.05f;
        tint.saturation = 1.35f;
        tint.contrast = 1.1f;

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.LocalEulerAngles = new Vector3(50, -35, 0);

        var ground = new GameObject("ground");
        ground.AddComponent<MeshRenderer>().Set(MeshFactory.Cube(new Vector3(14, 0.2f, 14)), new Material("ground", Color.Hex("#8BD17C")));
        // Half the 0.2 thickness below zero puts the top face at y = 0. The collider below repeats
        // the mesh size by hand, so change both together.
        ground.Transform.Position = new Vector3(0, -0.1f, 3);
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(14, 0.2f, 14);

        string[] colours = { "#FF6B6B", "#FFC93C", "#4D96FF", "#9B5DE5" };
        // The bound must not exceed the number of colours; x comes out as -3, -1, 1 and 3.
        for (int i = 0; i < 4; i++)
        {
            var m = new GameObject("mesh" + i);
            m.AddComponent<MeshRenderer>().Set(i % 2 == 0 ? MeshFactory.Sphere(0.45f, 16) : MeshFactory.Box(new Vector3(0.8f), 0.08f),
                new Material("m" + i, Color.Hex(colours[i])));
            m.Transform.Position = new Vector3(-3f + i * 2f, 0.5f, 5.5f);
        }

        // a cube cut in two: the halves get bodies and fly apart
        var cube = new GameObject("cube");
        cube.AddComponent<MeshRenderer>().Set(MeshFactory.Cube(1.2f), new Material("crate", Color.Hex("#E9A55B")));
        cube.Transform.Position = new Vector3(0, 1.2f, 2f);
        cube.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // The plane passes through the cube's own centre, so it crosses the mesh; the mostly
        // upward normal makes a slightly tilted, near-level cut.
        var hull = MeshSlicer.Slice(cube, cube.Transform.Position, Vector3.Normalize(new Vector3(0.3f, 1, 0.1f)))!;
        var inside = new Material("inside", Color.Hex("#FFF1C1"));
        foreach (var half in new[] { hull.CreateLowerHull(cube, inside), hull.CreateUpperHull(cube, inside) })
        {
            var mc = half.AddComponent<MeshCollider>();
            // The collider takes the cut mesh from the half's renderer, so its shape follows the
            // half and not the whole cube.
            mc.SharedMesh = half.GetComponent<MeshRenderer>()!.Mesh;
            mc.Convex = true;
            // The blast is centred on the point the cut went through, between the halves, so it
            // pushes them in opposite directions.
            half.AddComponent<Rigidbody>().AddExplosionForce(180f, cube.Transform.Position, 3f);
        }
        // Without this the whole cube would still be drawn over its two halves.
        cube.SetActive(false);

        var burst = new GameObject("burst");
        burst.Transform.Position = new Vector3(-2.5f, 1.6f, 2.5f);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 1.2f;
        ps.Look = ParticleLook.Confetti;
        ps.StartLifetime = new MinMax(1.2f, 2f);
        ps.StartSpeed = new MinMax(2f, 4f);
        ps.StartSize = new MinMax(0.08f, 0.16f);
        ps.StartColorA = Color.Hex("#FF4D8D");
        ps.StartColorB = Color.Hex("#FFD93D");
        ps.Gravity = 0.4f;
        ps.Emission.RateOverTime = 0;
        // With the steady rate at zero, these 80 particles at the start of the cycle are the only
        // ones emitted.
        ps.Emission.AddBurst(0f, 80);

        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.PositionCount = 24;
        for (int i = 0; i < 24; i++)
        {
            // Dividing by 23, one less than the point count, makes t reach exactly 1 at the last
            // point.
            float t = i / 23f;
            // One full sine wave (6.28 is about two pi) on a rising slope, from (1.2, 0.6, 2.5) to
            // about (3.8, 1.6, 3.5).
            line.SetPosition(i, new Vector3(1.2f + t * 2.6f, 0.6f + MathF.Sin(t * 6.28f) * 0.5f + t, 2.5f + t));
        }
        line.Width = 0.08f;
        line.StartColor = Color.Hex("#FFFFFF");
        line.EndColor = Color.Hex("#4D96FF");

        var ui = new GameObject("ui");
        ui.AddComponent<Canvas>();
        ui.AddComponent<CanvasScaler>();
        var panel = Ui.Panel(ui, "panel", Ui.Top, new Vector2(0, -260), new Vector2(860, 300), Palette.Cream);
        Ui.Label(panel, "title", "Engine services", 72, Palette.Ink, Ui.Centre, new Vector2(0, 60), new Vector2(800, 100));
        // The empty handler means a press changes nothing in the scene.
        var button = Ui.Button(panel, "demo_button", Ui.Centre, new Vector2(0, -70), new Vector2(420, 120), Palette.Sky, () => { });
        Ui.Label(button, "label", "BUTTON", 56, Palette.White, Ui.Centre, Vector2.Zero, new Vector2(400, 110), outline: true);
    }
}
