namespace CardRelay.Engine.Raylib;

/// <summary>Lines and particles inside a camera's 3D pass (filled in once those components land).</summary>
internal sealed class WorldEffectsRenderer
{
    public void Draw(Runtime rt, Camera cam) { }
}
