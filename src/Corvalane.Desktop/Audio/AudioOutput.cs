using System.Runtime.InteropServices;
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Raylib_cs;

namespace Corvalane.Desktop.Audio;

/// <summary>
/// Plays the scene's sound sources on raylib's audio device. Every clip is synthesised once, at the rate
/// below, and uploaded from memory: one-shots as sounds (each source plays an alias of its own), loops as
/// streams that wrap round without a gap. With no device the game runs silently, saying so once.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    private readonly RaylibDevice? device;
    private readonly SourceFollower? follower;

    /// <summary>Opens the audio device (the window need not be open).</summary>
    public AudioOutput(PlatformLog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("Audio: no sound device, the game runs silently");
            return;
        }
        // Headroom for the effects that pile up (horn over engine over music): the mix never reaches full scale.
        Raylib.SetMasterVolume(0.8f);
        device = new RaylibDevice(log);
        follower = new SourceFollower(device);
    }

    /// <summary>True when an audio device is open.</summary>
    public bool Ready => device is not null;

    /// <summary>Voices made for the loaded scene's sources so far.</summary>
    public int VoiceCount => follower?.VoiceCount ?? 0;

    /// <summary>Follows every sound source's state; once per frame after the update.</summary>
    public void Sync(Runtime runtime)
    {
        if (follower is null)
            return;
        follower.Sync(runtime);
    }

    public void Dispose()
    {
        if (device is null)
            return;
        follower!.Release();
        device.Dispose();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>raylib's side: rendered clips by name, and the voices made from them.</summary>
internal sealed unsafe class RaylibDevice(PlatformLog log) : IAudioDevice, IDisposable
{
    private readonly Dictionary<SoundClip, Rendered?> clips = [];

    /// <summary>A clip as a WAV image in native memory (streams read from it while they play) and as a sound.</summary>
    private sealed class Rendered
    {
        public byte* Wav;
        public int Length;
        public Sound Sound;
    }

    public void Prepare(SoundClip clip) => Get(clip);

    public DeviceVoice? Open(SoundClip clip, bool loop)
    {
        var r = Get(clip);
        if (r is null)
            return null;
        if (!loop)
            return new SoundVoice(Raylib.LoadSoundAlias(r.Sound));
        var music = Raylib.LoadMusicStreamFromMemory(WavType, r.Wav, r.Length);
        if (!Raylib.IsMusicValid(music))
        {
            log.Write($"Audio: '{clip.Name}' could not be streamed");
            return null;
        }
        music.Looping = true;
        return new StreamVoice(music);
    }

    /// <summary>The file type raylib is told the memory holds, kept in native memory for the life of the process.</summary>
    private static readonly sbyte* WavType = (sbyte*)Marshal.StringToCoTaskMemUTF8(".wav");

    private Rendered? Get(SoundClip clip)
    {
        if (clips.TryGetValue(clip, out var ready))
            return ready;
        Rendered? r = null;
        var samples = clip.Synthesize?.Invoke(AudioOutput.SampleRate);
        if (samples is { Length: > 0 })
        {
            var wav = WaveFile.Encode(samples, AudioOutput.SampleRate);
            var memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(memory, wav.Length));
            var wave = Raylib.LoadWaveFromMemory(WavType, memory, wav.Length);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (Raylib.IsSoundValid(sound))
                r = new Rendered { Wav = memory, Length = wav.Length, Sound = sound };
            else
            {
                NativeMemory.Free(memory);
                log.Write($"Audio: '{clip.Name}' could not be loaded");
            }
        }
        clips[clip] = r;
        return r;
    }

    public void Dispose()
    {
        foreach (var r in clips.Values)
        {
            if (r is null)
                continue;
            Raylib.UnloadSound(r.Sound);
            NativeMemory.Free(r.Wav);
        }
        clips.Clear();
    }

    private sealed class SoundVoice(Sound sound) : DeviceVoice
    {
        public override void Start()
        {
            Raylib.StopSound(sound);
            Raylib.PlaySound(sound);
        }

        public override void Pause() => Raylib.PauseSound(sound);
        public override void Resume() => Raylib.ResumeSound(sound);
        public override void Stop() => Raylib.StopSound(sound);
        public override void SetVolume(float volume) => Raylib.SetSoundVolume(sound, volume);
        public override void SetPitch(float pitch) => Raylib.SetSoundPitch(sound, pitch);

        public override void Close()
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
    }

    private sealed class StreamVoice(Music music) : DeviceVoice
    {
        public override void Start()
        {
            Raylib.StopMusicStream(music);
            Raylib.PlayMusicStream(music);
        }

        public override void Pause() => Raylib.PauseMusicStream(music);
        public override void Resume() => Raylib.ResumeMusicStream(music);
        public override void Stop() => Raylib.StopMusicStream(music);
        public override void SetVolume(float volume) => Raylib.SetMusicVolume(music, volume);
        public override void SetPitch(float pitch) => Raylib.SetMusicPitch(music, pitch);
        public override void Update() => Raylib.UpdateMusicStream(music);

        public override void Close()
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
    }
}
