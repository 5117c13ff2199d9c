/*
 * Registers a scene on a headless host and checks that loading it makes it current and brings the
 * clock to frame 1.
 */
using Corvalane.Engine;

namespace Corvalane.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void HeadlessHostStepsAScene()
    {
        var host = new HeadlessHost();
        host.Runtime.Register("Empty", s => s.Create("Root"));
        host.Load("Empty");
        Assert.Equal("Empty", host.Runtime.Scene!.Name);
        Assert.Equal(1, host.Runtime.Clock.Frame);
    }
}
