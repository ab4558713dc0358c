namespace CardRelay.Content;

public static partial class CourseKit
{
    public enum MoverShape { Block, Wall, Barrel, Bar }

    /// <summary>
    /// A moving obstacle: <see cref="DynamicDisorder"/> with <paramref name="mode"/> (0 to 6) and speed, child 0
    /// "Range" (the range marker at (range.X, 0, range.Z), turned by <paramref name="swing"/> degrees about y for
    /// the pendulum, mode 4) and child 1 "Mover", the solid sliceable part with its collider and mesh. Slides
    /// run from the origin to range.X along x (and range.Z along z in mode 2); modes 3 and 4 sweep a bar of
    /// length range.X (at least 1.5) about the origin; a faint track or pivot (child 2) shows the path.
    /// Mode 5 walks with the mover turned (−90, 0, 0), as its motion requires; its look is baked upright.
    /// </summary>
    public static Template MovingObstacle(int mode, int speed = 1, Vector3 range = default, MoverShape shape = MoverShape.Block,
        ObstacleStyle style = ObstacleStyle.Crate, float swing = 60f) => new($"Moving_{mode}_{shape}", root =>
    {
        var dd = root.AddComponent<DynamicDisorder>();
        dd.mode = mode;
        dd.speed_move = speed;
        var marker = Child(root, "Range", new Vector3(range.X, 0, range.Z));
        if (mode == 4) marker.Transform.LocalEulerAngles = new Vector3(0, swing, 0);
        var mover = Child(root, "Mover", Vector3.Zero);

        float reach = MathF.Max(1.5f, range.X);
        Mesh mesh = mode switch
        {
            3 => SweepBar(reach * 2f, centred: true),
            4 => SweepBar(reach, centred: false),
            _ => shape switch
            {
                MoverShape.Wall => WallMesh(style, new Vector3(2f, 1.2f, 0.45f)),
                MoverShape.Barrel => BlockMesh(ObstacleStyle.Barrel, new Vector3(0.9f)),
                MoverShape.Bar => SweepBar(2.4f, centred: true),
                _ => BlockMesh(style, new Vector3(0.9f)),
            },
        };
        var upright = mode == 5 ? Rotation.Euler(-90, 0, 0) : Quaternion.Identity;
        if (mode == 5)
        {
            mesh = PropMeshes.Bake(mesh, Vector3.Zero, Quaternion.Inverse(upright));
            mover.Transform.LocalRotation = upright;
        }
        bool painted = mode is 3 or 4 || shape is MoverShape.Bar or MoverShape.Barrel;
        mover.AddComponent<MeshRenderer>().Draw(mesh, painted ? PropPalette.Painted : ObstacleMaterial(style));
        var box = mover.AddComponent<BoxCollider>();
        box.Center = mesh.Bounds.Center;
        box.Size = mesh.Bounds.Size;
        box.IsTrigger = true;

        var guide = Child(root, mode is 3 or 4 ? "Pivot" : "Track", Vector3.Zero);
        if (mode is 3 or 4)
            guide.AddComponent<MeshRenderer>().Draw(Shared("pivot", () => MeshFactory.Merge(
                (PropMeshes.Tint(MeshFactory.Cylinder(0.16f, 1.5f, 10), Color.Hex("#F2F4F8")), MeshFactory.Placement(new Vector3(0, 0.75f, 0))),
                (PropMeshes.Tint(MeshFactory.Cylinder(0.3f, 0.08f, 12), PropPalette.Red), MeshFactory.Placement(new Vector3(0, 0.04f, 0))),
                (PropMeshes.Tint(MeshFactory.Sphere(0.2f, 10), PropPalette.Red), MeshFactory.Placement(new Vector3(0, 1.55f, 0))))), PropPalette.Painted);
        else
        {
            float lx = MathF.Max(0.9f, MathF.Abs(range.X) + 0.9f), lz = mode == 2 ? MathF.Abs(range.Z) + 0.9f : 0.9f;
            guide.Transform.LocalPosition = new Vector3(range.X / 2, 0.008f, mode == 2 ? range.Z / 2 : 0f);
            guide.AddComponent<MeshRenderer>().Draw(Shared($"track:{lx}:{lz}", () => MeshFactory.Plane(lx, lz)),
                PropPalette.Clear(new Color(1f, 0.95f, 0.6f, 0.35f)));
        }
    });

    /// <summary>A padded striped bar (height 0.5 at 0.75) for sweepers, from the pivot along +x or centred on it.</summary>
    static Mesh SweepBar(float length, bool centred) => Shared($"bar:{length}:{centred}", () =>
    {
        int n = Math.Max(2, (int)MathF.Round(length / 0.5f));
        float seg = length / n;
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int i = 0; i < n; i++)
        {
            float x = (centred ? -length / 2 : 0.15f) + seg * (i + 0.5f);
            var piece = PropMeshes.Tint(MeshFactory.Box(new Vector3(seg * 0.995f, 0.5f, 0.4f), 0.06f), i % 2 == 0 ? PropPalette.Red : PropPalette.White);
            parts.Add((piece, MeshFactory.Placement(new Vector3(x, 0.75f, 0))));
        }
        return MeshFactory.Merge(parts, "sweep_bar");
    });
}
