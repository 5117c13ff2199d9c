/*
 * Runs the content checks and compares the problem strings they return. The first test asks only
 * that no problem names the menus or their data files. The other two hand ContentChecks.Run a
 * callback that registers a scene broken on purpose, then compare the complete list, so a
 * message's wording and its place in the list both count.
 */
using Corvalane.Content.Checks;
using Corvalane.Content.Menu;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Level;
using Corvalane.Game.Menu;
using Corvalane.Game.Tools;

namespace Corvalane.Content.Tests.Menu;

public class ContentChecksTests
{
    [Fact]
    public void TheShippedMenusAndTheirDataHaveNoProblems()
    {
        var problems = ContentChecks.Run();
        // Matched as substrings. The quotes are part of the match, so 'MainMenu' does not also
        // catch 'MainMenuLegacy'; a problem that names none of these is let through.
        string[] ours = ["'MainMenu'", "'MainMenuLegacy'", "'Varnholt'", "'LevelSelectionFixture'", "links.json", "vehicles.json"];
        Assert.DoesNotContain(problems, p => ours.Any(p.Contains));
    }

    [Fact]
    public void ABrokenMenuIsReportedFieldByFieldWithItsPlace()
    {
        var problems = ContentChecks.Run(rt => rt.Register("BrokenMenu", s =>
        {
            MainMenuScene.Build(s);
            var menu = s.FindComponent<MainMenuGame>()!;
            menu.LockIcon = null;
            menu.allButtonsGameobject.RemoveAt(2);
            // Created without children and appended last, so it is reported as allButtons[15]: the
            // built menu must hold exactly 15 buttons before it.
            var bare = s.Create<Button>("Bare", s.Find("Canvas"));
            menu.allButtons.Add(bare);
            // Two actions are bound but only the first is expected in the list, so 'Lobby.Hide'
            // has to pass the check.
            bare.OnClick("MainMenuGame.NoSuchOperation", () => { }).OnClick("Lobby.Hide", () => { });
        }));
        const string menuAt = "scene 'BrokenMenu': MainMenuGame on 'MainMenu'";
        Assert.Equal(
        [
            $"{menuAt}: 'LockIcon' is not filled",
            $"{menuAt}: 'allButtonsGameobject' has 2 entries, 3 needed",
            $"{menuAt}: 'allButtons[15]' ('Canvas/Bare') has 0 children, a highlight and a lock mark needed",
            "scene 'BrokenMenu': Button on 'Canvas/Bare': the action 'MainMenuGame.NoSuchOperation' names no public operation of MainMenuGame",
        ], problems);
    }

    [Fact]
    public void RoutesOfUnequalLengthsAndALevelWithoutAMainObjectAreReported()
    {
        var problems = ContentChecks.Run(rt => rt.Register("BrokenLevels", s =>
        {
            var game = s.Create<GamePlay>("GamePlay", active: false);
            game.allCar = new SceneObject[6];
            for (var i = 0; i < 15; i++)
                game.Levels_Container.Add(s.Create($"Level {i + 1}", game.Object));
            game.level1Waypoints = [s.Create("W1"), s.Create("W2")];
            game.level2Waypoints = [s.Create("W3")];
            // Levels 3 to 15 share level 1's two-point array, which leaves level 2, with one
            // point, as the only route of another length. A renamed field makes GetField return
            // null and the test throw.
            for (var level = 3; level <= 15; level++)
                typeof(GamePlay).GetField($"level{level}Waypoints")!.SetValue(game, game.level1Waypoints);
            var root = s.Create("Levels");
            root.Add<validateMe>();
            // Level A gets a child 0, Main, with a part under it; Level B gets none. The expected
            // message calls Level B 'Level_2', after its place under the root.
            var boat = s.Create("Level A", root);
            s.Create("Part", s.Create("Main", boat));
            s.Create("Level B", root);
        }));
        // The bare controller leaves the fields the level content fills empty: each is reported, and set aside here.
        problems.RemoveAll(p => p.EndsWith("' is not filled", StringComparison.Ordinal) || p.EndsWith("' is empty", StringComparison.Ordinal));
        Assert.Equal(
        [
            "scene 'BrokenLevels': GamePlay on 'GamePlay': 'level2Waypoints' has 1 waypoints, 'level1Waypoints' has 2: every route is read with the first one's length",
            "scene 'BrokenLevels': validateMe on 'Levels': validateMe: 'Levels/Level_2' has no main object (child 0); its parts were left as they are",
        ], problems);
    }
}
