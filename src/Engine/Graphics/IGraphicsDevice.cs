namespace CardRelay.Engine;

/// <summary>
/// What the GPU side offers the engine: pooled render images, shader compilation and blits. The window
/// backend has the real one; headless runs record what would have been drawn.
/// </summary>
public interface IGraphicsDevice
{
    bool SupportsImageEffects { get; }
    /// <summary>The window's own image (the final destination of a post chain).</summary>
    RenderImage Screen { get; }
    RenderImage GetTemporary(int width, int height);
    void ReleaseTemporary(RenderImage image);
    bool IsSupported(ShaderAsset shader);
    /// <summary>Draws src over the whole of dst through the material's pass (-1: every pass in turn), or copies.</summary>
    void Blit(RenderImage source, RenderImage destination, EffectMaterial? material, int pass);
    /// <summary>Called once a frame by the host after drawing: pooled images left unreleased are reclaimed.</summary>
    void EndFrame();
    /// <summary>
    /// Draws a scene once, off the screen, before the next frame, then disposes of it: its meshes and textures reach
    /// the GPU, the images it draws through are made and the driver compiles the pipelines it draws with, so the frame
    /// that first shows a scene like it waits for none of that. A device without pixels only disposes of it. Call on
    /// the window's thread.
    /// </summary>
    void Rehearse(Runtime scene);
}

/// <summary>Pooled images keyed by size, handed out and returned within a frame; long-idle ones are freed.</summary>
public sealed class RenderImagePool
{
    readonly List<RenderImage> images = new();
    readonly Func<int, int, RenderImage> create;
    readonly Action<RenderImage> destroy;
    long frame;

    public RenderImagePool(Func<int, int, RenderImage> create, Action<RenderImage> destroy)
    {
        this.create = create;
        this.destroy = destroy;
    }

    /// <summary>Frames an unused image stays pooled before it is freed.</summary>
    public int IdleFrames { get; set; } = 30;
    public int Count => images.Count;
    public int InUseCount { get { int n = 0; foreach (var i in images) if (i.InUse) n++; return n; } }

    public RenderImage Get(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        foreach (var img in images)
            if (!img.InUse && img.Width == width && img.Height == height) return Take(img);
        var made = create(width, height);
        images.Add(made);
        return Take(made);
    }

    RenderImage Take(RenderImage img)
    {
        img.InUse = true;
        img.LastUsedFrame = frame;
        return img;
    }

    public void Release(RenderImage image)
    {
        if (!images.Contains(image)) return; // not ours (the screen, a persistent image)
        image.InUse = false;
        image.LastUsedFrame = frame;
    }

    /// <summary>Ends a frame: images forgotten by their users go back to the pool, idle ones are freed.</summary>
    public void EndFrame()
    {
        frame++;
        for (int i = images.Count - 1; i >= 0; i--)
        {
            var img = images[i];
            if (img.InUse && frame - img.LastUsedFrame > 1) img.InUse = false; // never released: reclaim it
            if (!img.InUse && frame - img.LastUsedFrame > IdleFrames)
            {
                destroy(img);
                images.RemoveAt(i);
            }
        }
    }

    public void Clear()
    {
        foreach (var img in images) destroy(img);
        images.Clear();
    }
}
