namespace CardRelay.Content;

/// <summary>Build index 1: the game scene.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.Clear = CameraClear.Sky;
        c.BackgroundColor = Color.Hex("#9FD8FF");
        cam.Transform.Position = new Vector3(0, 1.7f, -5.5f);
        cam.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
        rt.RenderSettings.SkyTop = Color.Hex("#5DB8FF");
        rt.RenderSettings.SkyBottom = Color.Hex("#DDF3FF");
        rt.RenderSettings.AmbientColor = new Color(0.5f, 0.52f, 0.6f);

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        sun.Transform.LocalEulerAngles = new Vector3(50, -30, 0);

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(SimpleMeshes.Box(new Vector3(12, 0.2f, 60)), new Material("grass", Color.Hex("#7BD389")));
        ground.Transform.Position = new Vector3(0, -0.1f, 25);

        var colors = new[] { "#FF6B6B", "#FFD93D", "#6BCB77", "#4D96FF", "#C77DFF" };
        for (int i = 0; i < 5; i++)
        {
            var box = new GameObject("Block " + i);
            box.AddComponent<MeshRenderer>().Set(SimpleMeshes.Box(Vector3.One), new Material("block", Color.Hex(colors[i])));
            box.Transform.Position = new Vector3(-2f + i, 0.5f, 6 + i * 2.5f);
            box.Transform.LocalEulerAngles = new Vector3(0, i * 20, 0);
        }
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
