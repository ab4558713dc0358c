/*
 * Renders a test scene to a PNG through the raylib host and turns that file into pixels that tests
 * can query. Run builds the scene, lets the host draw a fixed number of frames and loads the
 * screenshot as a Shot; the Add helpers are meant for the build callback. A Shot keeps its own
 * copy of the pixels, so it stays usable after the runtime and the native image are gone.
 */
using CardRelay.Engine;
using CardRelay.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace CardRelay.Desktop.Tests;

/// <summary>Runs a small scene in a hidden window and reads back its last frame.</summary>
internal static class WindowRun
{
    public static Shot Run(string name, Action<Runtime> build, int frames = 3, Action<Runtime>? ready = null, int width = 540, int height = 960)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "shots", name + ".png");
        // A picture left by an earlier run would otherwise satisfy the existence check below.
        if (File.Exists(path)) File.Delete(path);
        using var rt = new Runtime(1, width, height);
        build(rt);
        long ran = new RaylibHost().Run(rt, new HostOptions
        {
            Width = width, Height = height, MaxFrames = frames, ScreenshotPath = path, HiddenWindow = true, Ready = ready,
        });
        // A run that ended early would leave a picture of a different frame than the test asked
        // for.
        Assert.Equal(frames, ran);
        Assert.True(File.Exists(path), "no screenshot written");
        return Shot.Load(path);
    }

    public static Camera AddCamera(Vector3 pos, Vector3 lookAt, Engine.Color background)
    {
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = pos;
        // The position has to be set first, because the direction to the target depends on it.
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.BackgroundColor = background;
        return cam;
    }

    public static Light AddSun(Vector3 direction, float intensity = 1f)
    {
        var go = new GameObject("sun");
        // The direction is the way the light travels along its forward axis; it may have any
        // length but zero.
        go.Transform.WorldRotation = Rotation.LookRotation(Vector3.Normalize(direction));
        var l = go.AddComponent<Light>();
        l.Intensity = intensity;
        return l;
    }

    public static MeshRenderer AddMesh(string name, Mesh mesh, Engine.Color color, Vector3 pos, Vector3? scale = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color);
        return r;
    }
}

/// <summary>The pixels of a screenshot, read with raylib's image loader (no window needed).</summary>
internal sealed class Shot
{
    /// <summary>
    /// Four bytes a pixel, row after row from the top; At relies on this layout.
    /// </summary>
    readonly byte[] rgba;

    Shot(int w, int h, byte[] rgba) { Width = w; Height = h; this.rgba = rgba; }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Shot Load(string path)
    {
        var img = LoadImage(path);
        try
        {
            // Converts in place, whatever format the file had, so that four bytes a pixel holds
            // for the size and the copy below. A 540x960 image gives 2,073,600 bytes.
            ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            // The pixels are native memory that UnloadImage frees, so they are copied out first.
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new Shot(img.Width, img.Height, bytes);
        }
        finally { UnloadImage(img); }
    }

    /// <summary>The pixel at window coordinates (top-left origin).</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        // In a 540 wide image, pixel (10, 2) starts at (2 * 540 + 10) * 4 = 4360. Only the array
        // bounds are checked: an x equal to Width reads the first pixel of the next row.
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>
    /// Runs from 0 for black to 765 for white, with the channels weighted equally.
    /// </summary>
    public static int Brightness((int R, int G, int B) c) => c.R + c.G + c.B;

    /// <summary>Colours seen on a coarse grid, quantised so noise does not count.</summary>
    public int DistinctColours(int step = 8, int quantum = 24)
    {
        var seen = new HashSet<(int, int, int)>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
            {
                var c = At(x, y);
                // Integer division puts nearby values in one bucket: with a quantum of 24, 0 to 23
                // become 0 and 240 to 255 become 10. Two close values on either side of a bucket
                // edge still count as different.
                seen.Add((c.R / quantum, c.G / quantum, c.B / quantum));
            }
        return seen.Count;
    }

    /// <summary>The bounding box of pixels close to a colour, or null.</summary>
    public (int MinX, int MinY, int MaxX, int MaxY)? Find(Func<(int R, int G, int B), bool> match)
    {
        // The extremes start inverted, so the first match sets all four; maxX still at -1 means
        // nothing matched.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(At(x, y)))
                {
                    minX = Math.Min(minX, x); minY = Math.Min(minY, y);
                    maxX = Math.Max(maxX, x); maxY = Math.Max(maxY, y);
                }
        // Both corners are inclusive: a single matching pixel gives equal minimum and maximum.
        return maxX < 0 ? null : (minX, minY, maxX, maxY);
    }
}
