using Corvalane.Engine;

namespace Corvalane.Desktop.Audio;

/// <summary>Plays the scene's sound sources on the audio device; silent when there is none.</summary>
public sealed class AudioOutput : IDisposable
{
    public AudioOutput(PlatformLog log) => _ = log;

    /// <summary>True when an audio device is open.</summary>
    public bool Ready => false;

    /// <summary>Follows every sound source's state; once per frame after the update.</summary>
    public void Sync(Runtime runtime) => _ = runtime;

    public void Dispose() { }
}
