using Corvalane.Desktop.Hosting;

namespace Corvalane.Desktop.Tests;

public class LoadingScreenTests
{
    // The bar never runs backwards: inside a stage it creeps on without reaching the stage's end, however long the
    // stage takes, and the next stage starts from that end.
    [Fact]
    public void The_bar_only_moves_forward_across_and_within_the_stages()
    {
        var last = 0f;
        for (var stage = 0; stage < LoadingScreen.Stages.Length; stage++)
        {
            foreach (var seconds in new[] { 0, 0.05, 0.3, 1, 10, 1000 })
            {
                var fill = LoadingScreen.Fill(stage, seconds);
                Assert.True(fill >= last, $"stage {stage} at {seconds} s: {fill} after {last}");
                Assert.True(fill < LoadingScreen.Stages[stage].EndsAt, $"stage {stage} at {seconds} s reached its end");
                last = fill;
            }
        }
        Assert.Equal(1f, LoadingScreen.Stages[^1].EndsAt);
    }
}
