/*
 * Checks two pieces of the audio output: SourceFollower, which turns the state of a scene's sound
 * sources into calls on an audio device, and WaveFile, which encodes samples as a WAV image. The
 * follower tests go through Rig, whose Frame clears the recorded calls, makes a change, runs one
 * headless frame, syncs the follower and returns what the device was told. Each expected list is
 * therefore the difference made by one frame, and an empty list means that nothing had to be sent.
 */
using System.Buffers.Binary;
using Corvalane.Desktop.Audio;
using Corvalane.Engine;
using Corvalane.Engine.Audio;

namespace Corvalane.Desktop.Tests;

public class SourceFollowerTests
{
    private sealed class RecordingDevice : IAudioDevice
    {
        public List<string> Calls { get; } = [];
        /// <summary>
        /// Kept apart from Calls, so preparing clips at load does not show up in a frame's list.
        /// </summary>
        public List<string> Prepared { get; } = [];

        public void Prepare(SoundClip clip) => Prepared.Add(clip.Name);

        public DeviceVoice? Open(SoundClip clip, bool loop)
        {
            // A clip with nothing to synthesize gets no voice and leaves no record, which is how
            // playing Tick comes to produce no calls.
            if (clip.Synthesize is null)
                return null;
            Calls.Add($"open {clip.Name}{(loop ? " loop" : "")}");
            return new Voice(clip.Name, Calls);
        }

        /// <summary>
        /// Voices write into the device's own list, so calls of different voices keep their order.
        /// The list must be cleared and never replaced, or voices already open would go on writing
        /// to the old one.
        /// </summary>
        private sealed class Voice(string name, List<string> calls) : DeviceVoice
        {
            public override void Start() => calls.Add($"start {name}");
            public override void Pause() => calls.Add($"pause {name}");
            public override void Resume() => calls.Add($"resume {name}");
            public override void Stop() => calls.Add($"stop {name}");
            public override void SetVolume(float volume) => calls.Add($"volume {name} {volume:0.##}");
            public override void SetPitch(float pitch) => calls.Add($"pitch {name} {pitch:0.##}");
            public override void Close() => calls.Add($"close {name}");
        }
    }

    /// <summary>
    /// The function receives the sample rate, so r samples last one second; Horn returns half as
    /// many to match its 0.5 seconds.
    /// </summary>
    private static readonly SoundClip Hum = new("hum", 1.0, r => new float[r]);
    private static readonly SoundClip Horn = new("horn", 0.5, r => new float[r / 2]);
    private static readonly SoundClip Silent = new("silent", 1.0);

    private sealed class Rig
    {
        public HeadlessHost Host { get; } = new();
        public RecordingDevice Device { get; } = new();
        public SourceFollower Follower { get; }
        public SoundSource Engine { get; private set; } = null!;
        public SoundSource HornSource { get; private set; } = null!;
        public SoundSource Tick { get; private set; } = null!;

        public Rig()
        {
            Follower = new SourceFollower(Device);
            // The sources are assigned when the scene is built, and a second load of "Level"
            // points these properties at the new scene's sources.
            Host.Runtime.Register("Level", s =>
            {
                Engine = s.Create<SoundSource>("Engine");
                Engine.Clip = Hum;
                Engine.Loop = true;
                Engine.PlayOnStart = true;
                HornSource = s.Create<SoundSource>("Horn");
                HornSource.Clip = Horn;
                // Horn ignores both the listener's pause and its volume, which makes it the
                // control against Engine, which obeys them.
                HornSource.IgnoreListenerPause = true;
                HornSource.IgnoreListenerVolume = true;
                Tick = s.Create<SoundSource>("Tick");
                Tick.Clip = Silent;
            });
            Host.Runtime.LoadScene("Level");
            // LoadScene only requests the load; applying it here means the sources exist when the
            // constructor returns.
            Host.Runtime.ApplyPendingLoad();
        }

        /// <summary>One frame and the sync after it; the device calls it made.</summary>
        public List<string> Frame(Action? before = null)
        {
            Device.Calls.Clear();
            before?.Invoke();
            Host.Frame();
            Follower.Sync(Host.Runtime);
            // Returns a copy, because the next call clears the shared list.
            return [.. Device.Calls];
        }
    }

    [Fact]
    public void ClipsArePreparedAtLoadAndAPlayOnStartLoopStreamsAtItsVolumeAndPitch()
    {
        var rig = new Rig();
        Assert.Equal(["open hum loop", "start hum", "volume hum 1", "pitch hum 1"], rig.Frame());
        // All three clips are prepared at load, including the two that nothing has played yet.
        Assert.Equal(["hum", "horn", "silent"], rig.Device.Prepared);
        // Nothing changed since the last sync, so volume and pitch are not sent again.
        Assert.Empty(rig.Frame());
        Assert.Equal(["pitch hum 1.5"], rig.Frame(() => rig.Engine.Pitch = 1.5f));
        Assert.Empty(rig.Frame(() => rig.Tick.Play()));
    }

    [Fact]
    public void TheListenersPauseAndVolumeHoldOnlyTheSourcesNotImmuneToThem()
    {
        var rig = new Rig();
        rig.Frame();
        Assert.Equal(["open horn", "start horn", "volume horn 1", "pitch horn 1"], rig.Frame(() => rig.HornSource.Play()));
        Assert.Equal(["pause hum"], rig.Frame(() => rig.Host.Runtime.Audio.Paused = true));
        // A volume change reaches the paused voice at once, so it is already right when the voice
        // resumes.
        Assert.Equal(["volume hum 0.3"], rig.Frame(() => rig.Host.Runtime.Audio.MasterVolume = 0.3f));
        Assert.Equal(["resume hum"], rig.Frame(() => rig.Host.Runtime.Audio.Paused = false));
        // Muting sends volume 0 and leaves the voice running; it is neither paused nor stopped.
        Assert.Equal(["volume hum 0"], rig.Frame(() => rig.Engine.Mute = true));
    }

    [Fact]
    public void PlayRestartsStopEndsAndDeactivatingOrDisablingSilencesUntilPlayedAgain()
    {
        var rig = new Rig();
        rig.Frame();
        // Playing a source that already sounds restarts its open voice with a second start,
        // without a stop or a new open.
        Assert.Equal(["start hum"], rig.Frame(() => rig.Engine.Play()));
        Assert.Equal(["stop hum"], rig.Frame(() => rig.Engine.Stop()));
        Assert.Empty(rig.Frame());
        Assert.Equal(["start hum"], rig.Frame(() => rig.Engine.Play()));
        Assert.Equal(["stop hum"], rig.Frame(() => rig.Engine.Object.Deactivate()));
        // A loop comes back with its object; a one-shot heard out does not replay.
        Assert.Equal(["start hum"], rig.Frame(() => rig.Engine.Object.Activate()));
        Assert.Equal(["stop hum"], rig.Frame(() => rig.Engine.Enabled = false));

        rig.Frame(() => rig.HornSource.Play());
        // Waiting 0.6 seconds outlasts the 0.5 second horn, so the next sync stops it once and the
        // one after is silent. The hum is disabled by now and adds no calls.
        rig.Host.WaitReal(0.6);
        Assert.Equal(["stop horn"], rig.Frame());
        Assert.Empty(rig.Frame());
    }

    [Fact]
    public void ASourceGivenAnotherClipPlaysTheNewOne()
    {
        var rig = new Rig();
        rig.Frame(() => rig.HornSource.Play());
        var calls = rig.Frame(() =>
        {
            rig.HornSource.Clip = Hum;
            rig.HornSource.Play();
        });
        // A voice belongs to one clip, so a new clip means closing the old voice and opening
        // another. The open has no "loop" because this source does not loop; calls after these
        // three are not checked.
        Assert.Equal(["close horn", "open hum", "start hum"], calls[..3]);
    }

    [Fact]
    public void ASceneLoadClosesTheOldVoices()
    {
        var rig = new Rig();
        rig.Frame();
        rig.Host.Runtime.LoadScene("Level");
        var calls = rig.Frame();
        Assert.Equal("close hum", calls[0]);
        Assert.Contains("start hum", calls);
        // One voice is left: the new scene's Engine starts by itself, while its horn has not been
        // played.
        Assert.Equal(1, rig.Follower.VoiceCount);
    }
}

public class WaveFileTests
{
    [Fact]
    public void AWaveImageIsMono16BitPcmWithClampedSamples()
    {
        // The samples cover silence, rounding, the negative end, overflow and NaN. 0.5 × 32767 =
        // 16383.5 becomes 16384, 3 is clamped to 1 and gives 32767, and NaN becomes 0.
        var wav = WaveFile.Encode([0f, 0.5f, -1f, 3f, float.NaN], 22050);
        var s = wav.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        // Five samples of 2 bytes make a data size of 10.
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        var pcm = new short[5];
        for (var i = 0; i < 5; i++)
            pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(WaveFile.HeaderSize + 2 * i)..]);
        Assert.Equal([0, 16384, -32767, 32767, 0], pcm);
    }
}
