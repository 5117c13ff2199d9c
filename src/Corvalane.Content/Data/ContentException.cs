namespace Corvalane.Content.Data;

/// <summary>
/// Content the game refuses: each problem names the file, the entry and what is wrong, one a line
/// ("content/vehicles.json: vehicles[2] "Coach": topSpeedKmh must be greater than 0 (is -3)").
/// </summary>
public sealed class ContentException(IReadOnlyList<string> problems)
    : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
