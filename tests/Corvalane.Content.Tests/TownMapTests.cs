using Corvalane.Content.Gameplay;
using Corvalane.Content.Map;

namespace Corvalane.Content.Tests;

public class TownMapTests
{
    [Fact]
    public void EveryLevelsRouteStopAndEndShowInItsOwnColour()
    {
        var map = TownMap.DrawGame();
        var counts = new Dictionary<Engine.Rgba, int>();
        for (var y = 0; y < map.Height; y++)
        {
            for (var x = 0; x < TownMap.Height; x++)
                counts[map[x, y]] = counts.GetValueOrDefault(map[x, y]) + 1;
        }
        for (var i = 0; i < LevelTable.LevelCount; i++)
        {
            // A route's line and its three markers cover far more than a few hundred pixels of the map square.
            Assert.True(counts.GetValueOrDefault(TownMap.LevelColour(i)) > 400, $"level {i + 1} is missing from the map");
        }
        Assert.Equal(LevelTable.LevelCount, Enumerable.Range(0, 15).Select(TownMap.LevelColour).Distinct().Count());
    }
}
