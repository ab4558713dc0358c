/*
 * Builds quads for line ribbons and particles as one camera sees them, and either sends them to
 * raylib's batch or stores them in Recording. Draw gathers the components, filters them by state
 * and layer, and draws lines before particles, because lines write depth and particles do not.
 * DrawLine and DrawParticles work out corners in world space and pass them to Vertex, the one
 * place that mirrors them and picks the destination. Unless recording, Draw must run inside an
 * open 3D pass. The particle images come from ParticleTextures, once per renderer.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// Lines and particles inside a camera's 3D pass, as camera-facing quads through raylib's batch. Shapes are
/// built in world space (where "facing the camera" is easy) and mirrored into the GL frame per vertex;
/// culling is off for them, so their winding does not matter.
/// </summary>
internal sealed class WorldEffectsRenderer
{
    const int GlQuads = 7;

    readonly GpuCache cache;
    readonly Texture2D glow, coin, star;
    /// <summary>
    /// Both lists are scratch space shared by DrawsAny and Draw, cleared and refilled on each call.
    /// </summary>
    readonly List<LineRenderer> lines = new();
    readonly List<ParticleSystem> systems = new();
    /// <summary>
    /// Distance travelled at each point of the line being drawn. It grows on demand and is reused,
    /// so only the first segments + 1 entries belong to the current line.
    /// </summary>
    float[] along = new float[16];

    public WorldEffectsRenderer(GpuCache cache)
    {
        this.cache = cache;
        glow = ParticleTextures.Glow(64);
        coin = ParticleTextures.Coin(64);
        star = ParticleTextures.Star(64);
    }

    /// <summary>
    /// Quads since the last Draw began, recorded ones included.
    /// </summary>
    public int Quads { get; private set; }

    /// <summary>When set, quads are kept there instead of drawn (the benchmark's bare loop replays them).</summary>
    public QuadRecording? Recording { get; set; }

    /// <summary>Whether a line or particle of these layers would draw.</summary>
    public bool DrawsAny(Runtime rt, int mask)
    {
        lines.Clear();
        systems.Clear();
        rt.FindAll(lines);
        rt.FindAll(systems);
        // These conditions match the ones in Draw and must change with them, or the answer no
        // longer fits what is drawn. Layer 3 tests bit 8 of the mask.
        foreach (var l in lines)
            if (l.Enabled && l.PositionCount >= 2 && (mask & (1 << l.GameObject.Layer)) != 0) return true;
        foreach (var ps in systems)
            if (ps.Enabled && ps.ParticleCount > 0 && (mask & (1 << ps.GameObject.Layer)) != 0) return true;
        return false;
    }

    public void Draw(Runtime rt, Camera cam)
    {
        Quads = 0;
        lines.Clear();
        systems.Clear();
        rt.FindAll(lines);
        rt.FindAll(systems);
        if (lines.Count == 0 && systems.Count == 0) return;
        int mask = cam.CullingMask;
        var camPos = cam.Transform.Position;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var forward = cam.Transform.Forward;

        // While recording, no GL state is touched; the quads only go into the recording.
        bool draw = Recording == null;
        if (draw)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
        }
        foreach (var l in lines)
            if (l.Enabled && l.PositionCount >= 2 && (mask & (1 << l.GameObject.Layer)) != 0) DrawLine(l, camPos);
        if (draw)
        {
            // The lines must be flushed before depth writes go off, or they would be drawn without
            // leaving depth. Particles then don't hide one another through the depth buffer.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
        }
        foreach (var ps in systems)
            if (ps.Enabled && ps.ParticleCount > 0 && (mask & (1 << ps.GameObject.Layer)) != 0) DrawParticles(ps, right, up, forward);
        if (draw)
        {
            // The last quads go out before depth writes and culling are restored for what follows.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetTexture(0);
        }
    }

    void DrawLine(LineRenderer l, Vector3 camPos)
    {
        int n = l.PositionCount;
        // A loop of 4 points has 4 segments, the last running from point 3 back to 0; an open line
        // has 3.
        int segments = l.Loop ? n : n - 1;
        // A loop needs n + 1 entries, as its first point is reached twice: at distance 0 and at
        // the full length.
        if (along.Length < n + 1) along = new float[Math.Max(n + 1, along.Length * 2)];
        // colour and width follow the length travelled, not the point index
        float total = 0f;
        along[0] = 0f;
        for (int i = 1; i <= segments; i++)
        {
            total += Vector3.Distance(l.GetWorldPosition(i - 1), l.GetWorldPosition(i % n));
            along[i] = total;
        }
        // When all points coincide the factor is 0, so each position along the line becomes 0
        // instead of a division by zero.
        float inv = total > 1e-6f ? 1f / total : 0f;
        var tint = l.Material?.Color ?? Color.White;
        var tex = cache.GetTexture(l.Material?.Texture);
        if (Recording != null) Recording.Begin(tex.Id, additive: false, depthWrite: true);
        else
        {
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(GlQuads);
        }
        for (int i = 0; i < segments; i++)
        {
            var a = l.GetWorldPosition(i);
            var b = l.GetWorldPosition((i + 1) % n);
            float ta = along[i] * inv, tb = along[i + 1] * inv;
            // Sides belong to points, not segments, so neighbouring quads meet in the same two
            // corners. Half the width goes to either side.
            var sa = Side(l, i, n, camPos) * (l.WidthAt(ta) * 0.5f);
            var sb = Side(l, (i + 1) % n, n, camPos) * (l.WidthAt(tb) * 0.5f);
            var ca = RaylibBridge.ToRl(l.ColorAt(ta) * tint);
            var cb = RaylibBridge.ToRl(l.ColorAt(tb) * tint);
            if (Recording == null) Rlgl.CheckRenderBatchLimit(4);
            // Corners run around the quad; u follows the length travelled and v goes across the
            // ribbon.
            Vertex(a - sa, ca, ta, 0f);
            Vertex(a + sa, ca, ta, 1f);
            Vertex(b + sb, cb, tb, 1f);
            Vertex(b - sb, cb, tb, 0f);
            Quads++;
        }
        if (Recording == null) Rlgl.End();
    }

    /// <summary>The ribbon's sideways direction at a point: across the line and across the view.</summary>
    static Vector3 Side(LineRenderer l, int i, int n, Vector3 camPos)
    {
        var p = l.GetWorldPosition(i);
        // An open line's end has no neighbour on one side and uses the point itself, so the
        // tangent there is that of its single segment.
        var prev = i > 0 ? l.GetWorldPosition(i - 1) : l.Loop ? l.GetWorldPosition(n - 1) : p;
        var next = i < n - 1 ? l.GetWorldPosition(i + 1) : l.Loop ? l.GetWorldPosition(0) : p;
        var tangent = next - prev;
        var side = Vector3.Cross(tangent, camPos - p);
        float len = side.Length();
        // The cross product vanishes when the line points at the camera or its neighbours
        // coincide; a fixed axis stands in, so nothing is divided by zero.
        return len > 1e-6f ? side / len : Vector3.UnitX;
    }

    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up, Vector3 forward)
    {
        var look = ps.Look;
        var tex = look switch
        {
            ParticleLook.Glow or ParticleLook.Spark => cache.GetTexture(glow),
            ParticleLook.Coin => cache.GetTexture(coin),
            ParticleLook.Star => cache.GetTexture(star),
            _ => RaylibBridge.DefaultTexture,
        };
        if (Recording != null) Recording.Begin(tex.Id, ps.Additive, depthWrite: false);
        else
        {
            // Starts on an empty batch, so quads already waiting don't take on this system's blend
            // mode.
            Rlgl.DrawRenderBatchActive();
            if (ps.Additive) BeginBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(GlQuads);
        }
        foreach (ref readonly var p in ps.Particles)
        {
            // Particles without size or opacity are skipped and not counted in Quads.
            if (p.Size <= 0f || p.Color.A <= 0f) continue;
            var col = RaylibBridge.ToRl(p.Color);
            float half = p.Size * 0.5f;
            Vector3 ax, ay;
            switch (look)
            {
                case ParticleLook.Spark:
                {
                    // Removes the part of the velocity along the view, leaving the motion seen on
                    // screen; a spark with almost none stands along the camera's up.
                    var v = p.Velocity - Vector3.Dot(p.Velocity, forward) * forward;
                    float speed = v.Length();
                    var dir = speed > 1e-3f ? v / speed : up;
                    ax = Vector3.Cross(forward, dir) * (half * 0.35f);
                    // Speed stretches the spark: at 10 the factor is 1.2 + 0.8 = 2, and from 37.5
                    // on it stays at 4.2.
                    ay = dir * (half * (1.2f + MathF.Min(speed * 0.08f, 3f)));
                    break;
                }
                case ParticleLook.Confetti:
                {
                    // a flat chip tumbling: its height swings as it turns about its own axis
                    Spin(p.Rotation, right, up, out ax, out ay);
                    // Swings between 0.3 and 1; the 1.7 keeps the tumbling out of step with the
                    // turn made by Spin.
                    float flutter = 0.3f + 0.7f * MathF.Abs(MathF.Cos(p.Rotation * 1.7f * Mathf.Deg2Rad));
                    ax *= half;
                    ay *= half * 0.6f * flutter;
                    break;
                }
                case ParticleLook.Coin:
                {
                    // spinning about the vertical: the disc narrows edge-on
                    float w = 0.15f + 0.85f * MathF.Abs(MathF.Cos(p.Rotation * Mathf.Deg2Rad));
                    // Full width at 0 and 180 degrees, 0.15 of it at 90, so the coin never shrinks
                    // to nothing.
                    ax = right * (half * w);
                    ay = up * half;
                    break;
                }
                default:
                    Spin(p.Rotation, right, up, out ax, out ay);
                    ax *= half;
                    ay *= half;
                    break;
            }
            if (Recording == null) Rlgl.CheckRenderBatchLimit(4);
            // v is 0 on the upper side and 1 on the lower, so the image's v axis runs down the
            // screen.
            Vertex(p.Position - ax - ay, col, 0f, 1f);
            Vertex(p.Position + ax - ay, col, 1f, 1f);
            Vertex(p.Position + ax + ay, col, 1f, 0f);
            Vertex(p.Position - ax + ay, col, 0f, 0f);
            Quads++;
        }
        if (Recording != null) return;
        Rlgl.End();
        // The quads must be flushed while additive blending is still on.
        Rlgl.DrawRenderBatchActive();
        if (ps.Additive) EndBlendMode();
    }

    /// <summary>Screen-plane axes turned clockwise on screen by degrees.</summary>
    static void Spin(float degrees, Vector3 right, Vector3 up, out Vector3 ax, out Vector3 ay)
    {
        if (degrees == 0f) { ax = right; ay = up; return; }
        float r = degrees * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        // At 90 degrees ax becomes -up and ay becomes right: the quad's top edge now faces right,
        // a clockwise turn.
        ax = right * c - up * s;
        ay = right * s + up * c;
    }

    void Vertex(Vector3 world, RColor c, float u, float v)
    {
        var p = RaylibBridge.Mirror(world);
        // Recorded points are already mirrored, so a replay must not mirror them again.
        if (Recording != null) { Recording.Add(p, c, u, v); return; }
        // Colour and texture coordinate are current state that the vertex call picks up, so they
        // come first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

/// <summary>White shapes for particles (the particle colour tints them), made in code.</summary>
internal static class ParticleTextures
{
    public static Texture2D Glow(int size) => Make(size, "glow", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        // Falls from 1 at the centre to 0 at radius 1 along a smooth curve: radius 0.5 gives 0.25
        // * 2 = 0.5. The corners, beyond radius 1, stay clear.
        float a = Mathf.Clamp01(1f - r);
        return (1f, a * a * (3f - 2f * a));
    });

    public static Texture2D Coin(int size) => Make(size, "coin", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        // The image spans 2 units over size pixels, so this is the distance to the rim in pixels,
        // clamped to give a soft edge one pixel wide.
        float edge = Mathf.Clamp01((1f - r) * size * 0.5f);
        // A darker rim beyond 0.72, a bright ring from 0.62, and a face that lightens toward
        // negative x and y.
        float shade = r > 0.72f ? 0.7f : r > 0.62f ? 1f : 0.88f + 0.12f * (-x - y) * 0.7f;
        return (shade, edge);
    });

    public static Texture2D Star(int size) => Make(size, "star", (x, y) =>
    {
        // distance to a five-pointed star's outline, by angle
        float r = MathF.Sqrt(x * x + y * y);
        // Angle 0 points toward negative y, where one tip lies.
        float ang = MathF.Atan2(x, -y);
        float sector = MathF.PI * 2f / 5f;
        // The double remainder brings negative angles into one sector of 72 degrees. The result is
        // 1 at a tip and 0 midway between two, so the outline runs from 0.95 down to 0.45; -18
        // degrees becomes 54, giving 0.5 and a limit of 0.575.
        float a = MathF.Abs(((ang % sector) + sector) % sector - sector * 0.5f) / (sector * 0.5f);
        float limit = 0.45f + 0.5f * a * a;
        float edge = Mathf.Clamp01((limit - r) * size * 0.5f);
        return (1f, edge);
    });

    static Texture2D Make(int size, string name, Func<float, float, (float Shade, float Alpha)> f)
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples at pixel centres in -1 to 1: at size 64 the first is -0.984 and the last
                // 0.984, so the shape is symmetric.
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                var (shade, alpha) = f(u, v);
                t.SetPixel(x, y, new Color(shade, shade, shade, alpha));
            }
        t.Apply();
        return t;
    }
}
