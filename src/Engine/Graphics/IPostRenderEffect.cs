namespace CardRelay.Engine;

/// <summary>
/// A component on a camera's object that reworks the camera's finished image. The renderer calls it after
/// the camera has drawn, in component order; each effect must draw into destination (usually with
/// <see cref="Graphics.Blit(RenderImage, RenderImage, EffectMaterial, int)"/>), which feeds the next effect.
/// </summary>
public interface IPostRenderEffect
{
    void OnRenderImage(RenderImage source, RenderImage destination);
}

/// <summary>Runs a camera's post effects as a chain; the window renderer and headless tests share it.</summary>
public static class PostRenderChain
{
    /// <summary>The camera's enabled effects in component order.</summary>
    public static void Collect(Camera camera, List<IPostRenderEffect> into)
    {
        into.Clear();
        if (!camera.IsActiveAndEnabled) return;
        var components = camera.GameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPostRenderEffect e && components[i].IsActiveAndEnabled) into.Add(e);
    }

    /// <summary>
    /// Feeds source through every effect; the last one writes into destination. Intermediate images are
    /// temporaries of the source's size, released as soon as the next effect has read them. An effect that
    /// throws is logged and skipped (its input is copied on), so one fault never blanks the frame.
    /// </summary>
    public static void Run(IReadOnlyList<IPostRenderEffect> effects, RenderImage source, RenderImage destination)
    {
        if (effects.Count == 0) { Graphics.Blit(source, destination); return; }
        var current = source;
        for (int i = 0; i < effects.Count; i++)
        {
            bool last = i == effects.Count - 1;
            var target = last ? destination : RenderImage.GetTemporary(source.Width, source.Height);
            try { effects[i].OnRenderImage(current, target); }
            catch (Exception e)
            {
                if (Runtime.HasCurrent) Runtime.Current.LogException(e);
                Graphics.Blit(current, target);
            }
            if (current != source) RenderImage.ReleaseTemporary(current);
            current = target;
        }
    }
}
