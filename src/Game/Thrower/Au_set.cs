namespace CardRelay.Game;

/// <summary>
/// The sound player's entry point as the thrower uses it, until the services' sound component is in: it reports
/// each sound as a trace event while sound is switched on.
/// </summary>
public sealed class Au_set : Component
{
    public static Au_set? au_Set;

    protected override void Awake()
    {
        if (au_Set == null) au_Set = this;
    }

    public void AuPlay(int id)
    {
        if (!GameValue.music) return;
        GameTrace.Sound(id);
    }
}
