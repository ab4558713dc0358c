namespace CardRelay.Content;

public static partial class CourseKit
{
    public enum ObstacleStyle { Crate, Stone, Brick, Hedge, Barrel }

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
}
