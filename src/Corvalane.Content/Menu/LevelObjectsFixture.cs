using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Game.Tools;

namespace Corvalane.Content.Menu;

/// <summary>
/// "LevelObjectsFixture", a scene for trying the level object validator alone. "Levels" (away from the origin)
/// holds ten level objects: the first three with a main object of two parts (the second level's first part
/// already has a convex mesh collider), the fourth with no main object, the rest with a main object of one part.
/// "EmptyLevels" holds none.
/// </summary>
public static class LevelObjectsFixture
{
    public const string Name = "LevelObjectsFixture";

    public static void Build(Scene s)
    {
        var root = s.Create("Levels");
        root.Placement.Position = new Vector3(5, 2, 3);
        root.Add<validateMe>();
        for (var i = 0; i < 10; i++)
        {
            var level = s.Create($"Stage {(char)('A' + i)}", root);
            if (i == 3)
                continue;
            var main = s.Create("Main", level);
            main.Tag = "Player";
            for (var j = 0; j < (i < 3 ? 2 : 1); j++)
            {
                var part = s.Create($"Part {j + 1}", main);
                part.Tag = "Distance";
                if (i == 1 && j == 0)
                    part.Add<MeshCollider>().Convex = true;
            }
        }
        var empty = s.Create("EmptyLevels");
        empty.Placement.Position = new Vector3(4, 0, 4);
        empty.Add<validateMe>();
    }
}
