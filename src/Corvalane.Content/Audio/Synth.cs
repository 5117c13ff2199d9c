namespace Corvalane.Content.Audio;

/// <summary>A seeded white-noise source (xorshift), so every render of a sound is the same.</summary>
public struct NoiseSource(int seed)
{
    private uint state = (uint)seed * 2654435761u | 1u;

    /// <summary>The next sample, uniform in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A uniform value in [min, max).</summary>
    public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
}

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>A two-pole filter (the usual cookbook shapes); its cutoff may be moved while it runs.</summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public Biquad(FilterKind kind, int sampleRate, double hz, double q = 0.7071) => Tune(kind, sampleRate, hz, q);

    public void Tune(FilterKind kind, int sampleRate, double hz, double q = 0.7071)
    {
        var w = 2 * Math.PI * Math.Clamp(hz, 10, sampleRate * 0.45) / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        double nb0, nb1, nb2;
        switch (kind)
        {
            case FilterKind.LowPass:
                nb0 = (1 - cos) / 2;
                nb1 = 1 - cos;
                nb2 = nb0;
                break;
            case FilterKind.HighPass:
                nb0 = (1 + cos) / 2;
                nb1 = -(1 + cos);
                nb2 = nb0;
                break;
            default:
                nb0 = alpha;
                nb1 = 0;
                nb2 = -alpha;
                break;
        }
        b0 = (float)(nb0 / a0);
        b1 = (float)(nb1 / a0);
        b2 = (float)(nb2 / a0);
        a1 = (float)(-2 * cos / a0);
        a2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    public void Run(float[] buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = Process(buffer[i]);
    }
}

/// <summary>
/// The building blocks of the game's sounds: oscillators, envelopes, filters, echo and reverb, mixing and
/// a limiter. Everything works on mono float buffers at a given sample rate and is deterministic.
/// </summary>
public static class Synth
{
    public static int SampleCount(int sampleRate, double seconds) => (int)Math.Round(seconds * sampleRate);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    // ---- oscillators (phase in cycles) ----

    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    public static float Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>A band-limited sawtooth; dt is the phase step per sample (hz / rate).</summary>
    public static float Saw(double phase, double dt)
    {
        var p = phase - Math.Floor(phase);
        return (float)(2 * p - 1 - PolyBlep(p, dt));
    }

    /// <summary>A band-limited square wave.</summary>
    public static float Square(double phase, double dt)
    {
        var p = phase - Math.Floor(phase);
        var q = p + 0.5;
        q -= Math.Floor(q);
        return (float)((p < 0.5 ? 1 : -1) + PolyBlep(p, dt) - PolyBlep(q, dt));
    }

    private static double PolyBlep(double p, double dt)
    {
        if (p < dt)
        {
            var t = p / dt;
            return t + t - t * t - 1;
        }
        if (p > 1 - dt)
        {
            var t = (p - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    // ---- envelopes (time in seconds) ----

    /// <summary>A linear attack then an exponential decay with the given time constant.</summary>
    public static float Percussive(double t, double attack, double decay)
    {
        if (t < 0)
            return 0;
        if (t < attack)
            return (float)(t / attack);
        return (float)Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, decay to a sustain level, hold until the note's length, then release.</summary>
    public static float Adsr(double t, double length, double attack, double decay, float sustain, double release)
    {
        if (t < 0)
            return 0;
        double level;
        if (t < attack)
            level = t / attack;
        else if (t < attack + decay)
            level = 1 - (1 - sustain) * (t - attack) / decay;
        else
            level = sustain;
        if (t > length)
        {
            var held = Adsr(length, double.PositiveInfinity, attack, decay, sustain, release);
            return (float)Math.Max(0, held * (1 - (t - length) / release));
        }
        return (float)level;
    }

    /// <summary>A rise and fall over the whole length (raised sine, with an adjustable peak position).</summary>
    public static float Swell(double t, double length, double peakAt = 0.5)
    {
        if (t <= 0 || t >= length)
            return 0;
        var u = t / length;
        var x = u < peakAt ? u / peakAt * 0.5 : 0.5 + (u - peakAt) / (1 - peakAt) * 0.5;
        return (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * x));
    }

    // ---- effects ----

    /// <summary>A feedback echo mixed into the buffer.</summary>
    public static void Echo(float[] buffer, int sampleRate, double delaySeconds, float feedback, float mix)
    {
        var d = Math.Max(1, SampleCount(sampleRate, delaySeconds));
        var line = new float[d];
        var at = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var delayed = line[at];
            line[at] = buffer[i] + delayed * feedback;
            at = (at + 1) % d;
            buffer[i] += delayed * mix;
        }
    }

    /// <summary>A small room reverb (four combs into two all-passes), mixed into the buffer.</summary>
    public static void Reverb(float[] buffer, int sampleRate, float mix, float roomSize = 0.8f, float damping = 0.35f)
    {
        ReadOnlySpan<double> combTimes = [0.0297, 0.0371, 0.0411, 0.0437];
        ReadOnlySpan<double> passTimes = [0.005, 0.0017];
        var wet = new float[buffer.Length];
        foreach (var time in combTimes)
        {
            var line = new float[Math.Max(1, SampleCount(sampleRate, time * (0.6 + roomSize * 0.8)))];
            var at = 0;
            var low = 0f;
            var feedback = 0.7f + 0.25f * roomSize;
            for (var i = 0; i < buffer.Length; i++)
            {
                var y = line[at];
                low = y * (1 - damping) + low * damping;
                line[at] = buffer[i] + low * feedback;
                at = (at + 1) % line.Length;
                wet[i] += y * 0.25f;
            }
        }
        foreach (var time in passTimes)
        {
            var line = new float[Math.Max(1, SampleCount(sampleRate, time))];
            var at = 0;
            for (var i = 0; i < wet.Length; i++)
            {
                var delayed = line[at];
                var x = wet[i];
                line[at] = x + delayed * 0.5f;
                at = (at + 1) % line.Length;
                wet[i] = delayed - x * 0.5f;
            }
        }
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] += wet[i] * mix;
    }

    // ---- mixing and level ----

    /// <summary>Adds a source into the destination at a sample offset, clipped to the destination's length.</summary>
    public static void MixInto(float[] destination, float[] source, int offset, float gain = 1f)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if (j < 0)
                continue;
            if (j >= destination.Length)
                break;
            destination[j] += source[i] * gain;
        }
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        var peak = 0f;
        foreach (var s in buffer)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0)
            return 0;
        double sum = 0;
        foreach (var s in buffer)
            sum += s * s;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    public static void Scale(float[] buffer, float gain)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }

    /// <summary>Scales the buffer so its loudest sample reaches the given peak (a silent buffer stays silent).</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var p = Peak(buffer);
        if (p > 1e-9f)
            Scale(buffer, peak / p);
    }

    /// <summary>Scales the buffer to the given RMS level.</summary>
    public static void NormalizeRms(float[] buffer, float rms)
    {
        var r = Rms(buffer);
        if (r > 1e-9f)
            Scale(buffer, rms / r);
    }

    /// <summary>
    /// A peak limiter: the gain drops at once to keep every sample within the ceiling and recovers over the
    /// release time. Nothing leaves it above the ceiling.
    /// </summary>
    public static void Limit(float[] buffer, int sampleRate, float ceiling = 0.95f, double releaseSeconds = 0.08)
    {
        var recover = (float)(1 - Math.Exp(-1 / (releaseSeconds * sampleRate)));
        var gain = 1f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var a = Math.Abs(buffer[i]);
            if (a * gain > ceiling)
                gain = ceiling / a;
            buffer[i] *= gain;
            gain += (1 - gain) * recover;
        }
    }

    /// <summary>
    /// A memoryless soft clip: samples below the knee pass unchanged, louder ones bend towards the ceiling.
    /// Safe for loops, since it keeps no state across the seam.
    /// </summary>
    public static void SoftClip(float[] buffer, float knee = 0.7f, float ceiling = 0.98f)
    {
        var room = ceiling - knee;
        for (var i = 0; i < buffer.Length; i++)
        {
            var a = Math.Abs(buffer[i]);
            if (a <= knee)
                continue;
            var bent = knee + room * MathF.Tanh((a - knee) / room);
            buffer[i] = MathF.CopySign(bent, buffer[i]);
        }
    }

    /// <summary>Short linear fades at both ends so a one-shot starts and ends on silence.</summary>
    public static void FadeEdges(float[] buffer, int sampleRate, double fadeIn = 0.002, double fadeOut = 0.02)
    {
        var n = Math.Min(buffer.Length, SampleCount(sampleRate, fadeIn));
        for (var i = 0; i < n; i++)
            buffer[i] *= (float)i / n;
        n = Math.Min(buffer.Length, SampleCount(sampleRate, fadeOut));
        for (var i = 0; i < n; i++)
            buffer[buffer.Length - 1 - i] *= (float)i / n;
    }

    // ---- loops ----

    /// <summary>
    /// Makes a loop of the given length from a render that runs past it: what rings on after the loop's end
    /// (release tails, echoes) is added back onto its start, exactly as it would sound when looping.
    /// </summary>
    public static float[] FoldLoop(float[] rendered, int loopLength)
    {
        var loop = new float[loopLength];
        for (var i = 0; i < rendered.Length; i++)
            loop[i % loopLength] += rendered[i];
        return loop;
    }

    /// <summary>
    /// Makes a loop of the given length from a render that runs on for a fade: the overrun is faded into the
    /// loop's start. Equal-power suits noisy sounds, linear suits sounds that repeat exactly.
    /// </summary>
    public static float[] CrossfadeLoop(float[] rendered, int loopLength, bool equalPower)
    {
        var fade = Math.Min(rendered.Length - loopLength, loopLength);
        var loop = new float[loopLength];
        Array.Copy(rendered, loop, loopLength);
        for (var i = 0; i < fade; i++)
        {
            var u = (i + 0.5) / fade;
            var fin = equalPower ? Math.Sin(u * Math.PI / 2) : u;
            var fout = equalPower ? Math.Cos(u * Math.PI / 2) : 1 - u;
            loop[i] = (float)(rendered[i] * fin + rendered[loopLength + i] * fout);
        }
        return loop;
    }

    /// <summary>
    /// Turns a loop round so it begins at a quiet zero crossing near its start; it loops exactly as before.
    /// </summary>
    public static void RotateToZeroCrossing(float[] loop, int searchLength = int.MaxValue)
    {
        if (loop.Length < 2)
            return;
        // The seam as it stands is a candidate too: a loop that already starts and ends in silence stays put.
        var best = 0;
        var bestLevel = Math.Abs(loop[^1]) + Math.Abs(loop[0]);
        if (bestLevel < 1e-4f)
            return;
        var end = Math.Min(loop.Length, searchLength);
        for (var i = 1; i < end; i++)
        {
            if ((loop[i - 1] < 0) == (loop[i] < 0))
                continue;
            var level = Math.Abs(loop[i - 1]) + Math.Abs(loop[i]);
            if (level < bestLevel)
            {
                bestLevel = level;
                best = i;
            }
            if (level < 1e-4f)
                break;
        }
        if (best == 0)
            return;
        var head = loop[..best];
        Array.Copy(loop, best, loop, 0, loop.Length - best);
        Array.Copy(head, 0, loop, loop.Length - best, best);
    }
}
