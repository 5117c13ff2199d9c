/*
 * Checks that the shipped vehicle catalogue loads whole, and that faulty JSON is refused with
 * messages naming the file, the entry and the problem. The rows of Broken pair a JSON text with
 * the beginnings of the messages expected for it, and the theory feeds each row to
 * VehicleCatalog.Parse and compares the exception's Problems in order. Garage builds many of those
 * texts by putting one faulty entry among five plain ones, so any message beyond the expected ones
 * shows up as a wrong count.
 */
using Corvalane.Content.Data;
using Corvalane.Content.Vehicles;

namespace Corvalane.Content.Tests;

public class VehicleCatalogTests
{
    [Fact]
    public void TheShippedFileGivesSixDrivableVehiclesWithTheBusFirst()
    {
        // Load without a path reads the shipped content, so an edit to the real data can fail this
        // test.
        var catalog = VehicleCatalog.Load();
        // Checked before the entries are indexed, so a short catalogue fails on its count and not
        // on an index.
        Assert.Equal(VehicleCatalog.VehicleCount, catalog.Vehicles.Count);
        Assert.Equal("City Bus", catalog.Vehicles[0].Name);
        // Problems returns messages and not a flag, so a failure here shows what is inconsistent
        // in which vehicle.
        Assert.All(catalog.Vehicles, v => Assert.Empty(v.Handling.Problems()));
        // An entry gives only what differs from the bus: the minibus keeps the bus's reverse speed.
        var minibus = catalog.Vehicles.Single(v => v.Name == "Minibus");
        // This figure follows the shipped data: retuning the minibus's top speed means changing it
        // here too.
        Assert.Equal(95, minibus.Handling.TopSpeedKmh);
        // Compared with entry 0 and not with a literal, so the bus's reverse speed can be retuned
        // without touching this test.
        Assert.Equal(catalog.Vehicles[0].Handling.ReverseSpeedKmh, minibus.Handling.ReverseSpeedKmh);
        Assert.NotEmpty(catalog.TrafficPaints);
    }

    /// <summary>
    /// Indices are zero-based, so the number handed to Garage returns as vehicles[n] in the
    /// message. An entry without a name is identified by its index alone. Settings left out take
    /// defaults that still count in checks across settings: wheelbaseM 12 is refused against a
    /// lengthM of 11 that the entry never gave. One entry can yield several problems, as "gears"
    /// and "paint" do, and faults in separate sections are reported together. "Bus 0" at index 1
    /// clashes with the name Garage gives entry 0.
    /// </summary>
    public static TheoryData<string, string[]> Broken => new()
    {
        {
            Garage(("\"name\": \"Coach\", \"topSpeedKmh\": -3", 3)),
            ["content/vehicles.json: vehicles[3] \"Coach\": \"topSpeedKmh\" must be above 0 and at most 200, is -3"]
        },
        {
            Garage(("\"name\": \"Coach\", \"topSpeed\": 90", 2)),
            ["content/vehicles.json: vehicles[2] \"Coach\": \"topSpeed\" is not a setting of VehicleSettings"]
        },
        {
            Garage(("\"name\": \"Coach\", \"gears\": \"four\", \"paint\": \"red\"", 1)),
            [
                "content/vehicles.json: vehicles[1] \"Coach\": \"gears\" must be a whole number (is \"four\")",
                "content/vehicles.json: vehicles[1] \"Coach\": \"paint\" must be a colour \"#rrggbb\" (is \"red\")",
            ]
        },
        {
            Garage(("\"name\": \"Coach\", \"wheelbaseM\": 12", 4)),
            ["content/vehicles.json: vehicles[4] \"Coach\": wheelbaseM must be shorter than lengthM (12 >= 11)"]
        },
        {
            Garage(("\"name\": \"Coach\", \"seatPosition\": [0, 2, 9]", 0)),
            ["content/vehicles.json: vehicles[0] \"Coach\": seatPosition must lie inside the vehicle (is 0, 2, 9)"]
        },
        {
            Garage(("\"name\": \"Coach\", \"seatPosition\": [0, 2]", 0)),
            ["content/vehicles.json: vehicles[0] \"Coach\": \"seatPosition\" must be three numbers [x, y, z] (is [0, 2])"]
        },
        {
            Garage(("\"topSpeedKmh\": 70", 5)),
            ["content/vehicles.json: vehicles[5]: \"name\" is missing"]
        },
        {
            Garage(("\"name\": \"Bus 0\"", 1)),
            ["content/vehicles.json: vehicles: the name \"Bus 0\" is used twice"]
        },
        {
            """{ "vehicles": [ { "name": "Only" } ], "traffic": { "paints": ["#ffffff"] } }""",
            ["content/vehicles.json: the file: \"vehicles\" must hold 6 entries, holds 1"]
        },
        {
            """{ "vehicles": [], "traffic": { "paints": ["#ffffff"], "stopGapM": 20 } }""",
            [
                "content/vehicles.json: the file: \"vehicles\" must hold 6 entries, holds 0",
                "content/vehicles.json: traffic: stopGapM must lie between 0 and lookAheadM (is 20)",
            ]
        },
        {
            Garage(("\"name\": \"Coach\", \"lengthM\": 1e12", 3)),
            ["content/vehicles.json: vehicles[3] \"Coach\": \"lengthM\" must be above 0 and at most 25, is 1E+12"]
        },
        {
            Garage(("\"name\": \"Coach\", \"seatPosition\": [0, 2, 1e9]", 2)),
            ["content/vehicles.json: vehicles[2] \"Coach\": \"seatPosition\" z must be at least -15 and at most 15, is 1E+09"]
        },
        {
            """{ "vehicles": [ {"name": "A"}, {"name": "B"}, {"name": "C"}, {"name": "D"}, {"name": "E"}, {"name": "F"} ], "traffic": { "paints": ["#ffffff"], "widthM": 50000 } }""",
            ["content/vehicles.json: traffic: \"widthM\" must be above 0 and at most 4, is 50000"]
        },
        {
            """{ "vehicles": [ {"name": "A"}, {"name": "B"}, {"name": "C"}, {"name": "D"}, {"name": "E"}, {"name": "F"} ], "traffic": { "paints": [] } }""",
            ["content/vehicles.json: traffic: \"paints\" must hold 1 to 64 entries, holds 0"]
        },
        {
            Garage(("\"name\": \"Tram\", \"body\": \"tram\"", 2)),
            ["content/vehicles.json: vehicles: \"Tram\": \"body\" must be one of city, school, minibus, coach, double-decker, armoured (is \"tram\")"]
        },
        {
            """{ "vehicles": [ """,
            ["content/vehicles.json: line 1: not valid JSON"]
        },
        {
            """{ "traffic": { "paints": ["#ffffff"] } }""",
            ["content/vehicles.json: the file: \"vehicles\" is missing"]
        },
    };

    /// <summary>
    /// The expected texts are only beginnings, so a message may go on with further detail, such as
    /// where the JSON broke off.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void AFaultyFileIsRefusedNamingFileEntryAndProblem(string json, string[] expected)
    {
        var e = Assert.Throws<ContentException>(() => VehicleCatalog.Parse(json));
        // The count comes first: it catches extra problems that the loop would pass over, and
        // keeps the loop from indexing past the end of Problems.
        Assert.Equal(expected.Length, e.Problems.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.StartsWith(expected[i], e.Problems[i]);
    }

    [Fact]
    public void AMissingFileNamesItself()
    {
        // The message starts with the catalogue's own name, content/vehicles.json, and not with
        // the path that was asked for. Assert.Single also requires that nothing else is reported.
        var e = Assert.Throws<ContentException>(() => VehicleCatalog.Load("/nonexistent/vehicles.json"));
        Assert.StartsWith("content/vehicles.json: cannot be read", Assert.Single(e.Problems));
    }

    /// <summary>A six-vehicle garage with one entry replaced by the given body.</summary>
    private static string Garage((string Body, int Index) replaced)
    {
        // Doubled braces give one literal brace here. With index 2 the entries are Bus 0, Bus 1,
        // the given body, Bus 3, Bus 4 and Bus 5; an index outside 0 to 5 would replace nothing.
        var entries = Enumerable.Range(0, 6)
            .Select(i => i == replaced.Index ? $"{{ {replaced.Body} }}" : $"{{ \"name\": \"Bus {i}\" }}");
        // With two dollar signs single braces are plain text and only doubled ones interpolate.
        // One paint is given because an empty list is itself refused.
        return $$"""{ "vehicles": [ {{string.Join(", ", entries)}} ], "traffic": { "paints": ["#808080"] } }""";
    }
}
