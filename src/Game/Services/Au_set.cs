namespace CardRelay.Game;

/// <summary>
/// The sound player: every sound effect goes through <see cref="AuPlay"/>, which plays only while the sound
/// switch is on. Ids: 0 click, 1 gold box hit, 2 target hit, 3 card thrown, 4 other hit, 5 refusal.
/// </summary>
public sealed class Au_set : Component
{
    public static Au_set? au_Set;

    /// <summary>The sound effects, indexed by sound id.</summary>
    public AudioSource[] au01 = [];

    // Frame in which each source was last started: a second request in the same frame would restart the sound
    // at the same instant, so it is the same single play.
    long[] startedAt = [];

    protected override void Awake()
    {
        if (Singleton.Vacant(au_Set, this)) au_Set = this;
    }

    public void AuPlay(int id)
    {
        if (!GameValue.music) return;
        if ((uint)id >= (uint)au01.Length || au01[id] == null)
        {
            Debug.LogError($"Au_set: no sound with id {id}");
            return;
        }
        if (startedAt.Length != au01.Length) startedAt = Enumerable.Repeat(-1L, au01.Length).ToArray();
        long frame = Time.FrameCount;
        if (startedAt[id] == frame) return;
        startedAt[id] = frame;
        au01[id].Play();
        GameTrace.Sound(id);
    }
}
