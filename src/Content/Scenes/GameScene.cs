namespace CardRelay.Content;

/// <summary>Build index 1: the game scene, with the thrower, the level component and the end panels.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(Runtime rt) => Build(rt, null);

    /// <summary>The scene with its level templates (entry i is level i + 1); the catalogue when none are given.</summary>
    public static void Build(Runtime rt, Template[]? levels)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.Clear = CameraClear.Sky;
        c.BackgroundColor = Color.Hex("#9FD8FF");
        c.CullingMask = ~(1 << ThrowerContent.PreviewLayer);
        cam.Transform.Position = LevelFactory.ThrowerStart + new Vector3(0, 1.7f, -5.5f);
        cam.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
        rt.RenderSettings.SkyTop = Color.Hex("#5DB8FF");
        rt.RenderSettings.SkyBottom = Color.Hex("#DDF3FF");
        rt.RenderSettings.AmbientColor = new Color(0.5f, 0.52f, 0.6f);

        if (GameWiring.Of(rt).ScreenEffects) ScreenEffects.AddTo(cam);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);

        // the level's scene set brings the ground, the path and the scenery

        ServicesContent.Build();

        var (player, ctrl, _) = ThrowerContent.Player(LevelFactory.ThrowerStart);
        var menu = MenuLayer.Build();
        ctrl.over_ui = menu.OverUi;
        ctrl.revival_ui = menu.RevivalUi;
        VolleyContent.PowerUps(player.Transform);
        VolleyContent.SliceCheck();

        var level = new GameObject("LevelBuild");
        var lb = level.AddComponent<LevelBuild>();
        lb.levels = levels ?? LevelFactory.All();
        lb.cj_id = Enumerable.Range(0, 8).Select(i => LazySet.Create(i, light)).ToArray();
        TutorialHints.Attach(lb);
        lb.player_tra = player.Transform;
    }

}

internal static class MeshRendererExtensions
{
    public static MeshRenderer Set(this MeshRenderer r, Mesh mesh, Material mat)
    {
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }
}
