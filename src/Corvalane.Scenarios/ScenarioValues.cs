/*
 * Bridges the words of a scenario line and live .NET values in both directions. Format turns a
 * value into text for messages, and Matches falls back on that same text when no more specific
 * comparison applies, so changing how a value is shown also changes what a written text equals.
 * TryConvert goes the other way, from a word to a required type, and leaves the choice of type to
 * Infer when the target is plain object. Number parsing and formatting use the invariant culture.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvalane.Engine;

namespace Corvalane.Scenarios;

/// <summary>How the runner shows component values, compares them with written values, and converts written values.</summary>
public static class ScenarioValues
{
    /// <summary>
    /// The order of the arms matters: Vector3, the floating types and enums are also IFormattable,
    /// so they must be tested before that general arm. Numbers keep at most six decimals, so
    /// 0.1234567 shows as 0.123457.
    /// </summary>
    public static string Format(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        string s => "\"" + s + "\"",
        SceneObject o => $"object '{o.Name}'",
        Component c => $"{c.GetType().Name} on '{c.Object?.Name}'",
        Placement p => $"object '{p.Object.Name}'",
        Vector3 v => $"{Number(v.X)} {Number(v.Y)} {Number(v.Z)}",
        float or double or decimal => Number(Convert.ToDouble(value, CultureInfo.InvariantCulture)),
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        ICollection list => $"{value.GetType().Name} of {list.Count}",
        _ => value.ToString() ?? value.GetType().Name,
    };

    private static string Number(double value) => ScenarioWords.Number(value);

    /// <summary>
    /// An enum counts as its underlying number; null, truth values and texts are not numeric and
    /// give false with 0.
    /// </summary>
    public static bool TryNumeric(object? value, out double number)
    {
        switch (value)
        {
            case sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                return true;
            case Enum e:
                number = Convert.ToDouble(e, CultureInfo.InvariantCulture);
                return true;
            default:
                number = 0;
                return false;
        }
    }

    /// <summary>
    /// Whether a field's value is the written one: truth values exactly, numbers within the tolerance, texts
    /// exactly, `null` for nothing, and an object (or a component) by its name.
    /// </summary>
    public static bool Matches(object? actual, ScenarioWord expected, double tolerance)
    {
        // Components and placements are compared as the object they belong to, so one without an
        // object matches a bare `null`.
        if (actual is Component c)
            actual = c.Object;
        else if (actual is Placement p)
            actual = p.Object;
        // A bare null, truth value or number is decided here and never falls through to the text
        // comparison: bare 5 does not match the string "5", but quoted "5" does. The tolerance is
        // inclusive, so 9.5 matches 10 with a tolerance of 0.5.
        if (!expected.Quoted)
        {
            if (expected.Text == "null")
                return actual is null;
            if (ScenarioWords.TryBool(expected, out var b))
                return actual is bool a && a == b;
            if (ScenarioWords.TryNumber(expected, out var n))
                return TryNumeric(actual, out var a) && Math.Abs(a - n) <= tolerance;
        }
        // The tolerance plays no part from here on. A vector (1, 2, 3) matches the quoted text "1
        // 2 3" through Format.
        return actual switch
        {
            null => false,
            string s => s == expected.Text,
            SceneObject o => o.Name == expected.Text,
            Enum e => e.ToString() == expected.Text,
            _ => Format(actual) == expected.Text,
        };
    }

    /// <summary>Converts a written value (true, false, a number or a quoted text) to a member's or parameter's type.</summary>
    public static bool TryConvert(ScenarioWord word, Type type, out object? value)
    {
        value = null;
        // A nullable type is handled as the type it wraps, but the word `null` has no special
        // meaning here: for a string it gives the text "null".
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target == typeof(string))
        {
            value = word.Text;
            return true;
        }
        if (target == typeof(bool))
        {
            if (!ScenarioWords.TryBool(word, out var b))
                return false;
            value = b;
            return true;
        }
        if (target.IsEnum)
        {
            // A bare integer is taken as the underlying value without requiring a member to have
            // it. Otherwise the name must match in case, and IsDefined turns away parsed values
            // that no member has.
            if (ScenarioWords.TryInt(word, out var i))
            {
                value = Enum.ToObject(target, i);
                return true;
            }
            if (!Enum.TryParse(target, word.Text, ignoreCase: false, out var e) || !Enum.IsDefined(target, e))
                return false;
            value = e;
            return true;
        }
        if (target == typeof(float) || target == typeof(double) || target == typeof(decimal))
        {
            if (!ScenarioWords.TryNumber(word, out var d))
                return false;
            value = Convert.ChangeType(d, target, CultureInfo.InvariantCulture);
            return true;
        }
        // Only the integer types are left at this point. The word is read as a long first, so 2.5
        // fails to parse, while 300 for a byte or -1 for a uint parses but overflows in ChangeType
        // and gives false.
        if (target.IsPrimitive && target != typeof(char) && target != typeof(IntPtr) && target != typeof(UIntPtr))
        {
            if (word.Quoted || !long.TryParse(word.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
                return false;
            try
            {
                value = Convert.ChangeType(l, target, CultureInfo.InvariantCulture);
                return true;
            }
            catch (OverflowException)
            {
                return false;
            }
        }
        if (target == typeof(object))
        {
            value = Infer(word);
            return true;
        }
        return false;
    }

    /// <summary>The value a word stands for on its own: a truth value, an integer, a decimal, or a text.</summary>
    public static object Infer(ScenarioWord word)
    {
        // Integers are tried before decimals, so 5 becomes an int, while 5.0 and 3000000000, which
        // does not fit an int, become doubles. A quoted word fails all three tests and stays a
        // text.
        if (ScenarioWords.TryBool(word, out var b))
            return b;
        if (ScenarioWords.TryInt(word, out var i))
            return i;
        if (ScenarioWords.TryNumber(word, out var d))
            return d;
        return word.Text;
    }
}
