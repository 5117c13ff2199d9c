using System.Globalization;
using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Game.Tools;

/// <summary>
/// An authoring aid for the root of a set of levels. Each check in the level editor moves the root to the origin,
/// numbers the levels ("Level_1", ...), names and tags each level's main object ("Boat_1", tag "Boat"), and
/// untags every part of it and gives the part one non-convex mesh collider. A level without a main object is
/// reported with its place and the check goes on with the next level.
/// </summary>
#pragma warning disable IDE1006 // the editor knows the component by this name
public sealed class validateMe : Component
#pragma warning restore IDE1006
{
    public SceneObject? Cyl;
    public SceneObject? obj;
    public HingeJoint? MyJoint;
    public MeshCollider? MyCollider;
    public RigidBody? myRB;

    public const string MainTag = "Boat";
    public const string NoTag = "Untagged";

    protected override void OnEditorCheck()
    {
        Object.Placement.Position = Vector3.Zero;
        for (var i = 0; i < Object.ChildCount; i++)
        {
            var level = Object.Child(i);
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            level.Name = "Level_" + number;
            if (level.ChildCount == 0)
            {
                Log.Write($"validateMe: '{level.Path}' has no main object (child 0); its parts were left as they are");
                continue;
            }
            var main = level.Child(0);
            main.Name = "Boat_" + number;
            main.Tag = MainTag;
            for (var j = 0; j < main.ChildCount; j++)
            {
                var part = main.Child(j);
                part.Tag = NoTag;
                var collider = part.Get<MeshCollider>() ?? part.Add<MeshCollider>();
                collider.Convex = false;
            }
        }
    }
}
