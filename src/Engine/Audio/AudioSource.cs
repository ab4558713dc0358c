namespace CardRelay.Engine;

/// <summary>Plays one clip; playing again restarts it from the start.</summary>
public sealed class AudioSource : Component
{
    /// <summary>Where every source plays; the window backend replaces it at start.</summary>
    public static IAudioDevice Device { get; set; } = NullAudioDevice.Instance;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>How many times Play was called (headless runs count what would have been heard).</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        PlayCount++;
        Device.Play(this);
    }

    public void Stop() => Device.Stop(this);

    public bool IsPlaying => Device.IsPlaying(this);

    protected override void OnDestroy() => Device.Release(this);
}
