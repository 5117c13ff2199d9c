namespace Corvalane.Engine.Tests;

/// <summary>Runs work on a thread of its own and fails, instead of hanging the run, when it outlasts a limit.</summary>
public static class TimeLimit
{
    public static void Run(TimeSpan limit, string what, Action work)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(limit), $"{what} did not end within {limit.TotalSeconds} s");
        if (failure is not null)
            throw new Xunit.Sdk.XunitException($"{what} threw: {failure}");
    }
}
