namespace Corvalane.Engine.Audio;

/// <summary>
/// A sound of the scene content. The clip is a named, synthesised sound; the audio output (real or null)
/// follows the source's state every frame. Headless, a clip plays for its own length, a looping one until stopped.
/// </summary>
public sealed class SoundSource : Component
{
    private bool playing;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }

    /// <summary>Keeps playing while the global listener is paused.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Plays at its own volume whatever the listener's master volume.</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>Starts playing when its object starts (its first activation).</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Seconds played of the current run of the clip.</summary>
    public double PlayedSeconds { get; internal set; }

    /// <summary>Bumped every time the clip is started from the beginning, so the output can restart it.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => playing && Enabled && Object.ActiveInHierarchy;

    /// <summary>True while the listener's pause holds this source.</summary>
    public bool HeldByPause => Runtime.Audio.Paused && !IgnoreListenerPause;

    /// <summary>The volume the output should use: own volume × master volume unless immune, 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : Volume * (IgnoreListenerVolume ? 1f : Runtime.Audio.MasterVolume);

    protected internal override void OnCreate() => Runtime.Audio.Add(this);

    protected internal override void OnActivated()
    {
        if (PlayOnStart && !playing)
            Play();
    }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        playing = true;
        PlayedSeconds = 0;
        PlayCount++;
    }

    public void Stop()
    {
        playing = false;
        PlayedSeconds = 0;
    }

    internal void Advance(float realDelta)
    {
        if (!playing || HeldByPause || !Object.ActiveInHierarchy)
            return;
        PlayedSeconds += realDelta * Math.Max(0.01f, Pitch);
        var length = Clip?.Duration ?? 0;
        if (!Loop && PlayedSeconds >= length)
            playing = false;
    }
}

/// <summary>A sound made in code: its name, its length, and the synthesiser that renders its samples on demand.</summary>
public sealed class SoundClip(string name, double duration, Func<int, float[]>? synthesize = null)
{
    public string Name { get; } = name;
    public double Duration { get; } = duration;

    /// <summary>Renders mono samples at the given rate; null for a silent clip.</summary>
    public Func<int, float[]>? Synthesize { get; } = synthesize;

    public override string ToString() => Name;
}

/// <summary>The global listener and every sound source of the loaded scene; the sources' play time passes as a real-time service.</summary>
public sealed class AudioSystem : Platform.IRealTimeService
{
    private readonly Runtime runtime;
    private readonly List<SoundSource> sources = [];

    internal AudioSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The listener's pause flag: holds every source not immune to it.</summary>
    public bool Paused { get; set; }

    /// <summary>The listener's master volume, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    public IReadOnlyList<SoundSource> Sources => sources;

    internal void Add(SoundSource s) => sources.Add(s);

    internal void Clear() => sources.Clear();

    void Platform.IRealTimeService.Advance(double realSeconds) => Advance((float)realSeconds);

    internal void Advance(float realDelta)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i].IsAlive)
                sources[i].Advance(realDelta);
        }
    }

    public Runtime Runtime => runtime;
}
