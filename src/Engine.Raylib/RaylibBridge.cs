using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = CardRelay.Engine.Color;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// Every conversion between the engine and raylib. The engine's world is left-handed (+z forward), OpenGL's
/// right-handed, so the GL frame is the world mirrored in z: points, directions and model matrices all pass
/// through <see cref="Mirror"/>, and triangles are rewound when uploaded so front faces stay front faces.
/// Raylib's matrices are the transpose of System.Numerics' row-vector ones.
/// </summary>
internal static class RaylibBridge
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A renderer's local-to-world matrix as raylib's model matrix in the GL frame.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * MirrorZ);

    public static Camera3D ToCamera3D(Camera cam)
    {
        var t = cam.Transform;
        var pos = Mirror(t.Position);
        return new Camera3D(pos, pos + Mirror(t.Forward), Mirror(t.Up), cam.FieldOfView, CameraProjection.Perspective);
    }

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static RColor ToRl(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    /// <summary>Window pixels (top-left origin) to screen pixels (bottom-left origin).</summary>
    public static Vector2 WindowToScreen(Vector2 p, int windowHeight) => new(p.X, windowHeight - p.Y);

    static readonly (KeyboardKey Raylib, Key Engine)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Q, Key.Q), (KeyboardKey.R, Key.R), (KeyboardKey.P, Key.P),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    };

    /// <summary>The mapped keys that went down this frame and those held.</summary>
    public static void ReadKeys(List<Key> pressed, List<Key> held)
    {
        pressed.Clear();
        held.Clear();
        foreach (var (rk, k) in KeyMap)
        {
            if (IsKeyPressed(rk) && !pressed.Contains(k)) pressed.Add(k);
            if (IsKeyDown(rk) && !held.Contains(k)) held.Add(k);
        }
        // a key pressed and released between two polls shows only in raylib's queue of presses
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            foreach (var (rk, k) in KeyMap)
                if ((int)rk == code && !pressed.Contains(k)) pressed.Add(k);
    }

    public static RTexture DefaultTexture => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public static Raylib_cs.TextureFilter ToRl(TextureFilter f) =>
        f == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear;

    /// <summary>Draws a render texture over a rectangle of the current target (render textures are stored flipped).</summary>
    /// <summary>Clears depth and keeps the picture (glClear honours the colour mask).</summary>
    public static void ClearDepthOnly()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    public static void DrawRenderTexture(RTexture tex, float width, float height) =>
        DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
}
