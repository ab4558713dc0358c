namespace CardRelay.Content;

/// <summary>All 27 card formations laid out on a table, seen from above, for a screenshot sheet.</summary>
public static class FormationSheet
{
    public const string Name = "FormationSheet";

    public static SceneDefinition Definition => new(Name, Build);

    public static void Build(Runtime rt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.BackgroundColor = Color.Hex("#2E3A59");
        c.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0f, 12.5f, -0.6f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0f));
        rt.RenderSettings.AmbientColor = new Color(0.62f, 0.64f, 0.7f);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.LocalEulerAngles = new Vector3(70, -20, 0);

        var table = new GameObject("table");
        table.AddComponent<MeshRenderer>().Set(MeshFactory.Cube(new Vector3(8f, 0.1f, 13f)), new Material("felt", Color.Hex("#2F7D5B")));
        table.Transform.Position = new Vector3(0, -0.1f, 0.2f);

        var cards = FormationCards.All();
        for (int i = 0; i < cards.Length; i++)
        {
            int col = i % 4, row = i / 4;
            var at = new Vector3((col - 1.5f) * 1.45f, 0.1f, (3f - row) * 1.5f);
            // The card's figure lies flat in flight; seen from above it shows whole.
            EngineObject.Instantiate(cards[i], at, Quaternion.Identity);
        }
    }
}
