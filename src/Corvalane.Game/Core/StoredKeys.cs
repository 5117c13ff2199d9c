namespace Corvalane.Game.Core;

/// <summary>
/// Every key the game keeps in the settings store, and the indexed-key rule. Keys match exactly, letter case
/// included; a key never written reads 0.
/// </summary>
public static class StoredKeys
{
    /// <summary>Index of the level the next load of the gameplay scene plays (0 to 14).</summary>
    public const string SaveLevelValue = "SaveLevelValue";

    /// <summary>Number of level buttons the menu unlocks, counted from the first level.</summary>
    public const string UnlockLevelValue = "UnlockLevelValue";

    /// <summary>Index of the level scene started last.</summary>
    public const string UnlockLevel = "UnlockLevel";

    /// <summary>Index of the vehicle the next level is played with (0 to 5).</summary>
    public const string SaveBikeValue = "SaveBikeValue";

    /// <summary>Base of the per-vehicle unlock keys "UnlockBike0" to "UnlockBike5".</summary>
    public const string UnlockBike = "UnlockBike";

    public const string Coins = "Coins";
    public const string OneTimeWatchAd = "OneTimeWatchAd";

    /// <summary>Switches: 0 on, 1 off; a missing switch is on.</summary>
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Vibrate = "Vibrate";

    /// <summary>Driving-control mode chosen by the last press of the in-level mode switch: 0 touch, 1 wheel.</summary>
    public const string Switch = "Switch";

    public const string ConsentSet = "ConsentSet";
    public const string PrivacyPolicy = "PrivacyPolicy";
    public const string TutorialTap = "TutorialTap";
    public const string Tutorial = "Tutorial";
    public const string RestartButtonClicked = "RestartButtonClicked";
    public const string FirstTimeInLobby = "FirstTimeInLobby";

    /// <summary>
    /// An indexed key: the base text immediately followed by the index in decimal digits (no separator, sign or
    /// leading zeros), as in "UnlockBike3" or "UnlockLevelValue0".
    /// </summary>
    public static string Indexed(string baseKey, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        var cached = baseKey switch
        {
            UnlockBike => BikeKeys,
            UnlockLevelValue => LevelMarkers,
            _ => null,
        };
        return cached is not null && index < cached.Length
            ? cached[index]
            : baseKey + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string UnlockBikeKey(int vehicle) => Indexed(UnlockBike, vehicle);

    public static string UnlockLevelMarker(int position) => Indexed(UnlockLevelValue, position);

    // Indexed keys are read every frame by some panels: build the common ones once.
    private const int CachedIndices = 16;
    private static readonly string[] BikeKeys = Build(UnlockBike);
    private static readonly string[] LevelMarkers = Build(UnlockLevelValue);

    private static string[] Build(string baseKey)
    {
        var keys = new string[CachedIndices];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = baseKey + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }
}
