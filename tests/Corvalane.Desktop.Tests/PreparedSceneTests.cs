/*
 * Checks when a PreparedScene may still be used for the scene that is now loaded. The test loads
 * two static boxes with a lamp between them, prepares that scene, makes the one change its case
 * names and then asks StillFits.
 */
using System.Numerics;
using Corvalane.Desktop.Rendering;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Tests;

public class PreparedSceneTests
{
    private static ModelPart StaticBox(Scene s, string name, float x)
    {
        var part = s.Create<ModelPart>(name);
        part.Object.Placement.Position = new Vector3(x, 0, 0);
        part.Static = true;
        return part;
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("a part added after", true)]
    // A destroyed part keeps its place in the scene's list; the batches bake it away as they check it.
    [InlineData("a prepared part destroyed", true)]
    [InlineData("another scene", false)]
    public void What_was_prepared_is_taken_only_while_the_scene_still_holds_it_in_the_same_places(string change, bool fits)
    {
        var host = new HeadlessHost();
        host.Runtime.Register("S", s =>
        {
            StaticBox(s, "House", 0);
            s.Create<LampLight>("Lamp").Range = 10f;
            StaticBox(s, "Shed", 20);
        });
        host.Load("S");
        var scene = host.Runtime.Scene!;
        var prepared = PreparedScene.Prepare(scene);

        if (change == "a part added after")
            StaticBox(scene, "Kiosk", 40);
        else if (change == "a prepared part destroyed")
        {
            scene.Find("House")!.Destroy();
            // A host frame runs after Destroy, so the check sees the scene as it stands one frame
            // later.
            host.Frame();
        }
        else if (change == "another scene")
        {
            // The same build function runs again, so names and positions are equal but the objects
            // are new; a match on content alone would wrongly fit.
            host.Load("S");
            scene = host.Runtime.Scene!;
        }
        Assert.Equal(fits, prepared.StillFits(scene));
    }
}
