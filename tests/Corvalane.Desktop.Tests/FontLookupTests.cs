/*
 * Checks how FontSet.FindFont treats the external program it asks for a font, using small shell
 * scripts written to a temporary folder. A finder that hangs must be given up on, and an answer
 * counts only if the file it names exists.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Corvalane.Desktop.Ui;

namespace Corvalane.Desktop.Tests;

// The stand-in finders are shell scripts.
[SupportedOSPlatform("linux")]
public sealed class FontLookupTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("corvalane-fonts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Finder(string body)
    {
        // Every call overwrites the same script, so a finder must have been used before the next
        // is made.
        var path = Path.Combine(folder, "finder.sh");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void AFinderThatNeverAnswersIsGivenUpOnAtTheTimeLimit()
    {
        // With exec, sleep takes over the shell's process, so ending that one process ends the
        // sleep too.
        var finder = Finder("echo 'still thinking' >&2\nexec sleep 30");
        var clock = Stopwatch.StartNew();
        Assert.Null(FontSet.FindFont("sans", finder, 300));
        // Five seconds leaves a slow machine ample room over the 300 ms limit, yet is far short of
        // the 30 second sleep.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
    }

    [Fact]
    public void AFinderAnsweringWithAnExistingFontFileGivesThatFile()
    {
        var font = Path.Combine(folder, "Plain.ttf");
        File.WriteAllBytes(font, [0]);
        Assert.Equal(font, FontSet.FindFont("sans", Finder($"echo '{font}'"), 3000));
        Assert.Null(FontSet.FindFont("sans", Finder($"echo '{font}.missing'"), 3000));
    }
}
