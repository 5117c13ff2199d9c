using System.Numerics;
using Corvalane.Engine;
using Corvalane.Packages.Minimap;

namespace Corvalane.Packages.Tests;

public class MinimapTests
{
    [Fact]
    public void AnIconStaysOnTheMapUntilRemovedOrItsParentGoes()
    {
        var host = new HeadlessHost();
        MinimapIcon? waiting = null, other = null;
        host.Runtime.Register("Map", s =>
        {
            MinimapArea.Of(s).SetArea(new Vector2(-100, 0), new Vector2(100, 200));
            var level = s.Create("Level");
            waiting = s.Create<MinimapIcon>("Waypoint", level);
            other = s.Create<MinimapIcon>("Other level's waypoint", s.Create("Other level"));
        });
        host.Load("Map");
        waiting!.Object.Deactivate();
        other!.Object.Parent!.Deactivate();
        var map = MinimapArea.Of(host.Runtime.Scene!);

        // A waypoint waiting its turn (switched off by itself) is on the map; another level's (a parent off) is not.
        Assert.True(waiting.Shown);
        Assert.False(other.Shown);
        Assert.Equal(2, map.Icons.Count);
        waiting.Remove();
        Assert.False(waiting.Shown);

        Assert.Equal(new Vector2(0, 0), map.ToMap(new Vector3(-100, 5, 0)));
        Assert.Equal(new Vector2(0.5f, 0.75f), map.ToMap(new Vector3(0, 0, 150)));
        Assert.Throws<ArgumentException>(() => map.SetArea(new Vector2(5, 5), new Vector2(5, 10)));

        // A new load of the scene starts a fresh map.
        host.Load("Map");
        Assert.NotSame(map, MinimapArea.Of(host.Runtime.Scene!));
        Assert.True(MinimapArea.Of(host.Runtime.Scene!).Icons[0].Shown);
    }
}
