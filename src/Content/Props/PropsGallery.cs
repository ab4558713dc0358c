namespace CardRelay.Content;

/// <summary>
/// A showroom of every course template side by side on a stage of scene set <see cref="SetId"/>, lit like the
/// game, for screenshots and eyeballing the content: register <see cref="Definition"/> as a scene and load it.
/// </summary>
public static class PropsGallery
{
    public const string Name = "PropsGallery";

    /// <summary>Which scene set the gallery stands in (0 to 7).</summary>
    public static int SetId { get; set; }

    public static SceneDefinition Definition => new(Name, Build);

    /// <summary>Where the camera of the gallery looks from and at.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 3.4f, -6.8f), CameraTarget = new(0f, 0.9f, 3.6f);

    public static void Build(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.Clear = CameraClear.Sky;
        c.FieldOfView = 55f;
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);

        var sunGo = new GameObject("Sun");
        sunGo.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        var sun = sunGo.AddComponent<Light>();
        SceneSets.Create(SetId, sun);

        foreach (var (template, at, rot) in Layout())
            EngineObject.Instantiate(template, at, Rotation.Euler(0, rot, 0));
    }

    /// <summary>Every template with its place in the showroom: three rows from front to back.</summary>
    public static IEnumerable<(Template Template, Vector3 Position, float Yaw)> Layout()
    {
        // front row: pickups and targets
        yield return (CourseKit.ConfettiTarget(0), new Vector3(-5f, 1.2f, 0f), 0);
        yield return (CourseKit.ConfettiTarget(1), new Vector3(-3.6f, 1.5f, 0.4f), 0);
        yield return (CourseKit.GoldCoin(), new Vector3(-2.4f, 0.8f, 0f), 0);
        yield return (CourseKit.GoldCoin(), new Vector3(-1.8f, 1.1f, 0f), 0);
        yield return (CourseKit.SliceTarget(CourseKit.SliceStyle.Melon), new Vector3(-0.8f, 0f, 0f), 0);
        yield return (CourseKit.SliceTarget(CourseKit.SliceStyle.Pumpkin), new Vector3(0.3f, 0f, 0f), 0);
        yield return (CourseKit.SliceTarget(CourseKit.SliceStyle.Crystal), new Vector3(1.3f, 0f, 0f), 0);
        yield return (CourseKit.SliceTarget(CourseKit.SliceStyle.Dummy), new Vector3(2.3f, 0f, 0f), 0);
        yield return (CourseKit.GoldBox(), new Vector3(3.6f, 0f, 0f), 0);
        yield return (CourseKit.Torch(), new Vector3(5f, 0f, 0f), 0);
        // middle row: obstacles
        yield return (CourseKit.Wall(CourseKit.ObstacleStyle.Brick, 2.4f, 1.2f), new Vector3(-5.2f, 0f, 3.2f), 0);
        yield return (CourseKit.Wall(CourseKit.ObstacleStyle.Crate, 2.4f, 1.6f), new Vector3(-2.4f, 0f, 3.2f), 0);
        yield return (CourseKit.Block(CourseKit.ObstacleStyle.Stone, 1f), new Vector3(-0.5f, 0f, 3.2f), 15);
        yield return (CourseKit.Block(CourseKit.ObstacleStyle.Hedge, 1f), new Vector3(0.8f, 0f, 3.2f), 0);
        yield return (CourseKit.Block(CourseKit.ObstacleStyle.Barrel, 0.9f), new Vector3(2f, 0f, 3.2f), 0);
        yield return (CourseKit.Wall(CourseKit.ObstacleStyle.Barrel, 2f, 0.9f), new Vector3(3.8f, 0f, 3.2f), 0);
        yield return (CourseKit.CashMachine(0), new Vector3(6f, 0f, 3.4f), 0);
        // back row: moving things, characters, finale
        yield return (CourseKit.MovingObstacle(0, 1, new Vector3(2f, 0, 0)), new Vector3(-6.5f, 0f, 6.5f), 0);
        yield return (CourseKit.MovingObstacle(4, 40, default, swing: 50f), new Vector3(-3f, 0f, 6.5f), 0);
        yield return (CourseKit.AnimatedFigure(1.2f, 4f, 2), new Vector3(0f, 0f, 6.5f), 0);
        yield return (CourseKit.Catcher(0), new Vector3(2.6f, 0f, 6f), 0);
        yield return (CourseKit.Catcher(2), new Vector3(4.2f, 0f, 6f), 0);
        yield return (CourseKit.FinalePile(2.6f, 1.6f, 1f, 1), new Vector3(0f, 0f, 10f), 0);
        yield return (CourseKit.EndPlane(), new Vector3(0f, 0f, 14f), 0);
    }
}
