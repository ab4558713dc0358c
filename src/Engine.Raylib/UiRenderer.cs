namespace CardRelay.Engine.Raylib;

/// <summary>Draws the UI system's draw list over the frame (filled in once the UI system lands).</summary>
internal sealed class UiRenderer
{
    readonly RaylibFont font;
    public UiRenderer(RaylibFont font) => this.font = font;
    public RaylibFont Font => font;
    public void Draw(Runtime rt) { }
}
