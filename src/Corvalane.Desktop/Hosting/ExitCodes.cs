namespace Corvalane.Desktop.Hosting;

/// <summary>Exit codes of the `corvalane` command, distinct so that a script can tell the failures apart.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int Usage = 2;
    public const int NoDisplay = 3;
    public const int NoOpenGl = 4;
}
