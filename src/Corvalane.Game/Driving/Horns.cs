using Corvalane.Engine;
using Corvalane.Engine.Physics;
using Corvalane.Game.Core;
using Corvalane.Game.Level;
using Corvalane.Packages.Traffic;

namespace Corvalane.Game.Driving;

/// <summary>The horn of a traffic car that has come close: a log line, and with sound on one of the two horns.</summary>
public static class TrafficHorn
{
    public const string HitLine = "Hit With AI Car";

    /// <summary>Sounds the horn when <paramref name="other"/> bears the tag; <paramref name="hearer"/> is the component that met it.</summary>
    public static void Sound(Component hearer, Collider other, string tag)
    {
        if (other.Object.Tag != tag)
            return;
        hearer.Log.Write(HitLine);
        if (hearer.Store.GetInt(StoredKeys.Sound) != 0)
            return;
        var game = GamePlay.Instance.For(hearer)!;
        var horn = hearer.Random.Range(0, 2) == 1 ? game.AICarHornSound2 : game.AICarHornSound;
        horn!.Play();
    }

    /// <summary>The one hook the game adds to a traffic car: meeting a volume tagged "Horn" sounds the horn.</summary>
    public static void Attach(TrafficCar car) => car.VolumeEntered += OnTrafficVolume;

    private static void OnTrafficVolume(TrafficCar car, Collider other) => Sound(car, other, "Horn");
}

/// <summary>A trigger volume that sounds a horn when a traffic car (a volume tagged "TrafficCar") comes into it.</summary>
public sealed class SphereRadius1 : Component
{
    protected override void OnVolumeEnter(Collider other) => TrafficHorn.Sound(this, other, "TrafficCar");
}
