namespace CardRelay.Game;

/// <summary>The finale pile's effect: on the parent of a finale box pile, which effect the pile plays (0 burst, 1 wave) and the wave's colour.</summary>
public sealed class Level_end_value : Component
{
    public int id;
    public Material? mat;
}
