namespace CardRelay.Content;

public static partial class CourseKit
{
    public enum ObstacleStyle { Crate, Stone, Brick, Hedge, Barrel }

    public enum MoverShape { Block, Wall, Barrel, Bar }

    /// <summary>
    /// A wall across the course: untagged, a solid box collider around it and one closed mesh on the root, so a
    /// full formation slices it. Rests on its origin, centred on x; <paramref name="width"/> along x.
    /// </summary>
    public static Template Wall(ObstacleStyle style = ObstacleStyle.Brick, float width = 3f, float height = 1.4f, float depth = 0.5f) =>
        new($"Wall_{style}", root => BuildSolid(root, WallMesh(style, new Vector3(width, height, depth)), style));

    /// <summary>A single block (crate, stone, hedge cube, brick pillar or barrel) of edge <paramref name="size"/>, as <see cref="Wall"/>.</summary>
    public static Template Block(ObstacleStyle style = ObstacleStyle.Crate, float size = 1f) =>
        new($"Block_{style}", root => BuildSolid(root, BlockMesh(style, new Vector3(size)), style));

    /// <summary>
    /// The closed mesh and material of a wall (or, with <paramref name="block"/>, a block) of a style, centred on its
    /// origin: a face for a box the level already sized and placed.
    /// </summary>
    internal static (Mesh Mesh, Material Material) CentredLook(ObstacleStyle style, Vector3 size, bool block = false) =>
        (Shared($"centred:{style}:{size}:{block}", () =>
            PropMeshes.Bake(block ? BlockMesh(style, size) : WallMesh(style, size), new Vector3(0, -size.Y / 2, 0), Quaternion.Identity)),
         ObstacleMaterial(style));

    static void BuildSolid(GameObject root, Mesh mesh, ObstacleStyle style)
    {
        root.AddComponent<MeshRenderer>().Draw(mesh, ObstacleMaterial(style));
        var box = root.AddComponent<BoxCollider>();
        box.Center = mesh.Bounds.Center;
        box.Size = mesh.Bounds.Size;
        // The thrown card is a solid kinematic shape, so the course reports its contacts through triggers.
        box.IsTrigger = true;
    }

    static Material ObstacleMaterial(ObstacleStyle style) => style switch
    {
        ObstacleStyle.Crate => PropPalette.Textured(PropTextures.Planks),
        ObstacleStyle.Stone => PropPalette.Textured(PropTextures.Stone),
        ObstacleStyle.Brick => PropPalette.Textured(PropTextures.Brick),
        ObstacleStyle.Hedge => PropPalette.Textured(PropTextures.Hedge),
        _ => PropPalette.Painted,
    };

    /// <summary>The closed mesh of one block of a style, resting on y = 0, centred on x and z.</summary>
    static Mesh BlockMesh(ObstacleStyle style, Vector3 size) => Shared($"block:{style}:{size}", () =>
    {
        var lift = new Vector3(0, size.Y / 2, 0);
        switch (style)
        {
            case ObstacleStyle.Barrel:
                return PropMeshes.Bake(Barrel(size.X * 0.42f, size.Y), lift, Quaternion.Identity);
            case ObstacleStyle.Crate:
                return PropMeshes.Bake(PropMeshes.ShadeBevel(PropMeshes.TileUv(MeshFactory.Box(size, size.X * 0.08f), MathF.Max(0.5f, size.X)),
                    Color.White, Color.Hex("#A9713F")), lift, Quaternion.Identity);
            case ObstacleStyle.Hedge:
                return PropMeshes.Bake(PropMeshes.ShadeBevel(PropMeshes.TileUv(MeshFactory.Box(size, MathF.Min(size.X, size.Y) * 0.16f), 0.7f),
                    Color.White, Color.Hex("#C9EFC0")), lift, Quaternion.Identity);
            case ObstacleStyle.Stone:
                return PropMeshes.Bake(PropMeshes.ShadeBevel(PropMeshes.TileUv(MeshFactory.Box(size, 0.07f), 1.2f), Color.White, Color.Hex("#E4E7EE")), lift, Quaternion.Identity);
            default:
                return PropMeshes.Bake(PropMeshes.ShadeBevel(PropMeshes.TileUv(MeshFactory.Box(size, 0.03f), 0.6f), Color.White, Color.Hex("#FFE7D6")), lift, Quaternion.Identity);
        }
    });

    /// <summary>A wall: crates and barrels are stacked from single pieces, the rest is one slab.</summary>
    static Mesh WallMesh(ObstacleStyle style, Vector3 size) => Shared($"wall:{style}:{size}", () =>
    {
        if (style is not (ObstacleStyle.Crate or ObstacleStyle.Barrel)) return BlockMesh(style, size);
        var parts = new List<(Mesh, Matrix4x4)>();
        if (style == ObstacleStyle.Crate)
        {
            int nx = Math.Max(1, (int)MathF.Round(size.X / 0.8f)), ny = Math.Max(1, (int)MathF.Round(size.Y / 0.8f));
            var cell = new Vector3(size.X / nx, size.Y / ny, size.Z);
            for (int y = 0; y < ny; y++)
                for (int x = 0; x < nx; x++)
                {
                    // a hair smaller than the cell so neighbours touch without overlapping
                    var piece = BlockMesh(ObstacleStyle.Crate, cell * new Vector3(0.995f, 0.995f, 1f));
                    float shade = 0.9f + 0.1f * PropMeshes.Hash(x, y, 5);
                    parts.Add((Shade(piece, shade), MeshFactory.Placement(new Vector3(-size.X / 2 + cell.X * (x + 0.5f), cell.Y * y, 0))));
                }
        }
        else
        {
            int nx = Math.Max(1, (int)MathF.Round(size.X / 0.75f));
            float w = size.X / nx;
            for (int x = 0; x < nx; x++)
                parts.Add((Barrel(w * 0.47f, size.Y), MeshFactory.Placement(new Vector3(-size.X / 2 + w * (x + 0.5f), size.Y / 2, 0))));
        }
        return MeshFactory.Merge(parts, "wall_" + style);
    });

    static Mesh Shade(Mesh m, float k)
    {
        var c = m.Clone();
        var cols = c.Colors ?? Enumerable.Repeat(Color.White, c.Vertices.Length).ToArray();
        for (int i = 0; i < cols.Length; i++) cols[i] = cols[i].Scaled(k);
        c.Colors = cols;
        return c;
    }

    /// <summary>A bulging barrel of radius <paramref name="r"/> and height <paramref name="h"/>, centred on its middle, with dark hoops.</summary>
    static Mesh Barrel(float r, float h)
    {
        float y = h / 2;
        var profile = new[]
        {
            new Vector2(r * 0.86f, y), new Vector2(r * 0.9f, y * 0.82f), new Vector2(r * 0.94f, y * 0.7f), new Vector2(r, y * 0.25f),
            new Vector2(r, -y * 0.25f), new Vector2(r * 0.94f, -y * 0.7f), new Vector2(r * 0.9f, -y * 0.82f), new Vector2(r * 0.86f, -y),
        };
        var wood = Color.Hex("#C98B4E"); var hoop = Color.Hex("#6B6F7A");
        return PropMeshes.Lathe(profile, 12, new[] { hoop, wood, wood, Color.Hex("#BD7F44"), wood, wood, hoop }, "barrel");
    }

    // ----- moving obstacles -----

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

    // ----- animated figure -----

    /// <summary>
    /// A person walking back and forth across the course (x from −walkRange to +walkRange over
    /// <paramref name="period"/> seconds) or waving on the spot with a range of 0. The root is tagged "ppp" and
    /// carries the Animator; every body part under "Rig" has a solid collider, so a card that hits one stops the figure.
    /// </summary>
    public static Template AnimatedFigure(float walkRange = 2f, float period = 4f, int look = 0) => new("AnimatedFigure", root =>
    {
        root.Tag = FigureTag;
        FigureRig.Build(root, FigureLook.Preset(look), colliders: true);
        // A heavy, floating body makes the solid parts report a physical collision with the thrown card, which
        // stops the figure and holds the card; the animation keeps driving the pose.
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 500f;
        body.Drag = 30f;
        body.AngularDrag = 30f;
        root.AddComponent<Animator>().Controller = Shared($"figure:{walkRange}:{period}", () =>
        {
            var c = new AnimatorController("figure");
            c.AddInt("id");
            c.AddState("walk", FigureRig.Walk(walkRange, period));
            return c;
        });
    });
}
