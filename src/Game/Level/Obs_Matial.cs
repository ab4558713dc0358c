namespace CardRelay.Game;

/// <summary>The cross-section material of a sliceable target.</summary>
public sealed class Obs_Matial : Component
{
    public Material? mat;
}
