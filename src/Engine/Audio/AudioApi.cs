namespace CardRelay.Engine;

/// <summary>A mono sound held as samples in [-1, 1], made in code at start.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>
/// The sound output. The window backend plays through the sound card; headless runs and machines without
/// a sound device use <see cref="NullAudioDevice"/>, and the game runs on silently.
/// </summary>
public interface IAudioDevice
{
    bool Ready { get; }
    /// <summary>Plays the source's clip from its start; a source that is playing restarts.</summary>
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>The source is gone; free what the device holds for it.</summary>
    void Release(AudioSource source);
}

public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();
    public bool Ready => false;
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public bool IsPlaying(AudioSource source) => false;
    public void Release(AudioSource source) { }
}
