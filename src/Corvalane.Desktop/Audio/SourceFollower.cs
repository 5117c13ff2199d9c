using Corvalane.Engine;
using Corvalane.Engine.Audio;

namespace Corvalane.Desktop.Audio;

/// <summary>One playing voice on an audio device, made for one sound source.</summary>
public abstract class DeviceVoice
{
    /// <summary>Plays from the start (restarting a voice that is already playing).</summary>
    public abstract void Start();
    public abstract void Pause();
    public abstract void Resume();
    public abstract void Stop();
    public abstract void SetVolume(float volume);
    public abstract void SetPitch(float pitch);

    /// <summary>Once a frame while the voice plays (streams top up their buffers here).</summary>
    public virtual void Update() { }

    /// <summary>Stops and frees the voice.</summary>
    public abstract void Close();
}

/// <summary>Where voices come from: raylib's audio device, or a recording fake in tests.</summary>
public interface IAudioDevice
{
    /// <summary>Renders the clip if it is not ready yet; called when a source first appears, so any cost falls at load.</summary>
    void Prepare(SoundClip clip);

    /// <summary>A voice for the clip (looping ones loop without a gap), or null for a clip with no sound.</summary>
    DeviceVoice? Open(SoundClip clip, bool loop);
}

/// <summary>
/// Makes the device follow the engine's sound sources: each source gets a voice of its own, started from the
/// beginning whenever the source is played, paused while the listener's pause holds it, stopped when the
/// source stops, is switched off or its object is deactivated, at the source's effective volume and pitch.
/// Voices are freed when their scene goes.
/// </summary>
public sealed class SourceFollower(IAudioDevice device)
{
    private readonly List<Slot> slots = [];
    private Scene? scene;

    private sealed class Slot(SoundSource source)
    {
        public SoundSource Source { get; } = source;
        public DeviceVoice? Voice { get; set; }
        public SoundClip? Clip { get; set; }
        public bool Loop { get; set; }
        public int PlayCount { get; set; }
        public bool Active { get; set; }
        public bool Paused { get; set; }
        public float Volume { get; set; } = -1;
        public float Pitch { get; set; } = -1;
    }

    public int VoiceCount
    {
        get
        {
            var n = 0;
            foreach (var s in slots)
                n += s.Voice is null ? 0 : 1;
            return n;
        }
    }

    public void Sync(Runtime runtime)
    {
        if (runtime.Scene != scene)
        {
            Release();
            scene = runtime.Scene;
        }
        var sources = runtime.Audio.Sources;
        for (var i = slots.Count; i < sources.Count; i++)
        {
            slots.Add(new Slot(sources[i]));
            if (sources[i].Clip is { } clip)
                device.Prepare(clip);
        }
        for (var i = 0; i < slots.Count; i++)
            Follow(slots[i]);
    }

    private void Follow(Slot slot)
    {
        var source = slot.Source;
        var sounding = source.IsAlive && source.IsPlaying;
        if (!sounding)
        {
            if (slot.Active)
            {
                slot.Voice!.Stop();
                slot.Active = slot.Paused = false;
            }
            slot.PlayCount = source.PlayCount;
            return;
        }
        var restart = source.PlayCount != slot.PlayCount || (!slot.Active && source.Loop);
        if (restart)
        {
            slot.PlayCount = source.PlayCount;
            if (!Open(slot))
                return;
            slot.Voice!.Start();
            slot.Active = true;
            slot.Paused = false;
        }
        if (!slot.Active)
            return;
        var held = source.HeldByPause;
        if (held && !slot.Paused)
        {
            slot.Voice!.Pause();
            slot.Paused = true;
        }
        else if (!held && slot.Paused)
        {
            slot.Voice!.Resume();
            slot.Paused = false;
        }
        var volume = Math.Clamp(source.EffectiveVolume, 0f, 1f);
        if (MathF.Abs(volume - slot.Volume) > 0.0005f)
        {
            slot.Voice!.SetVolume(volume);
            slot.Volume = volume;
        }
        var pitch = Math.Clamp(source.Pitch, 0.05f, 4f);
        if (MathF.Abs(pitch - slot.Pitch) > 0.0005f)
        {
            slot.Voice!.SetPitch(pitch);
            slot.Pitch = pitch;
        }
        if (!slot.Paused)
            slot.Voice!.Update();
    }

    /// <summary>
    /// Makes the slot's voice when it has none or the source has been given another clip or loop flag since;
    /// false for a silent clip.
    /// </summary>
    private bool Open(Slot slot)
    {
        var source = slot.Source;
        if (slot.Voice is not null && slot.Clip == source.Clip && slot.Loop == source.Loop)
            return true;
        slot.Voice?.Close();
        slot.Voice = source.Clip is { } clip ? device.Open(clip, source.Loop) : null;
        slot.Clip = source.Clip;
        slot.Loop = source.Loop;
        slot.Volume = slot.Pitch = -1;
        return slot.Voice is not null;
    }

    /// <summary>Stops and frees every voice.</summary>
    public void Release()
    {
        foreach (var s in slots)
            s.Voice?.Close();
        slots.Clear();
    }
}
