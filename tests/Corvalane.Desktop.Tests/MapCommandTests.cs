/*
 * Runs the map command in a child process and judges it by its exit code, its printed lines and
 * the file it leaves. Each test works in a temporary home folder that the constructor makes and
 * Dispose deletes, and Run points the process's working directory and data folders there. The
 * written picture is taken apart byte by byte, without an image library.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Corvalane.Desktop.Tests;

/// <summary>`corvalane map` run as a user runs it, with no display: it needs no window.</summary>
public class MapCommandTests : IDisposable
{
    private readonly string home = Path.Combine(Path.GetTempPath(), $"corvalane-map-{Guid.NewGuid():N}");

    public MapCommandTests() => Directory.CreateDirectory(home);

    public void Dispose() => Directory.Delete(home, recursive: true);

    [Fact]
    public void The_map_is_a_whole_png_of_its_size_written_without_a_display()
    {
        var (exit, output, errors) = Run("map --out pictures/town.png");
        Assert.True(exit == 0, errors);
        Assert.Contains("map: 1280x960 written to", output);

        var png = File.ReadAllBytes(Path.Combine(home, "pictures", "town.png"));
        // The eight bytes that open every PNG. The header chunk follows: its length at 8, its type
        // at 12, then width at 16 and height at 20, both big-endian.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.Equal((1280, 960), (width, height));
        // The picture's data unpacks to one filter byte and three bytes a pixel for every row.
        var at = 33;
        // The next chunk starts at 33: 8 bytes of signature, then 4 of length, 4 of type, 13 of
        // header data and 4 of checksum.
        var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, at + 4, 4));
        using var z = new ZLibStream(new MemoryStream(png, at + 8, length), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        // For 1280x960 this is 3841 * 960 = 3,687,360 bytes; a picture cut short would unpack to
        // fewer.
        Assert.Equal((width * 3 + 1) * height, raw.Length);
    }

    // Content the game would refuse gives no picture: the problem is named and the run fails.
    [Fact]
    public void Broken_content_is_named_and_no_map_is_written()
    {
        var content = Path.Combine(home, "content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        // The whole shipped content is copied first, so the level file overwritten below is the
        // only difference from it.
        foreach (var f in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(f, copy);
        }
        File.WriteAllText(Path.Combine(content, "levels", "07.json"), "{ \"countdownSeconds\": [");

        var (exit, _, errors) = Run($"map --content {content} --out town.png");
        Assert.Equal(1, exit);
        Assert.Contains("corvalane: content/levels/07.json: line 1: not valid JSON", errors);
        Assert.False(File.Exists(Path.Combine(home, "town.png")));
    }

    [Theory]
    [InlineData("map", 2, "corvalane: map needs --out PATH")]
    [InlineData("map --out", 2, "--out needs a file name")]
    public void A_map_without_a_file_to_write_is_a_usage_error(string args, int code, string expected)
    {
        var (exit, _, errors) = Run(args);
        Assert.Equal(code, exit);
        Assert.Contains(expected, errors);
    }

    /// <summary>
    /// Arguments are split at spaces, so no path put into them may contain one.
    /// </summary>
    private (int Exit, string Output, string Errors) Run(string args) =>
        GameProcess.Run([], args.Split(' ', StringSplitOptions.RemoveEmptyEntries), start =>
        {
            start.WorkingDirectory = home;
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment["HOME"] = home;
            start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
            start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        });
}
