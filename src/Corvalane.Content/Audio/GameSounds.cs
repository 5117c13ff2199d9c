/*
 * Synthesises the game's sounds from oscillators, filtered noise and envelopes. A clip holds a
 * name, a length and a function that takes the sample rate; when called, it allocates a buffer,
 * lets a builder write into it and passes it through one of three finishers, for effects, loops or
 * music. Builders either compute every sample themselves or add notes through the small
 * instruments near the end. Phases given to Synth's oscillators are in cycles, not radians, and
 * times are in seconds. Static initialisers run in textual order, so the clip lists must stay
 * below the clips they hold.
 */
using Corvalane.Engine;
using Corvalane.Engine.Audio;

namespace Corvalane.Content.Audio;

/// <summary>
/// Every sound of the game, made in code. Each clip has a fixed length and renders only when the audio output
/// asks for its samples. Effects are mixed loud and limited; loops are cut seamless; music sits under the effects.
/// </summary>
public static class GameSounds
{
    /// <summary>A sound source of a scene, under <paramref name="parent"/>, playing <paramref name="clip"/>.</summary>
    public static SoundSource Source(Scene s, SceneObject parent, string name, SoundClip clip, float volume, bool loop = false)
    {
        var source = s.Create<SoundSource>(name, parent);
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    // ---- driving ----

    /// <summary>Diesel idle; loop it and follow the speed with the source's pitch.</summary>
    public static readonly SoundClip EngineHum = CrossfadedLoop("engine-hum", 1.0, tail: 0.1, equalPower: false, peak: 0.8f, EngineHumSamples);
    public static readonly SoundClip Horn = Effect("horn", 0.7, HornSamples);

    /// <summary>The horn held down: the same two tones, seamless.</summary>
    public static readonly SoundClip HornLoop = CrossfadedLoop("horn-loop", 1.0, tail: 0.05, equalPower: false, peak: 0.85f, HornLoopSamples);
    /// <summary>
    /// The second of its two clicks starts at 9 ms and lasts at most 50 ms, so it ends just inside
    /// these 60 ms.
    /// </summary>
    public static readonly SoundClip IndicatorClick = Effect("indicator-click", 0.06, IndicatorClickSamples);

    /// <summary>The indicator's tick and tock, seamless.</summary>
    public static readonly SoundClip IndicatorLoop = new("indicator-loop", 0.8, IndicatorLoopSamples);
    public static readonly SoundClip Crash = Effect("crash", 1.0, CrashSamples);
    public static readonly SoundClip WaypointChime = Effect("waypoint-chime", 0.9, WaypointChimeSamples);

    // ---- the level's clock and outcome ----

    public static readonly SoundClip ClockTick = Effect("clock-tick", 0.12, ClockTickSamples);
    public static readonly SoundClip WinJingle = Effect("win-jingle", 1.8, WinJingleSamples);
    public static readonly SoundClip LossJingle = Effect("loss-jingle", 2.0, LossJingleSamples);

    // ---- zombies ----

    public static readonly SoundClip ZombieGroan1 = Groan("zombie-groan-1", 1.6, 11, 95, 380, 520);
    public static readonly SoundClip ZombieGroan2 = Groan("zombie-groan-2", 1.9, 23, 78, 320, 450);
    /// <summary>
    /// The one groan whose vowel sweeps downwards, from 450 to 340 Hz; the other two sweep upwards.
    /// </summary>
    public static readonly SoundClip ZombieGroan3 = Groan("zombie-groan-3", 1.3, 37, 110, 450, 340);
    public static readonly SoundClip ZombieScream = Effect("zombie-scream", 0.9, ScreamSamples);
    public static readonly SoundClip ZombieHit = Effect("zombie-hit", 0.5, ZombieHitSamples);

    // ---- the graveyard ----

    public static readonly SoundClip GraveyardWind = CrossfadedLoop("graveyard-wind", 8.0, tail: 0.6, equalPower: true, peak: 0.7f, WindSamples);
    public static readonly SoundClip Crows = Effect("crows", 2.2, CrowSamples);
    public static readonly SoundClip Thunder = Effect("thunder", 5.0, ThunderSamples);

    // ---- music ----

    private const double LevelBeat = 60.0 / 70;
    /// <summary>
    /// Seconds a beat at 100 beats a minute: 0.6 s, so the sixteen-beat loop lasts 9.6 s. The
    /// level's 70 a minute gives about 13.7 s.
    /// </summary>
    private const double MenuBeat = 60.0 / 100;

    /// <summary>Four slow bars in A minor, for driving.</summary>
    public static readonly SoundClip LevelMusic = MusicLoop("level-music", LevelBeat, tail: 3.0, LevelMusicSamples);

    /// <summary>Four lighter bars in C major, for the menu.</summary>
    public static readonly SoundClip MenuMusic = MusicLoop("menu-music", MenuBeat, tail: 2.0, MenuMusicSamples);

    public static IReadOnlyList<SoundClip> ZombieGroans { get; } = [ZombieGroan1, ZombieGroan2, ZombieGroan3];

    /// <summary>The clips made to loop seamlessly (music included).</summary>
    public static IReadOnlyList<SoundClip> Loops { get; } = [EngineHum, HornLoop, IndicatorLoop, GraveyardWind, LevelMusic, MenuMusic];

    public static IReadOnlyList<SoundClip> Music { get; } = [LevelMusic, MenuMusic];

    /// <summary>
    /// Kept by hand: a new clip must be added here, or Named won't find it.
    /// </summary>
    public static IReadOnlyList<SoundClip> All { get; } =
    [
        EngineHum, Horn, HornLoop, IndicatorClick, IndicatorLoop, Crash, WaypointChime, ClockTick, WinJingle,
        LossJingle, ZombieGroan1, ZombieGroan2, ZombieGroan3, ZombieScream, ZombieHit, GraveyardWind, Crows,
        Thunder, LevelMusic, MenuMusic,
    ];

    /// <summary>The clip of that name, or null.</summary>
    public static SoundClip? Named(string name)
    {
        // An exact, case-sensitive match, in list order.
        foreach (var c in All)
        {
            if (c.Name == name)
                return c;
        }
        return null;
    }

    // ---- making and finishing ----

    /// <summary>A one-shot effect of that length: the builder plays into a silent buffer, then it is finished as an effect.</summary>
    private static SoundClip Effect(string name, double seconds, Action<float[], int> play) =>
        new(name, seconds, rate =>
        {
            // Starts at zero, which the instruments rely on because they add to what is there.
            var buffer = new float[Synth.SampleCount(rate, seconds)];
            play(buffer, rate);
            return FinishEffect(buffer, rate);
        });

    /// <summary>
    /// A seamless loop of that length: the builder plays the loop and a tail past its end, and the tail is
    /// crossfaded back over the start.
    /// </summary>
    private static SoundClip CrossfadedLoop(string name, double seconds, double tail, bool equalPower, float peak, Action<float[], int> play) =>
        new(name, seconds, rate =>
        {
            var loop = Synth.SampleCount(rate, seconds);
            // The builder sees the longer buffer and so plays on past the loop's end. An
            // equal-power fade suits noise, whose two ends are unrelated; a linear one suits tones
            // that meet in phase, which would swell under equal power.
            var buffer = new float[loop + Synth.SampleCount(rate, tail)];
            play(buffer, rate);
            return FinishLoop(Synth.CrossfadeLoop(buffer, loop, equalPower), peak);
        });

    /// <summary>Sixteen beats of music; the echo and reverb ringing past the end are folded back over the start.</summary>
    private static SoundClip MusicLoop(string name, double beat, double tail, Action<float[], int> play) =>
        new(name, 16 * beat, rate =>
        {
            // Sixteen beats are the four bars of four that both music builders write; a change to
            // their bar count has to be made here too.
            var loop = Synth.SampleCount(rate, 16 * beat);
            var buffer = new float[loop + Synth.SampleCount(rate, tail)];
            play(buffer, rate);
            return FinishMusic(Synth.FoldLoop(buffer, loop), rate);
        });

    /// <summary>A groan: one voice with its own seed, pitch and vowel sweep.</summary>
    private static SoundClip Groan(string name, double seconds, int seed, double pitch, double formantFrom, double formantTo) =>
        Effect(name, seconds, (buffer, rate) => GroanSamples(buffer, rate, seconds, seed, pitch, formantFrom, formantTo));

    /// <summary>
    /// Works in place. The peak is first raised to 1.2, above full scale, so that the limiter has
    /// something to hold down to 0.92; that makes the quieter parts louder as well.
    /// </summary>
    private static float[] FinishEffect(float[] buffer, int rate)
    {
        Synth.FadeEdges(buffer, rate);
        Synth.Normalize(buffer, 1.2f);
        Synth.Limit(buffer, rate, 0.92f);
        return buffer;
    }

    /// <summary>
    /// Works in place on a buffer whose end already meets its start. Because of that, the final
    /// rotation can move the starting point without opening a seam. The level is set before the
    /// clipping, since how much is clipped depends on it.
    /// </summary>
    private static float[] FinishLoop(float[] loop, float peak)
    {
        Synth.Normalize(loop, peak);
        Synth.SoftClip(loop);
        Synth.RotateToZeroCrossing(loop);
        return loop;
    }

    /// <summary>
    /// Levels by RMS, not by peak, so a track with sharp attacks and one of smooth pads come out
    /// about equally strong. The length passed to the rotation is a twentieth of a second, 2,400
    /// samples at 48,000 Hz.
    /// </summary>
    private static float[] FinishMusic(float[] loop, int rate)
    {
        Synth.NormalizeRms(loop, 0.07f);
        Synth.SoftClip(loop, 0.4f, 0.55f);
        Synth.RotateToZeroCrossing(loop, rate / 20);
        return loop;
    }

    // ---- driving sounds ----

    private static void EngineHumSamples(float[] buffer, int rate)
    {
        var n = buffer.Length;
        var noise = new NoiseSource(5);
        var rumble = new Biquad(FilterKind.LowPass, rate, 180);
        var knock = new Biquad(FilterKind.BandPass, rate, 1800, 1.2);
        // In hertz. A whole, even number keeps the harmonics and the half-rate tone at whole
        // cycles over the one-second loop, so the tones meet at the seam and just the noise needs
        // the crossfade.
        const double firing = 36;
        // Twelve harmonics, 36 to 432 Hz, each from a random starting phase; from a common phase
        // they would pile up into one sharp peak a cycle.
        Span<double> phases = stackalloc double[12];
        for (var h = 0; h < phases.Length; h++)
            phases[h] = noise.Range(0, 1);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            var tone = 0.0;
            for (var h = 1; h <= phases.Length; h++)
            {
                // Falls with the harmonic's number, with the second and third lifted: 1 for the
                // first, about 0.75 for the second, 0.52 for the third and 0.29 for the fourth.
                var amp = (h is 2 or 3 ? 1.4 : 1.0) / Math.Pow(h, 0.9);
                tone += amp * Math.Sin(2 * Math.PI * (h * firing * t + phases[h - 1]));
            }
            // An octave below the firing rate, at 18 Hz.
            var sub = 0.45 * Math.Sin(2 * Math.PI * firing / 2 * t);
            // Runs from 0 to 1 and peaks once a firing. The fourth power narrows it: a quarter of
            // a cycle after the peak it is 0.5 to the fourth, about 0.06.
            var pulse = Math.Pow(0.5 + 0.5 * Math.Cos(2 * Math.PI * firing * t), 4);
            var white = noise.Next();
            // Keeps at least 0.3 of its level between firings, so the rumble swells without
            // stopping.
            var growl = rumble.Process(white) * (0.3 + 0.7 * pulse);
            // The further eighth power leaves a brief tick at each peak: an eighth of a cycle away
            // the pulse is still 0.53, but this factor is below 0.01.
            var clatter = knock.Process(white) * Math.Pow(pulse, 8);
            buffer[i] = (float)(0.35 * tone + sub + 2.2 * growl + 0.25 * clatter);
        }
    }

    /// <summary>
    /// Shared by the single horn and its loop, which differ just in the envelope.
    /// </summary>
    private static void HornTones(float[] buffer, int rate, Func<double, float> envelope)
    {
        // Two notes, each doubled 2 Hz apart, so each pair beats twice a second. Whole hertz
        // values fit whole cycles and whole beats into the one-second loop; a fractional one would
        // not meet itself at the seam.
        ReadOnlySpan<double> tones = [370, 466, 372, 464];
        var body = new Biquad(FilterKind.BandPass, rate, 900, 0.8);
        var soft = new Biquad(FilterKind.LowPass, rate, 3200);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            var s = 0f;
            foreach (var hz in tones)
                s += Synth.Square(hz * t, hz / rate);
            // The quarter keeps the sum of four tones at the size of one. The envelope comes after
            // the filters, so it shapes their ringing too.
            buffer[i] = soft.Process(body.Process(s * 0.25f)) * envelope(t);
        }
    }

    private static void HornSamples(float[] buffer, int rate)
    {
        HornTones(buffer, rate, t => Synth.Adsr(t, 0.55, 0.015, 0.05, 0.85f, 0.12));
    }

    /// <summary>
    /// A constant envelope, so the level is the same on both sides of the seam.
    /// </summary>
    private static void HornLoopSamples(float[] buffer, int rate) => HornTones(buffer, rate, _ => 1f);

    /// <summary>
    /// Adds one click at the given second: a burst of bright noise over a short tone that lasts a
    /// little longer.
    /// </summary>
    private static void Click(float[] buffer, int rate, double at, double bodyHz, float gain, int seed)
    {
        var noise = new NoiseSource(seed);
        var bright = new Biquad(FilterKind.HighPass, rate, 2500);
        var start = Synth.SampleCount(rate, at);
        // At most 50 ms, cut at the buffer's end. A start past the end makes the length negative,
        // and the loop then doesn't run.
        var length = Math.Min(buffer.Length - start, Synth.SampleCount(rate, 0.05));
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / rate;
            var snap = bright.Process(noise.Next()) * Synth.Percussive(t, 0.0003, 0.003);
            var body = Synth.Sine(bodyHz * t) * Synth.Percussive(t, 0.0005, 0.008);
            buffer[start + i] += gain * (snap + 0.8f * body);
        }
    }

    private static void IndicatorClickSamples(float[] buffer, int rate)
    {
        Click(buffer, rate, 0, 1300, 1f, 3);
        Click(buffer, rate, 0.009, 900, 0.5f, 4);
    }

    private static float[] IndicatorLoopSamples(int rate)
    {
        // Must equal the length given to the IndicatorLoop clip. The clicks are 0.4 s apart, half
        // the loop, so tick and tock stay even across the seam. The later one is over by about
        // 0.452 s, so the loop ends in silence and needs no crossfade.
        var loop = Synth.SampleCount(rate, 0.8);
        var buffer = new float[loop];
        Click(buffer, rate, 0.002, 1400, 1f, 3);
        Click(buffer, rate, 0.402, 1000, 0.8f, 4);
        return FinishLoop(buffer, 0.8f);
    }

    private static void CrashSamples(float[] buffer, int rate)
    {
        var noise = new NoiseSource(17);
        var crunch = new Biquad(FilterKind.LowPass, rate, 700);
        // Six random pitches with random decays, unrelated to one another, which makes them sound
        // like struck metal and not like a note.
        Span<double> partials = stackalloc double[6];
        Span<double> decays = stackalloc double[6];
        for (var k = 0; k < partials.Length; k++)
        {
            partials[k] = noise.Range(300, 2400);
            decays[k] = noise.Range(0.1f, 0.45f);
        }
        var rattle = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            // The integral of a gliding frequency, in cycles: its slope is 90 - 55 * e^(-t /
            // 0.15), so the thud starts at 35 Hz and rises towards 90.
            var thudPhase = 90 * t - 55 * 0.15 * (1 - Math.Exp(-t / 0.15));
            var thud = Synth.Sine(thudPhase) * Synth.Percussive(t, 0.002, 0.18);
            var white = noise.Next();
            var hit = crunch.Process(white) * Synth.Percussive(t, 0.001, 0.12);
            var metal = 0f;
            for (var k = 0; k < partials.Length; k++)
                metal += Synth.Sine(partials[k] * t) * Synth.Percussive(t, 0.001, decays[k]);
            // Between 0.08 and 0.65 s, rare noise peaks set off a rattle. The extra draw happens
            // just inside that window, as the time tests come first.
            if (t > 0.08 && t < 0.65 && noise.Next() > 0.9993f)
                rattle = 1f;
            // Falls by a fixed share a sample and halves in about 173 samples, 3.6 ms at 48,000
            // Hz.
            rattle *= 0.996f;
            buffer[i] = thud + 1.4f * hit + 0.12f * metal + 0.25f * rattle * white;
        }
        Synth.Reverb(buffer, rate, 0.12f);
    }

    private static void WaypointChimeSamples(float[] buffer, int rate)
    {
        // Two MIDI notes seven semitones apart, a rising fifth; the second enters while the first
        // still rings.
        Bell(buffer, rate, 0, Synth.NoteHz(88), 0.7f, 0.35);
        Bell(buffer, rate, 0.1, Synth.NoteHz(95), 0.8f, 0.4);
        Synth.Reverb(buffer, rate, 0.2f);
    }

    // ---- clock and outcome ----

    private static void ClockTickSamples(float[] buffer, int rate)
    {
        var noise = new NoiseSource(9);
        var bright = new Biquad(FilterKind.HighPass, rate, 2000);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            var snap = bright.Process(noise.Next()) * Synth.Percussive(t, 0.0005, 0.004);
            // Two tones, the lower one decaying more slowly, give the tick its wooden knock under
            // the burst of noise.
            var wood = Synth.Sine(1800 * t) * Synth.Percussive(t, 0.0005, 0.012)
                + 0.6f * Synth.Sine(950 * t) * Synth.Percussive(t, 0.001, 0.025);
            buffer[i] = snap + wood;
        }
    }

    private static void WinJingleSamples(float[] buffer, int rate)
    {
        // Climbs a C major chord, C, E, G and the C above; the last note is held and doubled by a
        // bell.
        Pluck(buffer, rate, 0.00, 0.14, Synth.NoteHz(72), 0.6f);
        Pluck(buffer, rate, 0.12, 0.14, Synth.NoteHz(76), 0.6f);
        Pluck(buffer, rate, 0.24, 0.14, Synth.NoteHz(79), 0.6f);
        Pluck(buffer, rate, 0.38, 1.0, Synth.NoteHz(84), 0.8f);
        Bell(buffer, rate, 0.38, Synth.NoteHz(84), 0.35f, 0.9);
        // The same chord an octave lower, starting together with the top note at 0.38 s.
        foreach (var note in (ReadOnlySpan<int>)[60, 64, 67])
            Pluck(buffer, rate, 0.38, 1.0, Synth.NoteHz(note), 0.3f);
        Synth.Reverb(buffer, rate, 0.25f);
    }

    private static void LossJingleSamples(float[] buffer, int rate)
    {
        // Four notes falling a semitone at a time, 0.38 s apart; the last is about twice as long
        // and is the one with vibrato.
        Brass(buffer, rate, 0.00, 0.33, Synth.NoteHz(67), 0f);
        Brass(buffer, rate, 0.38, 0.33, Synth.NoteHz(66), 0f);
        Brass(buffer, rate, 0.76, 0.33, Synth.NoteHz(65), 0f);
        Brass(buffer, rate, 1.14, 0.70, Synth.NoteHz(64), 0.025f);
        Synth.Reverb(buffer, rate, 0.2f);
    }

    // ---- zombies ----

    private static void GroanSamples(float[] buffer, int rate, double seconds, int seed, double pitch, double formantFrom, double formantTo)
    {
        var noise = new NoiseSource(seed);
        var first = new Biquad(FilterKind.BandPass, rate, formantFrom, 5);
        // Two band-pass filters act as the formants of a vowel; the second stays at 2.2 times the
        // first through the sweep.
        var second = new Biquad(FilterKind.BandPass, rate, formantFrom * 2.2, 6);
        var chest = new Biquad(FilterKind.LowPass, rate, 260);
        var top = new Biquad(FilterKind.LowPass, rate, 2000);
        var wobble = 0f;
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            var u = t / seconds;
            // Follows the noise by a tiny step a sample, which leaves a slow random drift.
            wobble += (noise.Next() - wobble) * 0.0005f;
            // Sinks by 15% over the clip, with a 6% waver 3.1 times a second and the drift on top.
            // A groan at 95 Hz is near 81 at its end, before the waver and drift.
            var hz = pitch * (1 - 0.15 * u) * (1 + 0.06 * Math.Sin(2 * Math.PI * 3.1 * t) + 0.5 * wobble);
            // Summed sample by sample, because the pitch changes: multiplying the current pitch by
            // the time would make the phase jump.
            phase += hz / rate;
            // The sweep is slow, so retuning on every 64th sample follows it closely enough and
            // spares the cost of new coefficients on the rest.
            if ((i & 63) == 0)
            {
                var f = formantFrom + (formantTo - formantFrom) * u;
                first.Tune(FilterKind.BandPass, rate, f, 5);
                second.Tune(FilterKind.BandPass, rate, f * 2.2, 6);
            }
            // The phase is in cycles, so this sine turns once in two cycles of the voice.
            // Alternate cycles differ in strength, between 0.4 and 1, which gives a rough tone an
            // octave down.
            var growl = 0.7 + 0.3 * Math.Sin(Math.PI * phase);
            var source = (float)(Synth.Saw(phase, hz / rate) * 0.7 * growl) + noise.Next() * 0.45f;
            var voice = first.Process(source) + 0.5f * second.Process(source) + 0.6f * chest.Process(source);
            buffer[i] = top.Process(voice) * Synth.Swell(t, seconds, 0.35);
        }
        Synth.Reverb(buffer, rate, 0.15f);
    }

    private static void ScreamSamples(float[] buffer, int rate)
    {
        var noise = new NoiseSource(41);
        var f1 = new Biquad(FilterKind.BandPass, rate, 850, 6);
        var f2 = new Biquad(FilterKind.BandPass, rate, 1300, 7);
        var f3 = new Biquad(FilterKind.BandPass, rate, 2700, 8);
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            // Rises from 330 to 450 Hz in the first 0.25 s, then falls to 380 over the remaining
            // 0.65. The two add up to the clip's 0.9 s, so a new length needs new numbers here.
            var contour = t < 0.25 ? 330 + 120 * t / 0.25 : 450 - 70 * (t - 0.25) / 0.65;
            var hz = contour * (1 + 0.03 * Math.Sin(2 * Math.PI * 7 * t));
            phase += hz / rate;
            var source = Synth.Saw(phase, hz / rate) + noise.Next() * 0.3f;
            var voice = f1.Process(source) + 0.8f * f2.Process(source) + 0.4f * f3.Process(source);
            buffer[i] = voice * Synth.Adsr(t, 0.72, 0.04, 0.1, 0.8f, 0.16);
        }
        Synth.Reverb(buffer, rate, 0.12f);
    }

    private static void ZombieHitSamples(float[] buffer, int rate)
    {
        var noise = new NoiseSource(43);
        var squelch = new Biquad(FilterKind.BandPass, rate, 1200, 2);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            // The wet noise slides from 1,200 Hz down towards 300; after 50 ms it is near 630.
            if ((i & 31) == 0)
                squelch.Tune(FilterKind.BandPass, rate, 300 + 900 * Math.Exp(-t / 0.05), 2);
            // The slope is the pitch: 50 Hz at the start, rising towards 110.
            var thudPhase = 110 * t - 60 * 0.08 * (1 - Math.Exp(-t / 0.08));
            var thud = Synth.Sine(thudPhase) * Synth.Percussive(t, 0.002, 0.08);
            var wet = squelch.Process(noise.Next()) * Synth.Percussive(t, 0.002, 0.06);
            buffer[i] = thud + 1.5f * wet;
        }
    }

    // ---- graveyard ----

    private static void WindSamples(float[] buffer, int rate)
    {
        var n = buffer.Length;
        var noise = new NoiseSource(29);
        var howl = new Biquad(FilterKind.BandPass, rate, 500, 3);
        var whistle = new Biquad(FilterKind.BandPass, rate, 900, 8);
        var low = new Biquad(FilterKind.LowPass, rate, 200);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / rate;
            // Slow sines of unrelated rates move the filters, the howl between 50 and 950 Hz and
            // the whistle between 500 and 1,300. They don't complete whole cycles in the 8 s loop,
            // so the start and end differ and the crossfade has to join them.
            if ((i & 31) == 0)
            {
                howl.Tune(FilterKind.BandPass, rate, 500 + 300 * Math.Sin(2 * Math.PI * 0.13 * t) + 150 * Math.Sin(2 * Math.PI * 0.31 * t + 1), 3);
                whistle.Tune(FilterKind.BandPass, rate, 900 + 400 * Math.Sin(2 * Math.PI * 0.07 * t + 2), 8);
            }
            // Stays between 0 and 1, as the two swings of 0.3 and 0.2 add up to the 0.5 they are
            // centred on.
            var gust = 0.5 + 0.3 * Math.Sin(2 * Math.PI * 0.11 * t) + 0.2 * Math.Sin(2 * Math.PI * 0.23 * t + 2);
            var white = noise.Next();
            // The low noise is left out of the gusts, so a lull doesn't fall silent.
            buffer[i] = (float)(gust * (howl.Process(white) + 0.5 * whistle.Process(white)) + 0.5 * low.Process(white));
        }
    }

    private static void CrowSamples(float[] buffer, int rate)
    {
        Caw(buffer, rate, 0.10, 600, 51);
        Caw(buffer, rate, 0.60, 560, 52);
        Caw(buffer, rate, 1.15, 585, 53);
        // The echo comes before the reverb, so the repeated caws get the reverb as well.
        Synth.Echo(buffer, rate, 0.23, 0.25f, 0.3f);
        Synth.Reverb(buffer, rate, 0.3f);
    }

    /// <summary>
    /// Adds one caw: a buzzing voice and some breath through two fixed formants.
    /// </summary>
    private static void Caw(float[] buffer, int rate, double at, double pitch, int seed)
    {
        const double length = 0.28;
        var noise = new NoiseSource(seed);
        var f1 = new Biquad(FilterKind.BandPass, rate, 1100, 3);
        var f2 = new Biquad(FilterKind.BandPass, rate, 1900, 4);
        var rasp = new Biquad(FilterKind.LowPass, rate, 120);
        var start = Synth.SampleCount(rate, at);
        // 0.34 s from the start, or less at the buffer's end.
        var count = Math.Min(buffer.Length - start, Synth.SampleCount(rate, length + 0.06));
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            var white = noise.Next();
            var hz = pitch * (1 - 0.1 * t / length);
            phase += hz / rate;
            // Noise below 120 Hz shakes the strength of the buzz, which makes the voice hoarse.
            var roughness = 0.6f + 4f * rasp.Process(white);
            var source = Synth.Saw(phase, hz / rate) * roughness + white * 0.3f;
            var voice = f1.Process(source) + 0.7f * f2.Process(source);
            buffer[start + i] += voice * Synth.Adsr(t, length - 0.06, 0.01, 0.06, 0.7f, 0.06);
        }
    }

    private static void ThunderSamples(float[] buffer, int rate)
    {
        var noise = new NoiseSource(61);
        var crack = new Biquad(FilterKind.HighPass, rate, 800);
        var deep = new Biquad(FilterKind.LowPass, rate, 120);
        var mid = new Biquad(FilterKind.LowPass, rate, 400);
        var brown = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            var white = noise.Next();
            // A leaky running sum, which favours the low frequencies. The leak stops it from
            // wandering off: a constant input settles at 0.1 / 0.005, 20 times its value.
            brown = brown * 0.995f + white * 0.1f;
            // The product of two slow sines of different rates gives an uneven roll, between 0.4
            // and 1.
            var roll = 0.7 + 0.3 * Math.Sin(2 * Math.PI * 0.9 * t) * Math.Sin(2 * Math.PI * 1.7 * t + 1);
            var rumble = deep.Process(brown) * Synth.Percussive(t, 0.25, 1.4) * (float)roll;
            // Runs 20 ms behind the crack, so the thunder opens with the snap, then the body, then
            // the slow rumble.
            var body = mid.Process(white) * Synth.Percussive(t - 0.02, 0.05, 0.5);
            var snap = crack.Process(white) * Synth.Percussive(t, 0.002, 0.05);
            buffer[i] = 6f * rumble + 0.6f * body + 0.5f * snap;
        }
        Synth.Reverb(buffer, rate, 0.3f, 0.95f);
    }

    // ---- music ----

    private static void LevelMusicSamples(float[] buffer, int rate)
    {
        const double beat = LevelBeat;
        // MIDI notes, one chord a bar: A minor, F major, D minor and E major. The E major leads
        // back to A minor when the loop comes round.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [50, 53, 57], [52, 56, 59]];
        // The chords' lowest notes, an octave down.
        int[] roots = [45, 41, 38, 40];
        int[] melody = [76, 72, 69, 68];
        // Eight half-beat steps, which fill one bar of four beats.
        int[] pattern = [0, 1, 2, 1, 3, 2, 1, 2];
        for (var bar = 0; bar < 4; bar++)
        {
            // The bar's first second. The last bar starts at beat 12 and ends with the loop at 16;
            // what rings on lands in the tail.
            var t0 = bar * 4 * beat;
            var chord = chords[bar];
            Pad(buffer, rate, t0, 4 * beat, chord, 0.16f);
            // Held for 1.8 of its 2 beats, so the next bass note has a fresh attack.
            Bass(buffer, rate, t0, 1.8 * beat, Synth.NoteHz(roots[bar]), 0.5f);
            Bass(buffer, rate, t0 + 2 * beat, 1.8 * beat, Synth.NoteHz(roots[bar]), 0.4f);
            Arpeggio(buffer, rate, t0, beat, chord, pattern, 0.13f);
            Bell(buffer, rate, t0, Synth.NoteHz(melody[bar]), 0.12f, 1.2);
            // A strong beat and a weaker one 0.26 s later, like a heartbeat.
            Kick(buffer, rate, t0, 0.35f);
            Kick(buffer, rate, t0 + 0.3 * beat, 0.22f);
        }
        // Repeats three quarters of a beat later, about 0.64 s, so the echoes fall between the
        // half-beat plucks. It runs over the tail too, and those echoes are folded into the loop's
        // start.
        Synth.Echo(buffer, rate, 0.75 * beat, 0.3f, 0.2f);
        Synth.Reverb(buffer, rate, 0.3f, 0.9f);
    }

    private static void MenuMusicSamples(float[] buffer, int rate)
    {
        const double beat = MenuBeat;
        // C major, A minor, F major and G major, one a bar; the G leads back to C.
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] roots = [48, 45, 41, 43];
        // Two notes a bar, on its first and third beats.
        int[] melody = [76, 79, 72, 74, 77, 76, 74, 71];
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 1];
        for (var bar = 0; bar < 4; bar++)
        {
            var t0 = bar * 4 * beat;
            var chord = chords[bar];
            Pad(buffer, rate, t0, 4 * beat, chord, 0.08f);
            for (var q = 0; q < 4; q++)
            {
                // The third beat plays the fifth above the root, seven semitones up.
                var root = roots[bar] + (q == 2 ? 7 : 0);
                Bass(buffer, rate, t0 + q * beat, 0.8 * beat, Synth.NoteHz(root), 0.4f);
                // Falls halfway between beats. The seed runs from 0 to 15 over the loop, so no two
                // hats in it share a seed.
                Hat(buffer, rate, t0 + (q + 0.5) * beat, 0.12f, bar * 4 + q);
            }
            Arpeggio(buffer, rate, t0, beat, chord, pattern, 0.16f);
            Bell(buffer, rate, t0, Synth.NoteHz(melody[bar * 2]), 0.14f, 0.8);
            Bell(buffer, rate, t0 + 2 * beat, Synth.NoteHz(melody[bar * 2 + 1]), 0.12f, 0.8);
            Kick(buffer, rate, t0, 0.3f);
            Kick(buffer, rate, t0 + 2 * beat, 0.25f);
        }
        Synth.Reverb(buffer, rate, 0.22f, 0.75f);
    }

    // ---- instruments: each adds one note into the buffer ----

    private static void Pluck(float[] buffer, int rate, double at, double length, double hz, float gain)
    {
        var start = Synth.SampleCount(rate, at);
        // Leaves 0.6 s beyond the note's length for it to ring, cut at the buffer's end.
        var count = Math.Min(buffer.Length - start, Synth.SampleCount(rate, length + 0.6));
        Span<Partial> partials = stackalloc Partial[6];
        // Higher harmonics are weaker and die sooner: the first decays in 0.25 s, the sixth in
        // about 0.09, so the note starts bright and turns mellow, as a plucked string does.
        for (var h = 1; h <= partials.Length; h++)
            partials[h - 1] = new Partial(rate, h * hz, 1.0 / h, 1 / (2.5 * (1 + 0.6 * h)));
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            var s = 0.0;
            for (var h = 0; h < partials.Length; h++)
                s += partials[h].Next();
            buffer[start + i] += (float)s * gain * Synth.Adsr(t, length, 0.003, 0.05, 1f, 0.25);
        }
    }

    /// <summary>A decaying sine made by rotation, cheap enough for many notes.</summary>
    private struct Partial(int rate, double hz, double amplitude, double decay)
    {
        private readonly double cos = Math.Cos(2 * Math.PI * hz / rate);
        private readonly double sin = Math.Sin(2 * Math.PI * hz / rate);
        /// <summary>
        /// The factor for one sample; after decay seconds the amplitude has fallen to 1/e, about
        /// 37%.
        /// </summary>
        private readonly double fall = Math.Exp(-1 / (decay * rate));
        /// <summary>
        /// The point starts on the real axis, so the first value is 0 and the sine begins without a
        /// click.
        /// </summary>
        private double re = amplitude;
        private double im;

        /// <summary>
        /// Returns the current sine value, then turns the point by one sample's angle and shrinks
        /// it. It changes the struct, so call it on the stored element: a copy would advance and
        /// leave the original where it was.
        /// </summary>
        public double Next()
        {
            var value = im;
            // Held aside because the next line still needs the old re.
            var r = re * cos - im * sin;
            im = (re * sin + im * cos) * fall;
            re = r * fall;
            return value;
        }
    }

    /// <summary>
    /// The bar's chord plucked a half-beat a note, an octave up, in the order the pattern gives (chord tones
    /// 0 to 2; a 3 plays the root).
    /// </summary>
    private static void Arpeggio(float[] buffer, int rate, double at, double beat, int[] chord, int[] pattern, float gain)
    {
        for (var step = 0; step < pattern.Length; step++)
        {
            // The chord has three notes, so a 3 can't be used as an index and is handled apart.
            var note = pattern[step] == 3 ? chord[0] + 12 : chord[pattern[step]] + 12;
            Pluck(buffer, rate, at + step * beat / 2, beat / 2, Synth.NoteHz(note), gain);
        }
    }

    private static void Bell(float[] buffer, int rate, double at, double hz, float gain, double decay)
    {
        // The upper partials at 2.76 and 5.4 times the pitch fit no harmonic series, which gives
        // the metallic ring; they are also weaker and fade sooner.
        ReadOnlySpan<double> ratios = [1, 2.0, 2.76, 5.4];
        ReadOnlySpan<double> amps = [1, 0.5, 0.35, 0.15];
        ReadOnlySpan<double> decays = [1, 0.6, 0.4, 0.25];
        Span<Partial> partials = stackalloc Partial[ratios.Length];
        for (var k = 0; k < ratios.Length; k++)
            partials[k] = new Partial(rate, ratios[k] * hz, amps[k], decay * decays[k]);
        var start = Synth.SampleCount(rate, at);
        // After five decay times the slowest partial is down to e^-5, under 1%, so the cut isn't
        // heard.
        var count = Math.Min(buffer.Length - start, Synth.SampleCount(rate, decay * 5));
        // A 2 ms ramp, 96 samples at 48,000 Hz, to soften the start.
        var attack = Synth.SampleCount(rate, 0.002);
        for (var i = 0; i < count; i++)
        {
            var s = 0.0;
            for (var k = 0; k < partials.Length; k++)
                s += partials[k].Next();
            buffer[start + i] += (float)s * gain * Math.Min(1f, (float)i / attack);
        }
    }

    /// <summary>
    /// Holds the chord as a soft background with a slow attack, ringing 0.8 s beyond its length and
    /// so into the next bar.
    /// </summary>
    private static void Pad(float[] buffer, int rate, double at, double length, int[] chord, float gain)
    {
        var start = Synth.SampleCount(rate, at);
        var count = Math.Min(buffer.Length - start, Synth.SampleCount(rate, length + 0.8));
        // The chord is summed apart, so one filter serves all its notes and doesn't touch what the
        // buffer already holds. The count sizes an array here, so the start must not lie past the
        // buffer's end.
        var note = new float[count];
        foreach (var midi in chord)
        {
            var hz = Synth.NoteHz(midi);
            for (var i = 0; i < count; i++)
            {
                var t = (double)i / rate;
                // Two saws 0.3% below and above the pitch beat slowly against each other: at 440
                // Hz, about 2.6 times a second. The offset of 0.3 of a cycle keeps their jumps
                // from coinciding at the start.
                note[i] += Synth.Saw(hz * 0.997 * t, hz / rate) + Synth.Saw(hz * 1.003 * t + 0.3, hz / rate);
            }
        }
        var soft = new Biquad(FilterKind.LowPass, rate, 900);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            buffer[start + i] += soft.Process(note[i]) * gain * 0.3f * Synth.Adsr(t, length, 0.4, 0.3, 0.8f, 0.8);
        }
    }

    private static void Bass(float[] buffer, int rate, double at, double length, double hz, float gain)
    {
        var start = Synth.SampleCount(rate, at);
        var count = Math.Min(buffer.Length - start, Synth.SampleCount(rate, length + 0.15));
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            // The quiet triangle an octave up lets the note be heard on small speakers that lose
            // the low sine.
            var s = Synth.Sine(hz * t) + 0.3f * Synth.Triangle(2 * hz * t);
            buffer[start + i] += s * gain * Synth.Adsr(t, length, 0.01, 0.2, 0.7f, 0.15);
        }
    }

    private static void Kick(float[] buffer, int rate, double at, float gain)
    {
        var start = Synth.SampleCount(rate, at);
        var count = Math.Min(buffer.Length - start, Synth.SampleCount(rate, 0.5));
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            // The pitch drops from 110 Hz towards 45 with a time constant of 40 ms, which makes
            // the thump.
            var phase = 45 * t + 65 * 0.04 * (1 - Math.Exp(-t / 0.04));
            buffer[start + i] += Synth.Sine(phase) * Synth.Percussive(t, 0.002, 0.12) * gain;
        }
    }

    private static void Hat(float[] buffer, int rate, double at, float gain, int seed)
    {
        // Each hat has its own filter and noise, so one doesn't depend on those before it.
        var noise = new NoiseSource(100 + seed);
        var bright = new Biquad(FilterKind.HighPass, rate, 7000);
        var start = Synth.SampleCount(rate, at);
        var count = Math.Min(buffer.Length - start, Synth.SampleCount(rate, 0.15));
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            buffer[start + i] += bright.Process(noise.Next()) * Synth.Percussive(t, 0.001, 0.03) * gain;
        }
    }

    private static void Brass(float[] buffer, int rate, double at, double length, double hz, float vibrato)
    {
        var start = Synth.SampleCount(rate, at);
        var count = Math.Min(buffer.Length - start, Synth.SampleCount(rate, length + 0.15));
        var wah = new Biquad(FilterKind.LowPass, rate, 400, 2);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            var env = Synth.Adsr(t, length, 0.04, 0.1, 0.75f, 0.12);
            // The filter opens with the loudness, from 300 Hz up to 1,800 at full level, so louder
            // is also brighter, as on a brass instrument.
            if ((i & 31) == 0)
                wah.Tune(FilterKind.LowPass, rate, 300 + 1500 * env, 2);
            // The vibrato sets in after 0.2 s: until then Max holds the sine at zero. A depth of
            // 0.025 sways the pitch by 2.5% each way, and 0 leaves it steady.
            var f = hz * (1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * Math.Max(0, t - 0.2)));
            phase += f / rate;
            buffer[start + i] += wah.Process(Synth.Saw(phase, f / rate)) * env;
        }
    }
}
