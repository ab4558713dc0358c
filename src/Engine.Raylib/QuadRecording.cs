/*
 * Stores quad corners in one flat vertex list, beside a list of batches that each hold render
 * state and the index where their vertices begin. A caller opens a batch with Begin, then Adds its
 * corners four to a quad. Replay walks both lists without changing them, so a recording can be
 * drawn repeatedly until Clear.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace CardRelay.Engine.Raylib;

/// <summary>Quads of lines and particles kept for a later replay, in the GL frame.</summary>
public sealed class QuadRecording
{
    /// <summary>
    /// A batch stores no end: it runs to the next batch's Start, or to the end of the vertices if
    /// it is last.
    /// </summary>
    readonly List<(uint Texture, bool Additive, bool DepthWrite, int Start)> batches = new();
    readonly List<(Vector3 P, RColor C, float U, float V)> vertices = new();

    public int Vertices => vertices.Count;

    public void Clear()
    {
        batches.Clear();
        vertices.Clear();
    }

    internal void Begin(uint texture, bool additive, bool depthWrite) => batches.Add((texture, additive, depthWrite, vertices.Count));
    internal void Add(Vector3 p, RColor c, float u, float v) => vertices.Add((p, c, u, v));

    /// <summary>Draws the recorded quads through raylib's batch; call inside a 3D pass.</summary>
    public void Replay()
    {
        if (batches.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int b = 0; b < batches.Count; b++)
        {
            var (tex, additive, depthWrite, start) = batches[b];
            int end = b + 1 < batches.Count ? batches[b + 1].Start : vertices.Count;
            Rlgl.DrawRenderBatchActive();
            if (depthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            if (additive) BeginBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(7);
            for (int i = start; i < end; i++)
            {
                // Room is asked for only at a quad's first corner, so a full buffer is flushed
                // between quads and cannot split one.
                if ((i - start) % 4 == 0) Rlgl.CheckRenderBatchLimit(4);
                var (p, c, u, v) = vertices[i];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(u, v);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
            // Queued vertices take the GL state in force when they are flushed, so this must
            // happen before the blend mode ends or the next batch changes the depth mask.
            Rlgl.DrawRenderBatchActive();
            if (additive) EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
    }
}
