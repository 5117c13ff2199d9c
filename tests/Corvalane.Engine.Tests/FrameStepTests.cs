namespace Corvalane.Engine.Tests;

public class FrameStepTests
{
    // A minimised window or a long load reports a huge frame time; the next frame must not jump the game ahead.
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(3.5f, FrameSteps.MaxStep)]
    [InlineData(float.PositiveInfinity, FrameSteps.MaxStep)]
    [InlineData(-0.02f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Measured_frame_times_are_clamped(float measured, float step) =>
        Assert.Equal(step, FrameSteps.Clamp(measured));

    [Fact]
    public void A_frame_runs_input_then_update_then_drawing_then_the_end_of_frame()
    {
        var host = new HeadlessHost();
        var order = new List<string>();
        host.Runtime.Register("S", s => s.Create<Probe>("p").Order = order);
        host.Load("S");
        order.Clear();
        var driver = new Driver(order, host.Runtime);
        FrameSteps.Run(host.Runtime, 0.25f, driver);
        Assert.Equal(["input", "frame", "late", "draw"], order);
        Assert.Equal(0.25f, host.Runtime.Clock.RealDeltaTime);
        Assert.False(host.Runtime.InFrame);
    }

    private sealed class Probe : Component
    {
        public List<string> Order { get; set; } = [];
        protected override void OnFrame() => Order.Add("frame");
        protected override void OnLateFrame() => Order.Add("late");
    }

    private sealed class Driver(List<string> order, Runtime runtime) : IFrameDriver
    {
        public void BeforeUpdate(float step) => order.Add("input");

        public void Draw() => order.Add(runtime.InFrame ? "draw" : "draw outside the frame");
    }
}
