/*
 * Compares the state of the running game with what a scenario line expects. Each check reads its
 * words once and returns a closure that looks at the game afresh on every call and changes
 * nothing, so it can be evaluated repeatedly until it holds. The result carries both the verdict
 * and what was found, which explains a failure. Checks on objects go through the shared path
 * helpers and report a miss when the path names nothing; the others read the runtime or the
 * recorded analytics, vibration and ad requests.
 */
using System.Globalization;
using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Audio;
using Corvalane.Engine.Physics;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Ui;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Scenarios;

/// <summary>The checks the runner knows: what follows `expect` (or `until`) and when it holds.</summary>
internal static class ScenarioChecks
{
    /// <summary>
    /// Absorbs float rounding: a float 0.3 widened to double is about 0.300000012, which still
    /// equals a written 0.3 within this margin. It applies to fields, volume and time scale when
    /// the line gives no tolerance.
    /// </summary>
    private const double FieldTolerance = 0.0001;
    /// <summary>
    /// In metres, thus one centimetre, for `position` and `near`.
    /// </summary>
    private const double DistanceTolerance = 0.01;

    public static void RegisterAll()
    {
        // `active` reads the object's own flag and `shown` also takes its ancestors into account.
        // A switched-on object under a switched-off parent is active but not shown.
        ScenarioLines.RegisterCheck("active", a => ObjectFlag(a, o => o.ActiveSelf));
        ScenarioLines.RegisterCheck("shown", a => ObjectFlag(a, o => o.ActiveInHierarchy));
        ScenarioLines.RegisterCheck("interactable", a => ComponentFlag<Button>(a, "button", b => b.Interactable));
        ScenarioLines.RegisterCheck("kinematic", a => ComponentFlag<RigidBody>(a, "rigid body", b => b.IsKinematic));
        ScenarioLines.RegisterCheck("control", Control);
        ScenarioLines.RegisterCheck("field", Field);
        ScenarioLines.RegisterCheck("text", Text);
        ScenarioLines.RegisterCheck("position", Position);
        ScenarioLines.RegisterCheck("near", Near);
        ScenarioLines.RegisterCheck("flag", Flag);
        ScenarioLines.RegisterCheck("sound", Sound);
        ScenarioLines.RegisterCheck("listener", Listener);
        ScenarioLines.RegisterCheck("timescale", TimeScale);
        ScenarioLines.RegisterCheck("scene", SceneName);
        ScenarioLines.RegisterCheck("controls", Controls);
        // The checks from here on read the store, the log or the recorded requests and resolve no
        // path, so they do not depend on a loaded scene. Keep the flag off any check that reads
        // scene objects.
        ScenarioLines.RegisterCheck("store", Store, afterQuit: true);
        ScenarioLines.RegisterCheck("log", Log, afterQuit: true);
        ScenarioLines.RegisterCheck("nolog", NoLog, afterQuit: true);
        ScenarioLines.RegisterCheck("event", Event, afterQuit: true);
        ScenarioLines.RegisterCheck("progression", Progression, afterQuit: true);
        ScenarioLines.RegisterCheck("vibrated", Vibrated, afterQuit: true);
        ScenarioLines.RegisterCheck("ad", Ad, afterQuit: true);
    }

    // ---- objects ----

    /// <summary>The check run on the object a path names; when the path names none, the miss says why.</summary>
    private static Func<ScenarioContext, CheckResult> OnObject(ScenarioPath path, Func<SceneObject, CheckResult> check) =>
        c => c.Object(path, out var miss) is { } o ? check(o) : CheckResult.Nothing(miss);

    /// <summary>`PATH true|false`: <paramref name="check"/> compares the named object's flag with the wanted value.</summary>
    private static Func<ScenarioContext, CheckResult> PathFlag(LineArgs a, Func<SceneObject, bool, CheckResult> check)
    {
        a.Expect(2, 2, "PATH true|false");
        var path = a.Path(0);
        var want = a.Bool(1);
        return OnObject(path, o => check(o, want));
    }

    /// <summary>
    /// The flag is read inside the closure, so each evaluation sees the object's present state.
    /// </summary>
    private static Func<ScenarioContext, CheckResult> ObjectFlag(LineArgs a, Func<SceneObject, bool> read) =>
        PathFlag(a, (o, want) => Is(read(o), want));

    /// <summary>
    /// An object without the component is a miss, not a false flag: `expect interactable PATH
    /// false` does not take a missing button for a disabled one.
    /// </summary>
    private static Func<ScenarioContext, CheckResult> ComponentFlag<T>(LineArgs a, string what, Func<T, bool> read) where T : Component =>
        PathFlag(a, (o, want) => o.Get<T>() is { } t ? Is(read(t), want) : CheckResult.Nothing($"'{o.Name}' has no {what}"));

    /// <summary>
    /// The search goes up the hierarchy, so the path may name any part below the object that
    /// carries the controller.
    /// </summary>
    private static Func<ScenarioContext, CheckResult> Control(LineArgs a) =>
        PathFlag(a, (o, want) => o.GetInParents<VehicleController>() is { } v
            ? Is(v.ControlEnabled, want)
            : CheckResult.Nothing($"neither '{o.Name}' nor its ancestors have a vehicle controller"));

    private static Func<ScenarioContext, CheckResult> Field(LineArgs a)
    {
        a.Expect(2, 3, "PATH VALUE [~TOL]");
        var path = a.Path(0);
        // Kept as the written word, since the type to compare it with is known only when the path
        // has been resolved.
        var want = a[1];
        var tolerance = a.Tolerance(2, FieldTolerance);
        return c =>
        {
            var target = c.Resolve(path);
            // The whole target is passed on, not just its message, so the mark for a path that can
            // never resolve goes with it. A field that holds null is found, and its null goes on
            // to the comparison.
            if (!target.Found)
                return CheckResult.Nothing(target);
            return CheckResult.Of(ScenarioValues.Matches(target.Value, want, tolerance), target.Value);
        };
    }

    private static Func<ScenarioContext, CheckResult> Text(LineArgs a)
    {
        a.Expect(2, 2, "PATH \"TEXT\"");
        var path = a.Path(0);
        var want = a.Quoted(1);
        return OnObject(path, o =>
        {
            // A label shows the text; a button with a caption and no label shows its own.
            var shown = o.Get<Label>()?.Text ?? o.Get<Button>()?.Text;
            // Only null moves on from label to button, or from button to the miss. An empty label
            // is a text, compared like any other, and hides the button's caption. The comparison
            // is exact, including case.
            return shown is null ? CheckResult.Nothing($"'{o.Name}' has no label") : CheckResult.Of(shown == want, shown);
        });
    }

    private static Func<ScenarioContext, CheckResult> Position(LineArgs a)
    {
        a.Expect(4, 5, "PATH X Y Z [~TOL]");
        var path = a.Path(0);
        var want = new Vector3((float)a.Number(1), (float)a.Number(2), (float)a.Number(3));
        var tolerance = a.Tolerance(4, DistanceTolerance);
        return OnObject(path, o =>
        {
            var at = o.Placement.Position;
            // The tolerance bounds the straight-line distance, not each axis: being off by 0.008
            // on two axes gives about 0.0113, which fails at the default 0.01.
            return CheckResult.Of(Vector3.Distance(at, want) <= tolerance, at);
        });
    }

    private static Func<ScenarioContext, CheckResult> Near(LineArgs a)
    {
        a.Expect(2, 3, "PATH OTHER [~TOL]");
        var path = a.Path(0);
        var other = a.Path(1);
        var tolerance = a.Tolerance(2, DistanceTolerance);
        return c =>
        {
            if (c.Object(path, out var miss) is not { } o)
                return CheckResult.Nothing(miss);
            // The variable for the miss is reused, as the first path has resolved by now. When
            // neither path resolves, the first one is reported.
            if (c.Object(other, out miss) is not { } p)
                return CheckResult.Nothing(miss);
            var apart = Vector3.Distance(o.Placement.Position, p.Placement.Position);
            return new CheckResult(apart <= tolerance, ScenarioWords.Number(apart) + " m apart");
        };
    }

    /// <summary>
    /// An object without an animation state is reported as a miss, so it does not satisfy a wanted
    /// `false`.
    /// </summary>
    private static Func<ScenarioContext, CheckResult> Flag(LineArgs a)
    {
        a.Expect(3, 3, "PATH NAME true|false");
        var path = a.Path(0);
        var name = a.Name(1);
        var want = a.Bool(2);
        return OnObject(path, o => o.Animation is { } animation
            ? Is(animation.GetBool(name), want)
            : CheckResult.Nothing($"'{o.Name}' has no animation state"));
    }

    private static Func<ScenarioContext, CheckResult> Sound(LineArgs a)
    {
        a.Expect(2, 2, "PATH playing|stopped|muted|unmuted");
        var path = a.Path(0);
        var state = a.OneOf(1, "playing", "stopped", "muted", "unmuted");
        return OnObject(path, o =>
        {
            if (o.Get<SoundSource>() is not { } s)
                return CheckResult.Nothing($"'{o.Name}' has no sound source");
            // The two pairs of words read separate properties: `playing` and `stopped` ignore
            // mute, and `muted` and `unmuted` ignore playback. For `stopped` the inner comparison
            // is false, so the check holds when IsPlaying is false.
            return state switch
            {
                "playing" or "stopped" => new CheckResult(s.IsPlaying == (state == "playing"), s.IsPlaying ? "playing" : "stopped"),
                _ => new CheckResult(s.Mute == (state == "muted"), s.Mute ? "muted" : "unmuted"),
            };
        });
    }

    // ---- the run as a whole ----

    private static Func<ScenarioContext, CheckResult> Listener(LineArgs a)
    {
        a.Expect(2, 3, "paused|running VOLUME [~TOL]");
        var paused = a.OneOf(0, "paused", "running") == "paused";
        var volume = a.Number(1, 0);
        var tolerance = a.Tolerance(2, FieldTolerance);
        return c =>
        {
            var audio = c.Runtime.Audio;
            // Both parts must hold. The text below gives both as found, so a failure shows which
            // one was off.
            var holds = audio.Paused == paused && Math.Abs(audio.MasterVolume - volume) <= tolerance;
            return new CheckResult(holds, (audio.Paused ? "paused " : "running ") + ScenarioWords.Number(audio.MasterVolume));
        };
    }

    /// <summary>
    /// A frozen game is checked with `timescale 0`.
    /// </summary>
    private static Func<ScenarioContext, CheckResult> TimeScale(LineArgs a)
    {
        a.Expect(1, 2, "VALUE [~TOL]");
        var want = a.Number(0);
        var tolerance = a.Tolerance(1, FieldTolerance);
        return c =>
        {
            var scale = c.Runtime.Clock.GameTimeScale;
            return CheckResult.Of(Math.Abs(scale - want) <= tolerance, scale);
        };
    }

    private static Func<ScenarioContext, CheckResult> SceneName(LineArgs a)
    {
        a.Expect(1, 1, "NAME");
        var want = a.Name(0);
        // A scene that has been unloaded counts as none, the same rule the path resolver follows.
        return c => c.Runtime.Scene is { Unloaded: false } s
            ? CheckResult.Of(s.Name == want, s.Name)
            : new CheckResult(false, "no scene loaded");
    }

    private static Func<ScenarioContext, CheckResult> Controls(LineArgs a)
    {
        a.Expect(1, 1, "touch|tilt|wheel|joystick");
        // Takes all four words, while the `controls` action sets only touch and wheel. Comparing
        // enum values and turning the found mode back into a word keeps the message in the line's
        // own vocabulary.
        var want = ScenarioActions.ModeOf(a.OneOf(0, "touch", "tilt", "wheel", "joystick"));
        return c =>
        {
            var mode = MobileControls.Of(c.Runtime).Mode;
            return new CheckResult(mode == want, ScenarioActions.WordOf(mode));
        };
    }

    private static Func<ScenarioContext, CheckResult> Store(LineArgs a)
    {
        a.Expect(2, 2, "KEY VALUE");
        var key = a.Name(0);
        var want = a.Int(1);
        return c =>
        {
            // The key is looked up without a test for its presence, so the comparison rests on
            // whatever GetInt returns.
            var value = c.Runtime.Store.GetInt(key);
            return CheckResult.Of(value == want, value);
        };
    }

    private static Func<ScenarioContext, CheckResult> Log(LineArgs a)
    {
        a.Expect(1, 2, "\"TEXT\" [N]");
        var line = a.Quoted(0);
        // Without a number one occurrence is enough; with one the count must be exact. `log "TEXT"
        // 2` fails on three, and `log "TEXT" 0` asks the same as `nolog`.
        var times = OptionalTimes(a, 1);
        return c => Times(c.Runtime.Log.Count(line), times);
    }

    private static Func<ScenarioContext, CheckResult> NoLog(LineArgs a)
    {
        a.Expect(1, 1, "\"TEXT\"");
        var line = a.Quoted(0);
        // Covers the log up to this moment only; a line written later does not undo a check that
        // has passed.
        return c => Times(c.Runtime.Log.Count(line), 0);
    }

    private static Func<ScenarioContext, CheckResult> Event(LineArgs a)
    {
        a.Expect(1, 2, "\"ID\" [N]");
        // Recorded entries begin with this word, so it is put before the id. Entries are compared
        // whole: "a:b" matches "design a:b" but not "design a:b:c".
        var recorded = "design " + a.Quoted(0);
        var times = OptionalTimes(a, 1);
        return c => Times(Matching(c.Analytics.Events, recorded), times);
    }

    private static Func<ScenarioContext, CheckResult> Progression(LineArgs a)
    {
        a.Expect(2, 2, "start|complete|fail N");
        // The closing space keeps `start` from matching a longer word that begins the same way.
        var prefix = "progression " + a.OneOf(0, "start", "complete", "fail") + " ";
        // The score is compared as text, so it is written in the invariant culture, where the
        // machine's settings cannot change the minus sign.
        var score = a.Int(1).ToString(CultureInfo.InvariantCulture);
        return c =>
        {
            // The recorded event ends with its score, after the last space.
            var sent = new List<string>();
            foreach (var e in c.Analytics.Events)
            {
                // From "progression complete 3 1200" this keeps "1200"; anything between the
                // prefix and the last space is ignored.
                if (e.StartsWith(prefix, StringComparison.Ordinal))
                    sent.Add(e[(e.LastIndexOf(' ') + 1)..]);
            }
            var got = sent.Count == 0 ? "none sent" : "scores " + string.Join(", ", sent);
            // One matching event among those sent is enough; neither its position nor the number
            // of events matters.
            return new CheckResult(sent.Contains(score), got);
        };
    }

    private static Func<ScenarioContext, CheckResult> Vibrated(LineArgs a)
    {
        a.Expect(1, 2, "MS [N]");
        var ms = a.Int(0, 0);
        var times = OptionalTimes(a, 1);
        // The duration must match exactly. With requests of 40, 40 and 25, `vibrated 40` and
        // `vibrated 40 2` hold, and `vibrated 40 1` does not.
        return c => Times(Matching(c.Vibration.Requests, ms), times);
    }

    private static Func<ScenarioContext, CheckResult> Ad(LineArgs a)
    {
        a.Expect(2, 2, "interstitial|rewarded|banner-show|banner-hide|init N");
        var kind = a.OneOf(0, "interstitial", "rewarded", "banner-show", "banner-hide", "init");
        var want = a.Int(1, 0);
        // The counter is chosen while the line is read, so the closure only has to call it. The
        // list of words above limits the last arm to `init`.
        Func<RecordingAds, int> count = kind switch
        {
            "interstitial" => ads => ads.Interstitials,
            "rewarded" => ads => ads.RewardedRequests,
            "banner-show" => ads => ads.BannerShows,
            "banner-hide" => ads => ads.BannerHides,
            _ => ads => ads.Inits,
        };
        return c =>
        {
            // The counters are not reset here, so N is the total recorded so far and must be met
            // exactly; 0 asks that there was no such request.
            var n = count(c.Ads);
            return CheckResult.Count(n == want, n);
        };
    }

    /// <summary>How many of the recorded entries equal <paramref name="wanted"/>.</summary>
    private static int Matching<T>(List<T> recorded, T wanted) where T : IEquatable<T>
    {
        var n = 0;
        foreach (var r in recorded)
        {
            if (r.Equals(wanted))
                n++;
        }
        return n;
    }

    /// <summary>
    /// Reports the value found, not the verdict: `active PATH false` on an active object fails and
    /// shows true.
    /// </summary>
    private static CheckResult Is(bool value, bool want) => CheckResult.Of(value == want, value);

    /// <summary>The count a line may end with (`[N]`), or null when it leaves it out.</summary>
    private static int? OptionalTimes(LineArgs a, int index) => a.Count > index ? a.Int(index, 0) : null;

    /// <summary>Exactly <paramref name="times"/> when given, at least once otherwise.</summary>
    private static CheckResult Times(int n, int? times) => CheckResult.Count(times is { } t ? n == t : n > 0, n);
}
