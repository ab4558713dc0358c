namespace CardRelay.Game;

/// <summary>
/// The save record: the nine persistent fields, written as JSON keys in this order. Public fields, no
/// initialisers: every value is copied from or to <see cref="GameValue"/>.
/// </summary>
public sealed class UsePlayer
{
    public bool music;
    public int gold;
    public int max_level;
    public bool pingJia;
    public int use_skin;
    public List<int>? skin_step;
    public bool vibration;
    public int day;
    public int day_quantity;
}
