using Corvalane.Content.Vehicles;
using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Menu;
using static Corvalane.Content.Gameplay.ScreenKit;

namespace Corvalane.Content.Menu;

/// <summary>
/// The vehicle panel of the lobby, over the turntable: the shown vehicle's name, the browse controls, the lock
/// mark, the purchase panel with the price and the unlock control, the watch-video control of the last vehicle
/// with its use control, the choose control, and the notices (not enough coins, unlocked). Opening it from the
/// lobby and closing it here tell the controller, which then runs the purchase display every frame.
/// </summary>
public static class MenuGarage
{
    private const float W = UiSystem.CanvasWidth;

    public static SceneObject Build(Scene s, SceneObject lobbyPanel, SceneObject lobby, MainMenuGame menu, VehicleCatalog garage)
    {
        var panel = Group(s, "VehiclePanel", lobbyPanel, active: false);
        var box = Panel(s, "Box", panel, 40, 150, 460, 540);
        Text(s, "Title", box.Object, "Vehicles", 0, 14, 460, 56, 44, Yellow);
        var caption = Text(s, "VehicleName", box.Object, "", 70, 82, 320, 48, 30);
        var names = new string[VehicleCatalog.VehicleCount];
        for (var i = 0; i < names.Length; i++)
            names[i] = garage.At(i).Name;
        var follow = panel.Add<VehicleCaption>();
        (follow.Models, follow.Names, follow.Caption) = (menu.AllCars, names, caption);
        follow.State = Text(s, "VehicleState", box.Object, "", 0, 226, 460, 40, 26, Green);

        menu.backMaterial = Browse(s, box.Object, "BackMaterial", "arrow-left", 14, menu, false).Object;
        menu.nextMaterial = Browse(s, box.Object, "NextMaterial", "arrow-right", 386, menu, true).Object;
        menu.backMaterial.Get<Button>()!.Interactable = false;

        menu.LockIcon = Picture(s, "LockIcon", box.Object, 190, 140, 80, 80, OffWhite, icon: "lock").Object;
        (follow.LockIcon, follow.Unlocked) = (menu.LockIcon, null);
        menu.UNLOCKTEXT = Text(s, "UnlockText", box.Object, "Vehicle unlocked!", 0, 226, 460, 40, 28, Green, active: false).Object;
        follow.Unlocked = menu.UNLOCKTEXT;
        menu.UnlockedImage = Picture(s, "UnlockedImage", box.Object, 190, 140, 80, 80, Green, icon: "check", active: false).Object;

        // The price and the coin-unlock control: shown while the shown vehicle is for sale.
        var purchase = Panel(s, "PurchaseGameObject", box.Object, 30, 276, 400, 136);
        purchase.Fill = new Rgba(30, 34, 48, 230);
        menu.PurchaseGameObject = purchase.Object;
        Text(s, "PriceLabel", purchase.Object, "Price", 20, 12, 120, 44, 24, align: TextAlign.Left);
        Picture(s, "Coin", purchase.Object, 220, 16, 36, 36, Yellow, icon: "coin");
        menu.PurchaseRateText = Text(s, "PurchaseRateText", purchase.Object, "0", 260, 10, 120, 48, 32, Yellow, TextAlign.Left);
        menu.UnlockButton = Button(s, "UnlockButton", purchase.Object, "Unlock", 90, 66, 220, 56, null, Yellow, "lock")
            .OnClick("MainMenuGame.TapSound_Func", menu.TapSound_Func)
            .OnClick("MainMenuGame.UnlockBike", menu.UnlockBike).Object;

        // The last vehicle is not sold: one watched video unlocks it, and its use control then chooses it.
        var watch = Button(s, "WatchAd", box.Object, "Watch Video", 30, 300, 250, 60, null, Green, "video", active: false)
            .OnClick("MainMenuGame.TapSound_Func", menu.TapSound_Func)
            .OnClick("MainMenuGame.WatchAdFunc", menu.WatchAdFunc);
        menu.WatchAd = watch.Object;
        var selected = Button(s, "Selected", watch.Object, "Use", 264, 0, 136, 60, null, Green, "check");
        selected.Interactable = false;
        menu.Selected = selected.Object;

        menu.SelectBike = Button(s, "SelectBike", box.Object, "Choose", 30, 440, 250, 64, null, Green, "check");
        var close = Button(s, "CloseVehicles", box.Object, "Back", 294, 440, 136, 64, null, Slate, "home");
        close.TextColor = OffWhite;
        void Leave(Button b, string name) => b
            .OnClick("MainMenuGame.BikeSelectSound_Func", menu.BikeSelectSound_Func)
            .OnClick("MainMenuGame.LevelSelected", () => menu.LevelSelected(false))
            .OnClick("UnlockText.Hide", () => menu.UNLOCKTEXT!.Deactivate())
            .OnClick(name, panel.Deactivate)
            .OnClick("Lobby.Show", lobby.Activate);
        Leave(menu.SelectBike, "VehiclePanel.Hide");
        Leave(selected, "VehiclePanel.Hide");
        Leave(close, "VehiclePanel.Hide");

        var notEnough = Panel(s, "NotEnoughCoins", panel, W / 2 - 220, 600, 440, 60, active: false);
        notEnough.Appear = Appear.Fade;
        Picture(s, "Icon", notEnough.Object, 18, 12, 36, 36, Yellow, icon: "coin");
        Text(s, "Line", notEnough.Object, "Not enough coins", 60, 4, 360, 52, 28, Red);
        menu.NotEnoughCoins = notEnough.Object;
        // Held for the content: nothing in this menu uses them.
        menu.SelectedImage = s.Create("SelectedImage", panel, active: false);
        menu.GunSelectionPanel = s.Create("GunSelectionPanel", panel, active: false);
        menu.FirstGun = s.Create("FirstGun", panel, active: false);
        menu.Gun = s.Create("Gun", panel, active: false);
        return panel;
    }

    private static Button Browse(Scene s, SceneObject box, string name, string icon, float x, MainMenuGame menu, bool forward)
    {
        var b = Button(s, name, box, "", x, 76, 60, 60, null, Slate, icon);
        b.TextColor = OffWhite;
        return b.OnClick("MainMenuGame.ChangeBikeSound_Func", menu.ChangeBikeSound_Func)
            .OnClick("UnlockText.Hide", () => menu.UNLOCKTEXT!.Deactivate())
            .OnClick("MainMenuGame.BikeSelect", () => menu.BikeSelect(forward));
    }
}

/// <summary>Names the vehicle whose model is shown on the turntable, and says when it is ready to drive.</summary>
public sealed class VehicleCaption : Component
{
    public SceneObject[] Models = [];
    public string[] Names = [];
    public Label? Caption;
    public Label? State;
    public SceneObject? LockIcon, Unlocked;

    protected override void OnLateFrame()
    {
        // The unlocked caption takes the line while it is up.
        State!.Text = LockIcon!.ActiveSelf || Unlocked!.ActiveSelf ? "" : "Ready to drive";
        for (var i = 0; i < Models.Length; i++)
        {
            if (Models[i].ActiveSelf)
            {
                Caption!.Text = Names[i];
                return;
            }
        }
    }
}
