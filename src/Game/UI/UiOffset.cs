namespace CardRelay.Game;

/// <summary>
/// Lets an animator move a UI element: the object's local position (x, y), which clips animate, is added to
/// the element's anchored position as it was when the object woke. Runs after the animation step.
/// </summary>
public sealed class UiOffset : Component
{
    Vector2 rest;

    protected override void Awake() => rest = RectTransform.Of(GameObject).AnchoredPosition;

    protected override void LateUpdate()
    {
        var p = Transform.LocalPosition;
        RectTransform.Of(GameObject).AnchoredPosition = rest + new Vector2(p.X, p.Y);
    }
}
