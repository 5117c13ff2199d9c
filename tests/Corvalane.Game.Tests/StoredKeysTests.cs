/*
 * Pins the exact texts of the stored keys and the rule that a key reads 0 until it is written. The
 * Keys table pairs constants and built keys with their expected texts; the theory compares the
 * two, then writes through the key and reads through the text in a fresh SettingsStore. A changed
 * text would make values stored under the old one read as 0.
 */
using Corvalane.Engine.Storage;
using Corvalane.Game.Core;

namespace Corvalane.Game.Tests;

public sealed class StoredKeysTests
{
    /// <summary>
    /// The expected text is a literal, not the constant again, so a changed constant fails its row.
    /// </summary>
    public static TheoryData<string, string> Keys => new()
    {
        { StoredKeys.SaveLevelValue, "SaveLevelValue" },
        { StoredKeys.UnlockLevelValue, "UnlockLevelValue" },
        { StoredKeys.UnlockLevel, "UnlockLevel" },
        { StoredKeys.SaveBikeValue, "SaveBikeValue" },
        { StoredKeys.Coins, "Coins" },
        { StoredKeys.OneTimeWatchAd, "OneTimeWatchAd" },
        { StoredKeys.Sound, "Sound" },
        { StoredKeys.Music, "Music" },
        { StoredKeys.Vibrate, "Vibrate" },
        { StoredKeys.Switch, "Switch" },
        { StoredKeys.ConsentSet, "ConsentSet" },
        { StoredKeys.PrivacyPolicy, "PrivacyPolicy" },
        { StoredKeys.TutorialTap, "TutorialTap" },
        { StoredKeys.Tutorial, "Tutorial" },
        { StoredKeys.RestartButtonClicked, "RestartButtonClicked" },
        { StoredKeys.FirstTimeInLobby, "FirstTimeInLobby" },
        // Indexed keys: base text then decimal digits, no separator or padding, cached or not.
        { StoredKeys.UnlockBikeKey(0), "UnlockBike0" },
        { StoredKeys.UnlockBikeKey(3), "UnlockBike3" },
        { StoredKeys.UnlockBikeKey(5), "UnlockBike5" },
        { StoredKeys.UnlockLevelMarker(0), "UnlockLevelValue0" },
        { StoredKeys.UnlockLevelMarker(10), "UnlockLevelValue10" },
        { StoredKeys.Indexed(StoredKeys.UnlockBike, 123), "UnlockBike123" },
        { StoredKeys.Indexed("Other", 7), "Other7" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void KeyTextsAreExactAndReadZeroUntilWritten(string key, string text)
    {
        Assert.Equal(text, key);
        var store = new SettingsStore();
        Assert.Equal(0, store.GetInt(key));
        // The value must not be 0, since that is what an unwritten key reads.
        store.SetInt(key, 7);
        Assert.Equal(7, store.GetInt(text));
        // Keys match exactly, letter case included.
        Assert.Equal(0, store.GetInt(text.ToLowerInvariant()));
    }

    /// <summary>
    /// The marker for index 0 is the text of the unlock count with a 0 after it, so the two differ
    /// by a single character. Each is written in turn to show that the other keeps its value.
    /// </summary>
    [Fact]
    public void ThePlainUnlockCountAndItsFirstMarkerAreDifferentKeys()
    {
        var store = new SettingsStore();
        store.SetInt(StoredKeys.UnlockLevelMarker(0), 1);
        Assert.Equal(0, store.GetInt(StoredKeys.UnlockLevelValue));
        store.SetInt(StoredKeys.UnlockLevelValue, 3);
        Assert.Equal(1, store.GetInt(StoredKeys.UnlockLevelMarker(0)));
    }

    /// <summary>
    /// An index below 0 throws instead of giving a key such as UnlockBike-1.
    /// </summary>
    [Fact]
    public void ANegativeIndexIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => StoredKeys.UnlockBikeKey(-1));
}
