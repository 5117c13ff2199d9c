namespace Corvalane.Packages;

/// <summary>The checks the tuning records share when they list what is wrong with their numbers.</summary>
internal static class SettingsProblems
{
    /// <summary>Adds a problem unless the value is greater than 0 (NaN is not).</summary>
    public static void Positive(List<string> problems, string name, float value)
    {
        if (!(value > 0))
            problems.Add($"{name} must be greater than 0 (is {value})");
    }
}
