using Corvalane.Engine;
using Corvalane.Game.Core;

namespace Corvalane.Game.Menu;

/// <summary>The level map: unlocking, picking a level, turning pages, and the start of play.</summary>
public sealed partial class MainMenuGame
{
    /// <summary>The scene the play control loads.</summary>
    public const string GameplaySceneName = "Corvalane";

    public void LevelUnlockingSystem() => MenuKit.UnlockingPass(this, allButtons, levelLock);

    public void OnLevelClick(int LevelNumber)
    {
        WhichLevelLoad = LevelNumber;
        MenuKit.PickLevel(this, allButtons, ref temp, LevelNumber, SelectButton);
    }

    public void NextLevelInterface(bool isIncrement)
    {
        LevelIndex += isIncrement ? 1 : -1;
        MenuKit.ShowPage(allButtonsGameobject, LevelIndex);
        var (back, next) = LevelIndex switch
        {
            0 => (false, true),
            1 => (true, true),
            2 => (true, false),
            _ => ((bool?)null, (bool?)null),
        };
        MenuKit.Usable(backButton, back);
        MenuKit.Usable(nextButton, next);
    }

    public void SelectButtonForGameplay()
    {
        isInternetAvailable = MenuKit.ShowLoading(this, LoadingImage, LoadingAdImage, LoadingScreenPanel);
        StartSequence(SelectButtonForGameplay_Co(), nameof(SelectButtonForGameplay_Co));
    }

    public TimedSequence SelectButtonForGameplay_Co()
    {
        var online = isInternetAvailable;
        return MenuKit.StartOfPlay(this, online, SelectLevel);
    }

    /// <summary>
    /// Hides the banner, stores the chosen level and the shown vehicle, and loads the gameplay scene. A vehicle
    /// that is still locked is not stored: the level is then played with the vehicle chosen before.
    /// </summary>
    public void SelectLevel()
    {
        Platform.Ads.HideBanner();
        MenuKit.StoreChoice(this, WhichLevelLoad, BikeMaterialNumber);
        Runtime.LoadScene(GameplaySceneName);
    }
}
