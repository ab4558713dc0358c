namespace CardRelay.Content;

/// <summary>Build index 0: a camera, a title and the loading bar that brings in the game scene.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Build(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.BackgroundColor = Color.Hex("#2B1E4A");
        cam.Transform.Position = new Vector3(0, 1, -5);

        var loader = new GameObject("Loading");
        loader.AddComponent<Loading>();
    }
}
