/*
 * Lets the player browse vehicles 0 to 5 and unlock them, with BikeMaterialNumber as the shared
 * position. BikeSelect moves it and sets the lock and select controls once per step, while
 * PurchaseDisplay, called from OnFrame while the panel is open, keeps price and unlock controls up
 * to date. Vehicles 1 to 4 are bought through UnlockBike at the price last shown; vehicle 5 goes
 * through WatchAdFunc, whose success callback Access stores the unlock. Ownership lives in the
 * store, one key per vehicle.
 */
using Corvalane.Engine;
using Corvalane.Game.Core;

namespace Corvalane.Game.Menu;

/// <summary>The vehicle panel: browsing, the per-frame price display, buying with coins, the rewarded-video unlock.</summary>
public sealed partial class MainMenuGame
{
    /// <summary>The vehicle unlocked once by a rewarded video.</summary>
    public const int VideoVehicle = 5;

    public void LevelSelected(bool needed) => EnterInPurchasePanel = needed;

    public void BikeSelect(bool isIncrement)
    {
        // The result must be an index of AllCars; back is turned off at 0 and next at 5 to keep it
        // so.
        BikeMaterialNumber += isIncrement ? 1 : -1;
        var n = BikeMaterialNumber;
        // Hiding all before showing one leaves a single vehicle visible, whichever was shown
        // before.
        for (var i = 0; i < AllCars.Length; i++)
            AllCars[i].Deactivate();
        AllCars[n].Activate();
        if (Store.GetInt(StoredKeys.UnlockBikeKey(n)) == 1)
        {
            PurchaseGameObject!.Deactivate();
            LockIcon!.Deactivate();
            SelectBike!.Interactable = true;
            MenuKit.ButtonOf(UnlockButton).Interactable = false;
            MenuKit.ButtonOf(WatchAd).Interactable = false;
        }
        else
        {
            PurchaseGameObject!.Activate();
            MenuKit.ButtonOf(UnlockButton).Interactable = true;
            LockIcon!.Activate();
            SelectBike!.Interactable = false;
        }
        // Vehicle 1 turns back on after 0, vehicle 4 turns next on after 5; 2 and 3 pass null for
        // both buttons.
        var (back, next) = n switch
        {
            0 => (false, (bool?)null),
            1 => (true, true),
            4 => (null, true),
            5 => (null, false),
            _ => ((bool?)null, (bool?)null),
        };
        MenuKit.Usable(MenuKit.ButtonOf(backMaterial), back);
        MenuKit.Usable(MenuKit.ButtonOf(nextMaterial), next);
    }

    // The price and the unlock controls of the shown vehicle, every frame while the panel is open.
    private void PurchaseDisplay()
    {
        var n = BikeMaterialNumber;
        if (n == 0)
        {
            ShowPrice(0);
            UnlockButton!.Activate();
            WatchAd!.Deactivate();
        }
        else if (n < VideoVehicle)
        {
            // An owned vehicle keeps the controls as BikeSelect set them; only a locked one gets a
            // price, such as 300 for vehicle 3.
            if (Store.GetInt(StoredKeys.UnlockBikeKey(n)) != 0)
                return;
            PurchaseGameObject!.Activate();
            ShowPrice(100 * n);
            UnlockButton!.Activate();
            WatchAd!.Deactivate();
        }
        else if (n == VideoVehicle)
        {
            // No price is set for this vehicle: the coin button is hidden and the video button
            // stays usable until OneTimeWatchAd is 1.
            WatchAd!.Activate();
            var watched = Store.GetInt(StoredKeys.OneTimeWatchAd) == 1;
            MenuKit.ButtonOf(WatchAd).Interactable = !watched;
            if (!watched)
                PurchaseGameObject!.Deactivate();
            UnlockButton!.Deactivate();
        }
    }

    private void ShowPrice(int price)
    {
        // The amount kept here is the one UnlockBike charges, so label and charge cannot differ.
        PurchaseRate = price;
        PurchaseRateText!.Text = MenuKit.PriceText(price);
    }

    public void UnlockBike()
    {
        var n = BikeMaterialNumber;
        // Null means no purchase took place; everything below is for a paid unlock only.
        if (MenuKit.Pay(this, n, PurchaseRate, NotEnoughCoins, nameof(NotEnoughCoins_Co), PurchaseGameObject, LockIcon,
                SelectBike) is null)
            return;
        Log.Write("Unlocked Text Appear");
        UNLOCKTEXT!.Activate();
        UnlockedImage!.Activate();
        StartSequence(nameof(Unlocked_CO));
        MenuKit.Bought(this, n, LockIcon, SelectBike, UnlockButton);
    }

    public TimedSequence NotEnoughCoins_Co()
    {
        yield return Wait.Seconds(1);
        NotEnoughCoins!.Deactivate();
    }

    public TimedSequence Unlocked_CO()
    {
        yield return Wait.Seconds(1);
        UnlockedImage!.Deactivate();
    }

    public void WatchAdFunc()
    {
        if (Platform.Network.Reachability == Engine.Platform.Reachability.NotReachable)
        {
            NoInternetConnection!.Activate();
            return;
        }
        Platform.Ads.ShowRewarded(Access, FailedReward);
    }

    /// <summary>The rewarded video's success action: unlocks the last vehicle the first time.</summary>
    public void Access()
    {
        var watchAd = MenuKit.ButtonOf(WatchAd);
        // A repeated reward only refreshes the controls; the unlock was already stored the first
        // time.
        if (Store.GetInt(StoredKeys.OneTimeWatchAd) != 0)
        {
            WatchAd!.Activate();
            watchAd.Enabled = true;
            watchAd.Interactable = false;
            UnlockedImage!.Deactivate();
            LockIcon!.Deactivate();
            MenuKit.ButtonOf(Selected).Interactable = true;
            return;
        }
        // Both keys are needed: this one makes PurchaseDisplay disable the video button, the next
        // one makes BikeSelect treat the vehicle as owned.
        Store.SetInt(StoredKeys.OneTimeWatchAd, 1);
        Store.SetInt(StoredKeys.UnlockBikeKey(VideoVehicle), 1);
        WatchAd!.Activate();
        UnlockedImage!.Deactivate();
        LockIcon!.Deactivate();
        MenuKit.ButtonOf(Selected).Interactable = true;
        UnlockedImage.Activate();
        UNLOCKTEXT!.Activate();
    }

    /// <summary>
    /// Failure callback of the rewarded video. Nothing is stored, so the vehicle stays locked and
    /// the video can be tried again.
    /// </summary>
    public void FailedReward() { }

    public void OneTimePlayerPref()
    {
        // Vehicle 0 is owned from the start, yet PurchaseDisplay shows the unlock button for it,
        // so the button is made unusable here.
        if (BikeMaterialNumber == 0)
            MenuKit.ButtonOf(UnlockButton).Interactable = false;
    }
}
