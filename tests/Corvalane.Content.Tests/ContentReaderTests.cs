/*
 * Pins how ContentReader turns JSON into records whose limits are declared as validation
 * attributes, and the exact wording of the problems it reports. The small records here describe
 * made-up content files, and their ContentFile attribute gives the name used in the messages. Bad
 * content surfaces as a ContentException holding a list of problems, while a badly declared record
 * surfaces as an InvalidOperationException.
 */
using System.ComponentModel.DataAnnotations;
using Corvalane.Content.Data;

namespace Corvalane.Content.Tests;

public class ContentReaderTests
{
    [ContentFile("stops.json")]
    public sealed record StopTable
    {
        [Length(1, 4)]
        public required IReadOnlyList<Stop> Stops { get; init; }
    }

    public sealed record Stop
    {
        [StringLength(20, MinimumLength = 1)]
        public required string Name { get; init; }

        /// <summary>
        /// The lower bound itself is refused, so 0 fails; the default of 7 applies when the key is
        /// left out.
        /// </summary>
        [Range(0.0, 60.0, MinimumIsExclusive = true)]
        public float WaitSeconds { get; init; } = 7;

        [Range(0, 20)]
        public int Passengers { get; init; } = 4;
    }

    [ContentFile("loose.json")]
    public sealed record Unbounded
    {
        /// <summary>
        /// Has no Range on purpose: the reader must reject the record type itself, even for a
        /// harmless value such as 3.
        /// </summary>
        public float Speed { get; init; }
    }

    /// <summary>
    /// Each bad document breaks one rule, since the test demands a single problem. An entry is
    /// located by its index and, when it has a name, by that name in quotes. The capitalised
    /// "Stops" shows that keys match by exact case.
    /// </summary>
    [Theory]
    [InlineData("""{"stops": [{"name": "Mill"}]}""", null)]
    [InlineData("""{"stops": [{"name": "Mill", "waitSeconds": 0}]}""",
        "content/stops.json: stops[0] \"Mill\": \"waitSeconds\" must be above 0 and at most 60, is 0")]
    [InlineData("""{"stops": [{"name": "Mill", "passengers": 2.5}]}""",
        "content/stops.json: stops[0] \"Mill\": \"passengers\" must be a whole number (is 2.5)")]
    [InlineData("""{"stops": [{"name": "Mill", "passengers": 3, "passengers": 4}]}""",
        "content/stops.json: stops[0] \"Mill\": \"passengers\" is given twice")]
    [InlineData("""{"stops": [{"name": ""}]}""", "content/stops.json: stops[0] \"\": \"name\" must not be empty")]
    [InlineData("""{"stops": [{"name": "Mill"}], "Stops": []}""", "content/stops.json: the file: \"Stops\" is not a setting of StopTable")]
    [InlineData("""{"stops": [{"name": "Mill"}, 7]}""", "content/stops.json: stops[1]: must be an object (is a number)")]
    [InlineData("""{"stops": [{"name": "M\ud800ll"}]}""", "content/stops.json: the file: a text or a key holds a broken character (a lone \\u escape of half a pair)")]
    public void EachProblemNamesFileEntryFieldAndWhatIsAllowed(string json, string? problem)
    {
        // A null problem marks the valid document, which leaves out waitSeconds and so also proves
        // the default.
        if (problem is null)
        {
            Assert.Equal(7, ContentReader.Parse<StopTable>(json).Stops[0].WaitSeconds);
            return;
        }
        var e = Assert.Throws<ContentException>(() => ContentReader.Parse<StopTable>(json));
        Assert.Equal(problem, Assert.Single(e.Problems));
    }

    [Fact]
    public void ANumberWithoutBoundsIsAProgrammingErrorNotContentThatLoads()
    {
        var e = Assert.Throws<InvalidOperationException>(() => ContentReader.Parse<Unbounded>("""{"speed": 3}"""));
        Assert.Contains("Unbounded.Speed", e.Message);
    }

    [Fact]
    public void AFileThatIsTooLargeOrNotAFileIsRefusedByName()
    {
        var dir = Directory.CreateTempSubdirectory("corvalane-content-");
        try
        {
            var big = Path.Combine(dir.FullName, "stops.json");
            // One byte over the limit. The zero bytes are not JSON either, yet the expected
            // message is about the size.
            File.WriteAllBytes(big, new byte[ContentReader.MaxFileBytes + 1]);
            var tooBig = Assert.Throws<ContentException>(() => ContentReader.Read<StopTable>(big));
            Assert.StartsWith("content/stops.json: cannot be read (it holds", Assert.Single(tooBig.Problems));
            // The folder has a random name, so "stops.json" in the message must come from the
            // record's attribute and not from the path.
            var folder = Assert.Throws<ContentException>(() => ContentReader.Read<StopTable>(dir.FullName));
            Assert.Equal("content/stops.json: cannot be read (it is a folder, not a file)", Assert.Single(folder.Problems));
        }
        finally
        {
            // Recursive because the oversized file is still inside.
            dir.Delete(recursive: true);
        }
    }
}
