namespace CardRelay.Game;

/// <summary>The test both card kinds run when they strike something solid: is it part of an animated figure?</summary>
internal static class AnimatedFigures
{
    public const string Tag = "ppp";

    /// <summary>
    /// Walks from t up through its ancestors; the first "ppp"-tagged one with an animation controller has it
    /// switched off, and the answer is true. An object without a parent is never part of a figure.
    /// </summary>
    public static bool Stop(Transform t)
    {
        if (t.Parent == null) return false;
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.GameObject.Tag != Tag) continue;
            var ani = p.GameObject.GetComponent<Animator>();
            if (ani == null) continue;
            ani.Enabled = false;
            return true;
        }
        return false;
    }
}
