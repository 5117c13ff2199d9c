/*
 * Turns the scenario lines that prepare, advance or act on the game into steps. Each handler works
 * in two phases: it first reads and converts the words of its line, then returns a closure that
 * does the work against a ScenarioContext when the step runs. Misspelled lines are therefore
 * refused before any step acts, while whatever depends on the scene, such as a path, is looked up
 * only at run time. A closure answers Done or Fail with a reason. State goes into the runtime and
 * its recorded services, and time moves only through the host, so the order of lines matters.
 */
using System.Collections;
using System.Reflection;
using Corvalane.Engine;
using Corvalane.Engine.Platform;
using Corvalane.Engine.Ui;
using Corvalane.Packages.Vehicles;

namespace Corvalane.Scenarios;

/// <summary>The lines that set the stage, move time and act, as the runner knows them.</summary>
internal static class ScenarioActions
{
    public static void RegisterAll()
    {
        ScenarioLines.RegisterAction("store", Store);
        ScenarioLines.RegisterAction("network", Network);
        ScenarioLines.RegisterAction("ads", Ads);
        ScenarioLines.RegisterAction("seed", Seed);
        ScenarioLines.RegisterAction("controls", Controls);
        ScenarioLines.RegisterAction("load", Load);
        ScenarioLines.RegisterAction("frames", Frames);
        ScenarioLines.RegisterAction("wait", Wait);
        ScenarioLines.RegisterAction("call", Call);
        ScenarioLines.RegisterAction("set", Set);
        // One handler serves both words; the lambda fixes the flag because a registered handler
        // receives only the line's arguments.
        ScenarioLines.RegisterAction("activate", a => Activate(a, true));
        ScenarioLines.RegisterAction("deactivate", a => Activate(a, false));
        ScenarioLines.RegisterAction("click", Click);
        ScenarioLines.RegisterAction("key", Key);
        ScenarioLines.RegisterAction("steer", Steer);
        ScenarioLines.RegisterAction("quit", Quit);
    }

    /// <summary>A step that always succeeds once it has acted.</summary>
    private static Func<ScenarioContext, StepOutcome> Done(Action<ScenarioContext> act) => c =>
    {
        act(c);
        return StepOutcome.Done;
    };

    /// <summary>A step on the object a path names; it fails with the miss when the path names none.</summary>
    private static Func<ScenarioContext, StepOutcome> OnObject(ScenarioPath path, Func<SceneObject, StepOutcome> act) =>
        c => c.Object(path, out var miss) is { } o ? act(o) : StepOutcome.Fail(miss.Problem!);

    // ---- setting the stage ----

    private static Func<ScenarioContext, StepOutcome> Store(LineArgs a)
    {
        // The value is read as a whole number, and the step touches the runtime's store rather
        // than the scene, so no scene has to be loaded first.
        a.Expect(2, 2, "KEY VALUE");
        var key = a.Name(0);
        var value = a.Int(1);
        return Done(c => c.Runtime.Store.SetInt(key, value));
    }

    private static Func<ScenarioContext, StepOutcome> Network(LineArgs a)
    {
        a.Expect(1, 1, "on|off");
        var reach = a.OneOf(0, "on", "off") == "on" ? Reachability.ViaLocalNetwork : Reachability.NotReachable;
        return Done(c => c.Network.Reachability = reach);
    }

    private static Func<ScenarioContext, StepOutcome> Ads(LineArgs a)
    {
        a.Expect(2, 2, "rewarded earn|fail|close|nofill` or `ads interstitial ready|none");
        // The first word decides which words may stand second, so `ads interstitial earn` is
        // refused although `earn` is a word of the other form. Each form sets its own property and
        // leaves the other's setting alone.
        if (a.OneOf(0, "rewarded", "interstitial") == "interstitial")
        {
            var ready = a.OneOf(1, "ready", "none") == "ready";
            return Done(c => c.Ads.InterstitialReady = ready);
        }
        // OneOf has already limited the word to these four, so the last arm stands for `nofill`. A
        // word added to the list needs its own arm, or it would silently become NoFill.
        var outcome = a.OneOf(1, "earn", "fail", "close", "nofill") switch
        {
            "earn" => RewardedOutcome.Earn,
            "fail" => RewardedOutcome.Fail,
            "close" => RewardedOutcome.Close,
            _ => RewardedOutcome.NoFill,
        };
        return Done(c => c.Ads.Rewarded = outcome);
    }

    /// <summary>
    /// The seed is handed over for the next scene, so this line belongs before the `load` it should
    /// affect.
    /// </summary>
    private static Func<ScenarioContext, StepOutcome> Seed(LineArgs a)
    {
        a.Expect(1, 1, "N");
        var seed = a.Int(0);
        return Done(c => c.Runtime.SeedNextScene(seed));
    }

    private static Func<ScenarioContext, StepOutcome> Controls(LineArgs a)
    {
        a.Expect(1, 1, "touch|wheel");
        var mode = ModeOf(a.OneOf(0, "touch", "wheel"));
        return Done(c => MobileControls.Of(c.Runtime).Mode = mode);
    }

    /// <summary>
    /// ScenarioChecks uses this table too. Any word not listed becomes Joystick, so callers must
    /// screen the word with OneOf first.
    /// </summary>
    public static ControlMode ModeOf(string word) => word switch
    {
        "touch" => ControlMode.TouchButtons,
        "tilt" => ControlMode.Tilt,
        "wheel" => ControlMode.SteeringWheel,
        _ => ControlMode.Joystick,
    };

    /// <summary>
    /// The reverse of ModeOf, used to report the mode found. A mode without a word falls back to
    /// its enum name, so a check can still say what it saw.
    /// </summary>
    public static string WordOf(ControlMode mode) => mode switch
    {
        ControlMode.TouchButtons => "touch",
        ControlMode.Tilt => "tilt",
        ControlMode.SteeringWheel => "wheel",
        ControlMode.Joystick => "joystick",
        _ => mode.ToString(),
    };

    // ---- moving time ----

    private static Func<ScenarioContext, StepOutcome> Load(LineArgs a)
    {
        a.Expect(1, 1, "SCENE");
        var name = a.Name(0);
        return c =>
        {
            // A name the build does not know fails with the exception's own message. Other
            // exceptions become a failed step only while the current scene has not started, that
            // is, while it is still being built; with no scene, or one already started, the filter
            // lets the exception pass to the caller.
            try
            {
                c.Host.Load(name);
            }
            catch (SceneNotInBuildException e)
            {
                return StepOutcome.Fail(e.Message);
            }
            catch (Exception e) when (c.Runtime.Scene is { Started: false })
            {
                return StepOutcome.Fail($"scene '{name}' failed to build: {e.GetType().Name}: {e.Message}");
            }
            return StepOutcome.Done;
        };
    }

    private static Func<ScenarioContext, StepOutcome> Frames(LineArgs a)
    {
        a.Expect(1, 1, "N");
        var n = a.Int(0, 0, ScenarioParser.MaxFrames);
        return Done(c => c.Host.Frames(n));
    }

    private static Func<ScenarioContext, StepOutcome> Wait(LineArgs a)
    {
        a.Expect(1, 2, "N [real]");
        var seconds = a.Number(0, 0, ScenarioParser.MaxSeconds);
        // The second word can only be `real`; OneOf is called for its refusal of anything else,
        // and its result is not needed.
        if (a.Count == 2)
        {
            a.OneOf(1, "real");
            return Done(c =>
            {
                var clock = c.Runtime.Clock;
                // The end lies a millionth of a second early, so that rounding in the summed frame
                // times cannot cost an extra frame. A wait of 0 ends before the first frame. Real
                // time runs on through a freeze, so this loop needs no frozen-frame count.
                var end = clock.RealTime + seconds - 1e-6;
                while (clock.RealTime < end)
                    c.Host.Frame();
            });
        }
        return c => WaitGame(c, seconds);
    }

    /// <summary>
    /// Steps until that many game seconds have passed. Frozen game time (scale 0) lets real time run on; a
    /// freeze that lasts the whole cap means nothing will lift it, and the wait fails rather than hang.
    /// </summary>
    private static StepOutcome WaitGame(ScenarioContext c, double seconds)
    {
        var clock = c.Runtime.Clock;
        // The same small allowance as in the real-time wait: if sixty frames of 1/60 s add up to
        // 0.9999999999, `wait 1` still ends after the sixtieth.
        var end = clock.GameTime + seconds - 1e-6;
        var frozen = 0;
        var frames = 0;
        while (clock.GameTime < end)
        {
            // Both limits are tested before stepping, so neither is ever exceeded. The first
            // counts consecutive frames without game time, the second counts all frames of this
            // wait and so also ends one whose game time merely crawls.
            if (frozen >= c.FrozenFrameCap || frames >= c.Host.FrameCap)
            {
                // Adding the allowance back gives the true remainder: `wait 2` stopped after half
                // a game second reports 1.5, not 1.499999.
                var left = ScenarioWords.Seconds(Math.Round(end + 1e-6 - clock.GameTime, 3), "game");
                // When both limits are reached together, the freeze is given as the reason. Frames
                // are turned into seconds at 60 a second, so 120 frozen frames read as 2.
                var why = frozen >= c.FrozenFrameCap
                    ? $"the game stayed frozen (time scale 0) for {ScenarioWords.Seconds(frozen / 60.0, "real")}"
                    : $"{frames} frames passed";
                return StepOutcome.Fail(
                    $"game time cannot pass: {why} with {left} still to wait; use `wait N real` or `until` past a freeze");
            }
            c.Host.Frame();
            frames++;
            // One frame in which game time moves starts the count again, so short freezes do not
            // add up to a failure.
            frozen = clock.DeltaTime > 0 ? 0 : frozen + 1;
        }
        return StepOutcome.Done;
    }

    // ---- acting ----

    private static Func<ScenarioContext, StepOutcome> Call(LineArgs a)
    {
        // Checked by hand because the number of arguments is open-ended, and it must come before
        // the first word is read.
        if (a.Count == 0)
            throw new ScenarioSyntaxException("'call' is written `call CLASS.OPERATION [ARG...]`");
        var path = a.Path(0);
        // The last step has to be a plain member name. A class step would name a component, and an
        // index has no meaning on an operation.
        if (path.Steps.Count == 0 || path.Steps[^1].IsClass || path.Steps[^1].Indices.Count > 0)
            throw new ScenarioSyntaxException($"'{path}' names no operation: write CLASS.OPERATION or PATH:CLASS.OPERATION");
        var operation = path.Steps[^1].Name;
        // The path is split in two: `call Door.Open 3` resolves `Door` when the step runs, looks
        // for `Open` on what it finds, and passes the one argument 3. The words stay unconverted
        // here, since the parameter types are known only once the component is.
        var owner = path.WithoutLastStep();
        var args = new ScenarioWord[a.Count - 1];
        for (var i = 1; i < a.Count; i++)
            args[i - 1] = a.Literal(i);
        return c =>
        {
            var target = c.Resolve(owner);
            if (!target.Found)
                return StepOutcome.Fail(target.Problem!);
            // A path to an object calls the first of its components that has the operation.
            IEnumerable<Component>? candidates = target.Value switch
            {
                Component one => [one],
                SceneObject o => o.Components,
                _ => null,
            };
            if (candidates is null)
                return StepOutcome.Fail($"{owner} is {ScenarioValues.Format(target.Value)}, not a component");
            // The search ends at the first component that has the operation by name. If none of
            // its overloads fits, the step fails there, and later components are not tried; a
            // component without the name leaves the problem null and the search goes on.
            foreach (var component in candidates)
            {
                if (FindOperation(component.GetType(), operation, args, out var values, out var problem) is { } method)
                    return Invoke(component, method, values!);
                if (problem is not null)
                    return StepOutcome.Fail(problem);
            }
            // Only a Component or a SceneObject gets past the test for candidates, so the cast
            // holds.
            var on = target.Value is Component comp ? comp.GetType().Name : $"any component of '{((SceneObject)target.Value!).Name}'";
            return StepOutcome.Fail($"{on} has no public operation '{operation}'");
        };
    }

    /// <summary>
    /// The public operation of that name whose parameters take the written arguments; null with a problem when
    /// the type has the operation but no overload fits, null without one when it has no such operation.
    /// </summary>
    private static MethodInfo? FindOperation(Type type, string name, ScenarioWord[] args, out object?[]? values, out string? problem)
    {
        values = null;
        problem = null;
        // Records that the name was seen, which separates a call with wrong arguments from a
        // missing operation.
        var any = false;
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (method.Name != name || method.IsGenericMethodDefinition)
                continue;
            any = true;
            var parameters = method.GetParameters();
            // Lengths must be equal, so optional parameters have to be written out as well. A call
            // without arguments fits only an overload without parameters.
            if (parameters.Length != args.Length)
                continue;
            var converted = new object?[args.Length];
            var fits = true;
            // Stops at the first word that does not convert. Results go to a fresh array for each
            // overload and reach the caller only after a full fit; if several overloads fit, the
            // first one reflection returns is taken.
            for (var i = 0; i < args.Length && fits; i++)
                fits = ScenarioValues.TryConvert(args[i], parameters[i].ParameterType, out converted[i]);
            if (fits)
            {
                values = converted;
                return method;
            }
        }
        if (any)
        {
            var written = args.Length == 0 ? "no arguments" : string.Join(" ", args.Select(w => w.ToString()));
            problem = $"{type.Name}.{name} cannot be called with {written}";
        }
        return null;
    }

    /// <summary>
    /// Only an exception thrown by the operation itself arrives wrapped in
    /// TargetInvocationException and is reported as a fault. One raised by reflection before the
    /// operation runs is not caught here.
    /// </summary>
    private static StepOutcome Invoke(Component component, MethodInfo method, object?[] values)
    {
        object? result;
        try
        {
            result = method.Invoke(component, values);
        }
        catch (TargetInvocationException e)
        {
            // As a button bound in the content: the fault ends the operation, goes to the log, and play goes on.
            component.Runtime.ReportFault(component, method.Name, e.InnerException ?? e);
            return StepOutcome.Done;
        }
        // Calling an iterator method only creates its enumerator; none of its body would run
        // unless the component started it as a sequence. Any other return value is dropped.
        if (result is TimedSequence routine)
            component.StartSequence(routine, method.Name);
        return StepOutcome.Done;
    }

    private static Func<ScenarioContext, StepOutcome> Set(LineArgs a)
    {
        a.Expect(2, 2, "PATH VALUE");
        var path = a.Path(0);
        // An index on the last step is allowed here, unlike in `call`, because an element of a
        // list can be written.
        if (path.Steps.Count == 0 || path.Steps[^1].IsClass)
            throw new ScenarioSyntaxException($"'{path}' names no field: write CLASS.FIELD or PATH:CLASS.FIELD");
        var word = a.Literal(1);
        return c =>
        {
            var target = c.Resolve(path);
            if (!target.Found)
                return StepOutcome.Fail(target.Problem!);
            // This test comes first because a path ending in an index carries a list and no
            // member. For `set Shop.Prices[2] 50` the resolver returns the list and index 2, and
            // the element is replaced, not the field holding the list.
            if (target.List is { } list)
                return SetElement(path, list, target.Index, word);
            // A path such as `Shop.child[0]` passes the syntax test but resolves to an object,
            // with neither list nor member, and ends here.
            if (target.Member is not { } member)
                return StepOutcome.Fail($"{path} is not a field");
            var type = ScenarioTypes.TypeOf(member);
            if (!ScenarioTypes.CanWrite(member))
                return StepOutcome.Fail($"{path} cannot be written");
            if (!ScenarioValues.TryConvert(word, type, out var value))
                return StepOutcome.Fail($"{path} holds {TypeName(type)}, which {word} is not");
            // For a path to an object, the holder is the component on which the resolver found the
            // member, not the object itself.
            ScenarioTypes.Write(member, target.Holder, value);
            return StepOutcome.Done;
        };
    }

    /// <summary>
    /// The resolver has just compared the index with the list's length, so it is not tested again.
    /// </summary>
    private static StepOutcome SetElement(ScenarioPath path, IList list, int index, ScenarioWord word)
    {
        var listType = list.GetType();
        // The word is converted to the element type: int for an int[], float for a List<float>,
        // and plain object for a list that declares none.
        var type = listType.IsArray ? listType.GetElementType()! :
            listType.IsGenericType ? listType.GetGenericArguments()[0] : typeof(object);
        // Refused up front, since assigning to an element of a read-only list throws.
        if (list.IsReadOnly && !listType.IsArray)
            return StepOutcome.Fail($"{path} cannot be written");
        if (!ScenarioValues.TryConvert(word, type, out var value))
            return StepOutcome.Fail($"{path} holds {TypeName(type)}, which {word} is not");
        list[index] = value;
        return StepOutcome.Done;
    }

    /// <summary>
    /// Wording for failure messages only, as in "holds a number, which fast is not".
    /// </summary>
    private static string TypeName(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Boolean => "true or false",
        TypeCode.String => "a text",
        TypeCode.Single or TypeCode.Double or TypeCode.Decimal => "a number",
        TypeCode.Int32 or TypeCode.Int64 or TypeCode.Int16 or TypeCode.Byte or TypeCode.SByte or TypeCode.UInt16
            or TypeCode.UInt32 or TypeCode.UInt64 => "a whole number",
        _ => "a " + type.Name,
    };

    /// <summary>
    /// The resolver finds names and tags among active objects only. To activate a hidden object,
    /// the path has to reach it another way, through a class, whose search falls back to inactive
    /// objects, or through `child[N]` of an active parent.
    /// </summary>
    private static Func<ScenarioContext, StepOutcome> Activate(LineArgs a, bool active)
    {
        a.Expect(1, 1, "PATH");
        var path = a.Path(0);
        return OnObject(path, o =>
        {
            o.SetActive(active);
            return StepOutcome.Done;
        });
    }

    /// <summary>
    /// The step fails only when the object or its button is missing. A press that was ignored still
    /// counts as done, so its effect has to be checked by a following line.
    /// </summary>
    private static Func<ScenarioContext, StepOutcome> Click(LineArgs a)
    {
        a.Expect(1, 1, "PATH");
        var path = a.Path(0);
        return OnObject(path, o =>
        {
            if (o.Get<Button>() is not { } button)
                return StepOutcome.Fail($"'{o.Name}' has no button");
            // A hidden or unusable button ignores the press, as it would under a finger.
            button.Click();
            return StepOutcome.Done;
        });
    }

    private static Func<ScenarioContext, StepOutcome> Key(LineArgs a)
    {
        a.Expect(1, 2, "back [FRAMES]");
        a.OneOf(0, "back");
        // At least one frame, because a key set and cleared with no frame between them would never
        // be seen by the game.
        var frames = a.Count > 1 ? a.Int(1, 1, ScenarioParser.MaxFrames) : 1;
        return Done(c =>
        {
            var input = c.Runtime.Input;
            // The enum is written as Engine.Key because the plain name means the Key method inside
            // this class. The key stays down for all the frames stepped below, and its release is
            // first seen by whatever frame a later line steps.
            input.SetKey(Engine.Key.Back, true);
            c.Host.Frames(frames);
            input.SetKey(Engine.Key.Back, false);
        });
    }

    /// <summary>
    /// No frame is stepped, so the input shows its effect only when a later line moves time.
    /// Nothing here brings the axis back to 0; `steer Horizontal 0` does.
    /// </summary>
    private static Func<ScenarioContext, StepOutcome> Steer(LineArgs a)
    {
        a.Expect(2, 2, "Horizontal|Vertical VALUE");
        var axis = a.OneOf(0, "Horizontal", "Vertical");
        var value = a.Number(1, -1, 1);
        return Done(c => c.Runtime.Input.SetAxis(axis, (float)value));
    }

    private static Func<ScenarioContext, StepOutcome> Quit(LineArgs a)
    {
        a.Expect(0, 0, "");
        return Done(c => c.Runtime.RequestQuit());
    }
}
