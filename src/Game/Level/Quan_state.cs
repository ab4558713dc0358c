namespace CardRelay.Game;

/// <summary>A ring marker; it carries no behaviour of its own.</summary>
public sealed class Quan_state : Component
{
}
