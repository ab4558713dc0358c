using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RSound = Raylib_cs.Sound;
using RWave = Raylib_cs.Wave;

namespace CardRelay.Engine.Raylib;

/// <summary>
/// Sound through raylib. Each clip becomes one sound (16-bit PCM) and each source an alias of it, so sources
/// sharing a clip overlap while one source playing again restarts. Without a sound device it stays silent
/// and behaves as the null device (raylib crashes when aliasing a sound that failed to load).
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    readonly Dictionary<AudioClip, RSound> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, (AudioClip Clip, RSound Sound)> sources = new(ReferenceEqualityComparer.Instance);
    bool open;

    public RaylibAudioDevice(Action<string>? log = null)
    {
        // Without a sound card the sound libraries explain the failure at length; one line of our own says it.
        QuietAlsa();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning); // the window host's level
        Ready = IsAudioDeviceReady();
        open = Ready;
        if (!Ready) log?.Invoke("no sound device: running silently");
    }

    static bool alsaQuiet;

    /// <summary>
    /// ALSA prints every failed lookup of a card to the terminal unless it is given an error handler; the
    /// handler set here lives in the one copy of the library the audio backend loads later.
    /// </summary>
    static unsafe void QuietAlsa()
    {
        if (alsaQuiet || !OperatingSystem.IsLinux()) return;
        alsaQuiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsa);
    }

    // ALSA's handler is variadic; the extra arguments are not read, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void IgnoreAlsa(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    public bool Ready { get; private set; }
    public int SoundCount => sources.Count;

    public void Play(AudioSource source)
    {
        if (!Ready || source.Clip == null) return;
        if (!TryGetSound(source, out var s)) return;
        SetSoundVolume(s, Math.Clamp(source.Volume, 0f, 1f));
        PlaySound(s);
    }

    public void Stop(AudioSource source)
    {
        if (Ready && sources.TryGetValue(source, out var e)) StopSound(e.Sound);
    }

    public bool IsPlaying(AudioSource source) =>
        Ready && sources.TryGetValue(source, out var e) && IsSoundPlaying(e.Sound);

    public void Release(AudioSource source)
    {
        if (!sources.Remove(source, out var e)) return;
        StopSound(e.Sound);
        UnloadSoundAlias(e.Sound);
    }

    bool TryGetSound(AudioSource source, out RSound sound)
    {
        var clip = source.Clip!;
        if (sources.TryGetValue(source, out var e))
        {
            if (ReferenceEquals(e.Clip, clip)) { sound = e.Sound; return true; }
            Release(source); // the source was given another clip
        }
        if (!clips.TryGetValue(clip, out var baseSound))
        {
            baseSound = FromClip(clip);
            clips[clip] = baseSound;
        }
        sound = default;
        if (!IsSoundValid(baseSound)) return false;
        sound = LoadSoundAlias(baseSound);
        sources[source] = (clip, sound);
        return true;
    }

    static unsafe RSound FromClip(AudioClip clip)
    {
        int n = clip.Samples.Length;
        if (n == 0) return default;
        var data = (short*)MemAlloc((uint)(n * sizeof(short)));
        for (int i = 0; i < n; i++) data[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var wave = new RWave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var s = LoadSoundFromWave(wave); // the sound keeps its own copy
        UnloadWave(wave);
        return s;
    }

    public void Dispose()
    {
        if (!open) return;
        foreach (var e in sources.Values) UnloadSoundAlias(e.Sound);
        foreach (var s in clips.Values) if (IsSoundValid(s)) UnloadSound(s);
        sources.Clear();
        clips.Clear();
        CloseAudioDevice();
        open = false;
        Ready = false;
    }
}
