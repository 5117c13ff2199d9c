using Corvalane.Engine;

namespace Corvalane.Game.Level;

public sealed partial class GamePlay
{
    /// <summary>The route of a level index (<c>level1Waypoints</c> for index 0 ...), or null outside 0 to 14.</summary>
    public SceneObject[]? LevelWaypoints(int level) => level switch
    {
        0 => level1Waypoints,
        1 => level2Waypoints,
        2 => level3Waypoints,
        3 => level4Waypoints,
        4 => level5Waypoints,
        5 => level6Waypoints,
        6 => level7Waypoints,
        7 => level8Waypoints,
        8 => level9Waypoints,
        9 => level10Waypoints,
        10 => level11Waypoints,
        11 => level12Waypoints,
        12 => level13Waypoints,
        13 => level14Waypoints,
        14 => level15Waypoints,
        _ => null,
    };
}
