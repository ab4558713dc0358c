namespace CardRelay.Content;

/// <summary>
/// A hand-built course: three relay stages, each ending in a catcher, then the finale target in front of a pile
/// of boxes. An invisible "end01" plane stands behind every stage.
/// </summary>
public static class TestCourse
{
    public const float AimRadius = 0.8f;

    /// <summary>Where each stage's end character stands (the finale's for the last entry).</summary>
    public static readonly Vector3[] Ends =
    {
        new(0f, 0f, 14f),
        new(1.5f, 0f, 31f),
        new(0.5f, 0f, 49f),
        new(1.2f, 0f, 67f),
    };

    /// <summary>Where the thrower stands for stage 0.</summary>
    public static readonly Vector3 Start = new(0f, 1.82f, 0f);

    public static Template Template() => new("test_course", root =>
    {
        var from = Start;
        for (int k = 0; k < Ends.Length; k++)
        {
            bool finale = k == Ends.Length - 1;
            var stage = Parts.Child("stage" + k, root.Transform, Vector3.Zero);
            var end = Ends[k];
            Runway(stage.Transform, from, end);
            Transform marker;
            Transform who;
            if (!finale)
            {
                who = ThrowerContent.EndCharacter(stage.Transform, end, AimRadius, out marker).Transform;
                from = end + new Vector3(0.66f, 1.82f, 1.46f);
            }
            else who = Finale(stage.Transform, end, out marker);
            EndPlane(stage.Transform, end.Z + 4f);
            var te = stage.AddComponent<Tgrget_end>();
            te.pppp = who;
            te.end_pos = marker;
        }
    });

    static void Runway(Transform stage, Vector3 from, Vector3 to)
    {
        var mid = new Vector3((from.X + to.X) * 0.5f, 0.02f, (from.Z + to.Z) * 0.5f);
        float len = MathF.Max(1f, to.Z - from.Z + 2f);
        var lane = Parts.Box("lane", stage, mid, new Vector3(2.4f, 0.04f, len), Color.Hex("#F1FAEE"));
        var d = to - from;
        lane.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg, 0);
    }

    /// <summary>The wide invisible plane that ends a throw that met nothing.</summary>
    static void EndPlane(Transform stage, float z)
    {
        var plane = Parts.Child("end01", stage, new Vector3(0, 5f, z));
        plane.Tag = "end01";
        var col = plane.AddComponent<BoxCollider>();
        col.Size = new Vector3(80f, 40f, 0.4f);
        col.IsTrigger = true;
    }

    /// <summary>The finale: a catch target on a stand in front of a pile of boxes on the "Water" layer.</summary>
    static Transform Finale(Transform stage, Vector3 at, out Transform marker)
    {
        var finale = Parts.Child("finale", stage, at);
        Parts.Box("stand", finale.Transform, new Vector3(0, 0.6f, -1.2f), new Vector3(0.2f, 1.2f, 0.2f), Color.Hex("#8D99AE"));
        var zone = ThrowerContent.CatchZone(finale.Transform, new Vector3(0, 1.5f, -1.2f), AimRadius);
        marker = ThrowerContent.AimMarker(zone.Transform, AimRadius);
        var pile = Parts.Child("pile", finale.Transform, Vector3.Zero);
        var colors = new[] { "#FF595E", "#FFCA3A", "#8AC926", "#1982C4", "#6A4C93" };
        int water = Layers.Water;
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 4; y++)
                for (int z = 0; z < 2; z++)
                {
                    var box = Parts.Box("box", pile.Transform, new Vector3((x - 2) * 0.42f, 0.2f + y * 0.42f, z * 0.42f),
                        new Vector3(0.4f, 0.4f, 0.4f), Color.Hex(colors[(x + y + z) % colors.Length]));
                    box.Layer = water;
                    box.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
                    var rb = box.AddComponent<Rigidbody>();
                    rb.IsKinematic = true;
                }
        return finale.Transform;
    }
}
