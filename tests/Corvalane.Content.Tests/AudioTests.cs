/*
 * Checks the game's synthesised sounds by rendering them to sample arrays in memory and measuring
 * the result. The clip tests walk the lists in GameSounds, pass clip names to the theories and
 * look each clip up again by name, while the Synth tests run single processing steps on small
 * hand-made arrays. Levels are on a scale where 1 is full amplitude, and the effects' own median
 * loudness is the yardstick for the music.
 */
using Corvalane.Content.Audio;
using Corvalane.Engine.Audio;

namespace Corvalane.Content.Tests;

public class AudioClipTests
{
    private const int Rate = 22050;

    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in GameSounds.All)
            data.Add(c.Name);
        return data;
    }

    public static TheoryData<string> LoopNames()
    {
        var data = new TheoryData<string>();
        foreach (var c in GameSounds.Loops)
            data.Add(c.Name);
        return data;
    }

    /// <summary>
    /// Takes both the clip and its synthesiser as present, so an unknown name ends the test with a
    /// NullReferenceException instead of a failed assertion.
    /// </summary>
    private static float[] Render(string name, int rate = Rate) => GameSounds.Named(name)!.Synthesize!(rate);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipRendersItsDeclaredLengthAudiblyAndWithoutClipping(string name)
    {
        var clip = GameSounds.Named(name)!;
        foreach (var rate in (int[])[22050, 44100])
        {
            var samples = clip.Synthesize!(rate);
            Assert.Equal(Synth.SampleCount(rate, clip.Duration), samples.Length);
            Assert.All(samples, s => Assert.True(float.IsFinite(s) && s is >= -1f and <= 1f));
            Assert.True(Synth.Peak(samples) > 0.1f, $"{name} is almost silent");
        }
    }

    [Fact]
    public void RendersAreRepeatableAndClipNamesUnique()
    {
        Assert.Equal(Render("zombie-groan-2"), Render("zombie-groan-2"));
        Assert.Equal(Render("graveyard-wind"), Render("graveyard-wind"));
        var names = new HashSet<string>();
        foreach (var c in GameSounds.All)
            Assert.True(names.Add(c.Name), $"two clips are named {c.Name}");
        Assert.Equal(3, GameSounds.ZombieGroans.Count);
        // Only the first 1000 samples are compared, about 45 ms at 22050 Hz, so the two groans
        // must differ from their start and not just in length.
        Assert.NotEqual(Render("zombie-groan-1")[..1000], Render("zombie-groan-3")[..1000]);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void LoopsMeetThemselvesNearAZeroCrossing(string name)
    {
        var s = Render(name, 44100);
        Assert.True(Math.Abs(s[0]) < 0.03f, $"{name} starts at {s[0]}");
        Assert.True(Math.Abs(s[^1]) < 0.03f, $"{name} ends at {s[^1]}");
        // The step across the seam is no bigger than the loop's typical step from one sample to the next.
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        var seam = Math.Abs(s[0] - s[^1]);
        // The limit is the step at the 90% mark of the sorted list: of 44099 steps, index 39689.
        // The 0.005 floor keeps a very smooth loop from failing over a tiny jump.
        Assert.True(seam <= Math.Max(steps[(int)(steps.Length * 0.9)], 0.005f), $"{name} jumps {seam} at its seam");
    }

    [Fact]
    public void MusicSitsUnderTheEffects()
    {
        var loudest = new List<float>();
        foreach (var c in GameSounds.All)
        {
            if (GameSounds.Music.Contains(c))
                continue;
            // Rate / 20 is 1102 samples, about 50 ms, so a short bang is judged by its loud moment
            // and not averaged down by its fading tail.
            loudest.Add(LoudestWindow(c.Synthesize!(Rate), Rate / 20));
        }
        loudest.Sort();
        // Relies on the sort above; with an even count it takes the upper of the two middle
        // values.
        var median = loudest[loudest.Count / 2];
        foreach (var music in GameSounds.Music)
        {
            var s = music.Synthesize!(Rate);
            Assert.True(Synth.Rms(s) < median / 2, $"{music.Name} RMS {Synth.Rms(s)} against effects' {median}");
            Assert.True(Synth.Peak(s) <= 0.6f, $"{music.Name} peaks at {Synth.Peak(s)}");
        }
    }

    private static float LoudestWindow(float[] s, int window)
    {
        // A clip shorter than the window would never enter the loop below and would count as
        // silent, so it is measured whole.
        if (s.Length <= window)
            return Synth.Rms(s);
        var best = 0f;
        // Windows overlap by half, so a burst split by one window's edge falls more fully into the
        // next. Fewer than half a window of samples can be left unmeasured at the end.
        for (var i = 0; i + window <= s.Length; i += window / 2)
            best = Math.Max(best, Synth.Rms(s.AsSpan(i, window)));
        return best;
    }
}

public class SynthTests
{
    [Fact]
    public void LimiterHoldsTheCeilingAndLeavesQuietPassagesAlone()
    {
        const int rate = 8000;
        var s = new float[rate];
        for (var i = 0; i < s.Length; i++)
        {
            // The first 2000 samples swing to 3, far over the ceiling, and the other 6000 to 0.2,
            // well under it.
            var loud = i < rate / 4 ? 3f : 0.2f;
            s[i] = loud * Synth.Sine(220.0 * i / rate);
        }
        // A range of an array is a copy, so limiting in place leaves this snapshot alone. These
        // samples start 5900 after the loud part, over 14 release times of 400 samples, when the
        // gain should have recovered.
        var quietBefore = s[^100..];
        Synth.Limit(s, rate, 0.9f, releaseSeconds: 0.05);
        Assert.True(Synth.Peak(s) <= 0.9f + 1e-6f);
        Assert.Equal(quietBefore, s[^100..], new ToleranceComparer(0.002f));
    }

    [Fact]
    public void SoftClipKeepsQuietSamplesAndBendsLoudOnesUnderTheCeiling()
    {
        // The first two values lie under the 0.7 threshold and must come back exactly; the others
        // lie over it and must keep their sign and stay within 0.98, even 50.
        float[] s = [0.5f, -0.69f, 0.9f, -3f, 50f];
        Synth.SoftClip(s, 0.7f, 0.98f);
        Assert.Equal(0.5f, s[0]);
        Assert.Equal(-0.69f, s[1]);
        Assert.InRange(s[2], 0.7f, 0.98f);
        Assert.InRange(s[3], -0.98f, -0.9f);
        Assert.InRange(s[4], 0.9f, 0.98f);
    }

    [Fact]
    public void FoldedLoopCarriesItsTailOntoItsStart()
    {
        // With a loop length of 5, the two samples beyond it are added to the first two: 1 + 6 = 7
        // and 2 + 0.5 = 2.5.
        float[] rendered = [1, 2, 3, 4, 5, 6, 0.5f];
        Assert.Equal([7f, 2.5f, 3, 4, 5], Synth.FoldLoop(rendered, 5));
    }

    [Fact]
    public void RotatedLoopIsTheSameCycleStartingAtAZeroCrossing()
    {
        // The sign changes twice, from 0.1 to -0.05 and from -0.2 to 0.3. The expected start is
        // -0.05, the sample nearest zero, and the three samples before it move to the end in
        // order.
        float[] loop = [0.8f, 0.5f, 0.1f, -0.05f, -0.6f, -0.2f, 0.3f, 0.9f];
        var rotated = (float[])loop.Clone();
        Synth.RotateToZeroCrossing(rotated);
        Assert.Equal([-0.05f, -0.6f, -0.2f, 0.3f, 0.9f, 0.8f, 0.5f, 0.1f], rotated);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values equal within a tolerance can differ in their bits, so one constant keeps the rule
        /// that equal values hash alike.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
