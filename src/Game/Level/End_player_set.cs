namespace CardRelay.Game;

/// <summary>A catcher's card holder: on a stage-end character, the holder under which it carries a caught card.</summary>
public sealed class End_player_set : Component
{
    public Transform? card_pos;
}
