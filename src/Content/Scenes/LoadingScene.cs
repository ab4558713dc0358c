namespace CardRelay.Content;

/// <summary>Build index 0: the title, a fan of cards and the loading bar that brings in the game scene.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Build(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.BackgroundColor = Color.Hex("#2B1E4A");
        cam.Transform.Position = new Vector3(0, 1, -5);

        var root = new GameObject("loading_ui");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchMode = ScreenMatchMode.Expand; // whatever the window's shape, everything stays on screen
        root.AddComponent<Loading>().slider = LoadingLayout.Build(root);
        // made on workers while the bar fills; the bar's last frame waits for what the game scene's first frame
        // would, so that frame does not
        SceneSets.WarmInBackground();
        Sounds.WarmInBackground();
        JitWarmup.InBackground();
        var wiring = GameWiring.Of(rt);
        int? level = wiring.FirstLevel;
        rt.Scenes.Prepare(SceneWarmup.InBackground(level));
        // in a window, a scene like the game's is drawn once off the screen in that frame (GPU copies, images, pipelines)
        rt.Scenes.PrepareRehearsal(SceneWarmup.Rehearsal(level, wiring.Windowed));
    }
}
