namespace CardRelay.Game;

/// <summary>
/// Fades a figure or a card out while the main camera passes through it: the camera chases each throw from behind
/// the thrower, and for a few frames the thrower's head, or a card trailing the throw, would fill the screen.
/// </summary>
public sealed class CameraNearFade : Component
{
    /// <summary>Gap from the camera to the nearest part at which it is gone, and where it starts to fade.</summary>
    public float near = 0.8f, far = 2.2f;
    public readonly List<MeshRenderer> parts = new();
    /// <summary>How much shows however far the camera is, 0 to 1 (a hand-over fades the thrower in).</summary>
    public float presence = 1f;

    Material?[]? own, faded;
    bool fading;
    float shown = 1f;

    /// <summary>How much of it shows, 0 to 1.</summary>
    public float Shown => shown;

    /// <summary>Watches one more part; its slots for the fade are made now rather than at the first fade.</summary>
    public void Watch(MeshRenderer part)
    {
        parts.Add(part);
        Array.Resize(ref own, parts.Count);
        Array.Resize(ref faded, parts.Count);
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null || parts.Count == 0) return;
        var eye = cam.Transform.Position;
        float gap = float.MaxValue;
        foreach (var r in parts)
        {
            if (r == null || r.Mesh == null) continue;
            var b = r.Mesh.Bounds;
            var m = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(b.Center, m);
            var s = r.Transform.LossyScale;
            float radius = (b.Extents * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z))).Length();
            gap = MathF.Min(gap, Vector3.Distance(eye, centre) - radius);
        }
        Show(Mathf.Clamp01((gap - near) / (far - near)) * Mathf.Clamp01(presence));
    }

    void Show(float amount)
    {
        if (amount == shown) return;
        shown = amount;
        if (amount >= 1f)
        {
            // back to its own look, whatever it was when the fade began
            if (fading)
                for (int i = 0; i < parts.Count; i++)
                {
                    if (parts[i] != null && own![i] != null) { parts[i].Material = own[i]; parts[i].Enabled = true; }
                    GiveBack(i);
                }
            fading = false;
            return;
        }
        if (!fading)
        {
            if (own == null || own.Length != parts.Count)
            {
                own = new Material?[parts.Count];
                faded = new Material?[parts.Count];
            }
            for (int i = 0; i < parts.Count; i++)
            {
                var m = parts[i].OrNull()?.Material;
                own[i] = m;
                faded![i] = m != null ? SeeThrough.Take(m) : null;
            }
            fading = true;
        }
        for (int i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            var f = faded![i];
            if (r == null || f == null) continue;
            r.Enabled = amount > 0f;
            f.Color = own![i]!.Color.WithAlpha(own[i]!.Color.A * amount);
            r.Material = f;
        }
    }

    protected override void OnDestroy()
    {
        if (!fading) return;
        // a part that lives on wearing its see-through copy keeps it
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] == null || !ReferenceEquals(parts[i].Material, faded![i])) GiveBack(i);
        fading = false;
    }

    void GiveBack(int i)
    {
        if (faded![i] is Material f && own![i] is Material look) SeeThrough.Give(look, f);
        faded[i] = null;
    }

    /// <summary>
    /// See-through copies of each look, handed on from a part that stopped fading to the next one that starts:
    /// every throw brings new cards past the camera, and a copy made for each of them was garbage in every flight.
    /// </summary>
    static class SeeThrough
    {
        static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, Stack<Material>> spare = new();

        public static Material Take(Material look)
        {
            var free = spare.GetValue(look, static _ => new Stack<Material>());
            Material? copy;
            lock (free) free.TryPop(out copy);
            if (copy == null) copy = look.Clone(look.Name + "_fade");
            else
            {
                copy.Color = look.Color;
                copy.Texture = look.Texture;
                copy.Shading = look.Shading;
                copy.Emission = look.Emission;
                copy.DoubleSided = look.DoubleSided;
            }
            copy.Transparent = true;
            return copy;
        }

        public static void Give(Material look, Material copy)
        {
            if (!spare.TryGetValue(look, out var free)) return;
            lock (free) free.Push(copy);
        }
    }
}
