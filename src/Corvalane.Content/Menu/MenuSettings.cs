using Corvalane.Engine;
using Corvalane.Engine.Ui;
using Corvalane.Game.Core;
using Corvalane.Game.Menu;
using static Corvalane.Content.Gameplay.ScreenKit;

namespace Corvalane.Content.Menu;

/// <summary>
/// The settings panel of the lobby: sound, music and vibration, each a row with its two faces (lit for on,
/// greyed and crossed for off) and a caption; a press switches to the other state. The vibration row says what
/// vibration is on a desktop: a short shake of the picture.
/// </summary>
public static class MenuSettings
{
    private const float W = UiSystem.CanvasWidth;
    private static readonly Rgba Off = new(120, 120, 132);

    public static void Build(Scene s, SceneObject lobbyPanel, SceneObject lobby, MainMenuGame menu)
    {
        var panel = Backdrop(s, "SettingPanel", lobbyPanel);
        menu.SettingPanel = panel.Object;
        var box = Panel(s, "Box", panel.Object, W / 2 - 300, 130, 600, 470);
        Title(s, box.Object, "Settings", 600);

        var sound = Row(s, box.Object, "Sound", 0, "sound", "sound-off");
        (menu.SoundOnImage, menu.SoundOffImage) = (sound.On, sound.Off);
        sound.Toggle.OnClick("MainMenuGame.TapSound_Func", menu.TapSound_Func)
            .OnClick("Sound.Switch", () => Switch(menu, StoredKeys.Sound, menu.SoundOn, menu.SoundOff));

        var music = Row(s, box.Object, "Music", 1, "music", "music");
        (menu.MusicOnImage, menu.MusicOffImage) = (music.On, music.Off);
        music.Toggle.OnClick("MainMenuGame.TapSound_Func", menu.TapSound_Func)
            .OnClick("Music.Switch", () => Switch(menu, StoredKeys.Music, menu.MusicOn, menu.MusicOff));

        var vibration = Row(s, box.Object, "Vibration", 2, "vibrate", "vibrate");
        (menu.VibrationOnImage, menu.VibrationOffImage) = (vibration.On, vibration.Off);
        // VibrationOff is the operation that switches vibration on.
        vibration.Toggle.OnClick("MainMenuGame.TapSound_Func", menu.TapSound_Func)
            .OnClick("Vibration.Switch", () => Switch(menu, StoredKeys.Vibrate, menu.VibrationOff, menu.VibrationOn));
        Text(s, "VibrationNote", box.Object, "A desktop cannot rumble: vibration shakes the picture for a moment.",
            20, 330, 560, 30, 16, new Rgba(200, 198, 190));

        Button(s, "Close", box.Object, "Done", 200, 380, 200, 60, Key.Confirm, Green, "check")
            .OnClick("MainMenuGame.TapSound_Func", menu.TapSound_Func)
            .OnClick("SettingPanel.Hide", panel.Object.Deactivate);
    }

    // A switch stored off (or holding a value the game never writes) is switched on by a press.
    private static void Switch(MainMenuGame menu, string key, Action on, Action off)
    {
        if (menu.Store.GetInt(key) == 0)
            off();
        else
            on();
    }

    private readonly record struct SwitchRow(Button Toggle, Picture On, Picture Off);

    private static SwitchRow Row(Scene s, SceneObject box, string name, int row, string onIcon, string offIcon)
    {
        var y = 110 + row * 72;
        Text(s, name + "Label", box, name, 60, y, 240, 60, 28, align: TextAlign.Left);
        var toggle = Button(s, name + "Switch", box, "", 330, y, 210, 60, null, new Rgba(36, 40, 54));
        var on = Picture(s, name + "OnImage", toggle.Object, 14, 10, 40, 40, Green, icon: onIcon);
        var off = Picture(s, name + "OffImage", toggle.Object, 14, 10, 40, 40, Off, icon: offIcon);
        off.Shown = false;
        var cross = Picture(s, "Cross", toggle.Object, 14, 10, 40, 40, Red, icon: "close");
        var caption = Text(s, "State", toggle.Object, "", 64, 4, 130, 52, 26);
        var face = toggle.Object.Add<SwitchFace>();
        (face.On, face.Off, face.Cross, face.Caption) = (on, off, cross, caption);
        return new SwitchRow(toggle, on, off);
    }
}

/// <summary>Follows a switch's two faces: the caption reads "On" or "Off", and the off face is crossed out.</summary>
public sealed class SwitchFace : Component
{
    public Picture? On, Off, Cross;
    public Label? Caption;

    protected override void OnLateFrame()
    {
        var isOn = On!.Shown && !Off!.Shown;
        var isOff = Off!.Shown && !On.Shown;
        Cross!.Shown = isOff && On.Icon == Off.Icon;
        Caption!.Text = isOn ? "On" : isOff ? "Off" : "";
        Caption.Color = isOn ? Green : OffWhite;
    }
}
