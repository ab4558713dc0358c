namespace CardRelay.Game;

/// <summary>A ring marker; it carries no behaviour of its own.</summary>
public sealed class Quan_state : Component
{
#pragma warning disable CS0169 // kept as the marker's editor fields
    Renderer? spr;
    float s_time;
#pragma warning restore CS0169
}
