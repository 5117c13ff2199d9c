/*
 * Writes the diagnose facts to the given writer, either from an open window or, through the second
 * entry, without calling raylib at all; both ways end in the same data folder lines.
 */
using Raylib_cs;

namespace Corvalane.Desktop.Hosting;

/// <summary>`--diagnose`: what the game found on this machine, one fact a line.</summary>
public static class Diagnosis
{
    public static void Print(GameSession session, WindowHost host, TextWriter output)
    {
        // These lines are collected by raylib's log callback while the window opens, so the list
        // is filled only after GameWindow.Open has attached the log and created the window.
        foreach (var line in RaylibLog.DriverLines)
            output.WriteLine(line);
        output.WriteLine($"OpenGL: {Rlgl.GetVersion()}");
        output.WriteLine($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} on monitor {Raylib.GetCurrentMonitor()} of {Raylib.GetMonitorCount()}");
        output.WriteLine($"audio: {(host.AudioReady ? "device open" : "no audio device")}");
        var pads = 0;
        // Slots keep their own numbers: a lone pad in slot 2 prints as "gamepad 2", and the count
        // only decides whether the "none" line follows.
        for (var i = 0; i < 4; i++)
        {
            if (!Raylib.IsGamepadAvailable(i))
                continue;
            pads++;
            output.WriteLine($"gamepad {i}: {Raylib.GetGamepadName_(i)}");
        }
        if (pads == 0)
            output.WriteLine("gamepads: none");
        PrintDataFolder(session, output);
    }

    public static void PrintWithoutWindow(GameSession session, TextWriter output)
    {
        output.WriteLine("OpenGL: no window");
        PrintDataFolder(session, output);
    }

    private static void PrintDataFolder(GameSession session, TextWriter output)
    {
        output.WriteLine($"data folder: {session.DataFolderPath} ({(session.DataFolderWritable ? "writable" : "not writable")})");
        output.WriteLine($"log file: {session.LogFilePath ?? "none"}");
    }
}
