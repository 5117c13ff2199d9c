/*
 * Checks how the stored sound and music switches, the cut scene and the end of a level act on the
 * listener and on the sound sources. Each test starts a level through TestLevel, writing the
 * switches beforehand where it needs them, then reads mute, pause and volume back. For both
 * switches 0 means on and 1 means off. The sound switch acts on the listener and on some effects,
 * the music switch on GamePlaySound alone.
 */
using Corvalane.Engine.Audio;
using Corvalane.Game.Core;
using Corvalane.Game.Level;

namespace Corvalane.Game.Tests;

public sealed class AudioTests
{
    /// <summary>
    /// The sources that the sound switch mutes one by one, besides pausing the listener.
    /// </summary>
    private static SoundSource[] SwitchedEffects(GamePlay g) =>
        [g.ZombieInBus!, g.TimerSound!, g.WayPointSound!, g.GraveYardAmbienceSound!, g.LevelCompleteSound!, g.GameOverFailed!];

    /// <summary>
    /// These stay unmuted even with sound off; then it is the paused listener, at volume 0, that
    /// applies to them.
    /// </summary>
    private static SoundSource[] NeverSwitched(GamePlay g) =>
        [g.Indicator!, g.CrashSound!, g.AICarHornSound!, g.AICarHornSound2!];

    // The four switch combinations as a level starts; null leaves a switch missing, as on a fresh install.
    [Theory]
    [InlineData(null, null, false, false, false, new[] { "Sound On Func Called", "Music On Again" })]
    [InlineData(0, 0, false, false, false, new[] { "Sound On Func Called", "Music On Again" })]
    [InlineData(0, 1, false, false, true, new[] { "Sound On Func Called" })]
    [InlineData(1, 0, true, true, false, new[] { "Sound Off Func Called", "Ignore hoo gya hai" })]
    [InlineData(1, 1, true, true, true, new[] { "Sound Off Func Called" })]
    public void Level_start_applies_the_sound_and_music_switches(int? sound, int? music, bool listenerPaused,
        bool effectsMuted, bool musicMuted, string[] lines)
    {
        // The switches have to be in the store before the level starts, because they are applied
        // during the start.
        var t = TestLevel.Start(level: 2, before: t =>
        {
            if (sound is { } s)
                t.Store.SetInt(StoredKeys.Sound, s);
            if (music is { } m)
                t.Store.SetInt(StoredKeys.Music, m);
        });
        var g = t.Game;

        Assert.Equal(listenerPaused, t.Listener.Paused);
        Assert.Equal(listenerPaused ? 0 : 1, t.Listener.MasterVolume);
        Assert.All(SwitchedEffects(g), s => Assert.Equal(effectsMuted, s.Mute));
        Assert.All(NeverSwitched(g), s => Assert.False(s.Mute));
        Assert.Equal(musicMuted, g.GamePlaySound!.Mute);
        // A missing sound switch is written as 0 by the level start, so the key exists afterwards
        // in every case.
        Assert.Equal(sound ?? 0, t.Store.GetInt(StoredKeys.Sound));
        Assert.True(t.Store.Has(StoredKeys.Sound));
        Assert.Equal(sound != 1, g.isSoundOn);
        // Being unmuted is not enough to be heard. With sound off and music on (1, 0) the listener
        // is paused at volume 0, yet the music must still play, not be held and have a volume
        // above zero.
        var heard = g.GamePlaySound.IsPlaying && !g.GamePlaySound.HeldByPause && g.GamePlaySound.EffectiveVolume > 0;
        Assert.Equal(!musicMuted, heard);

        var logged = t.Log.DistinctLines.Where(l => l.Contains("Func Called") || l.StartsWith("Music On") || l.StartsWith("Ignore"));
        Assert.Equal(lines, logged);
    }

    [Fact]
    public void A_switch_value_the_game_never_writes_leaves_the_sounds_as_the_level_has_them()
    {
        var t = TestLevel.Start(level: 2, before: t =>
        {
            t.Store.SetInt(StoredKeys.Sound, 7);
            t.Store.SetInt(StoredKeys.Music, 3);
        });
        Assert.False(t.Listener.Paused);
        Assert.All(SwitchedEffects(t.Game), s => Assert.False(s.Mute));
        Assert.False(t.Game.GamePlaySound!.Mute);
        Assert.Equal(7, t.Store.GetInt(StoredKeys.Sound));
        // Counts cannot be negative, so a sum of zero means neither line was logged.
        Assert.Equal(0, t.Log.Count("Sound On Func Called") + t.Log.Count("Sound Off Func Called"));
    }

    [Fact]
    public void Cut_scene_holds_every_sound_but_the_music_and_lets_them_go_afterwards()
    {
        var t = TestLevel.Start(level: 2);
        var g = t.Game;
        g.ZombieInBus_Func();

        g.CutSceneSounds(true);
        Assert.True(g.ZombieInBus!.HeldByPause);
        Assert.False(g.GamePlaySound!.HeldByPause);
        // The cut scene holds the sounds without touching the volume, unlike the sound switch,
        // which also sets it to 0.
        Assert.Equal(1, t.Listener.MasterVolume);

        g.CutSceneSounds(false);
        Assert.False(g.ZombieInBus.HeldByPause);
    }

    [Fact]
    public void Listener_restored_after_an_outcome_even_with_sound_off_until_the_switches_are_applied_again()
    {
        var t = TestLevel.Start(level: 2, before: t => t.Store.SetInt(StoredKeys.Sound, 1));
        t.FailAndShowPanel();
        // Passing false frees the listener without looking at the stored switch, which is still 1
        // here; only CheckAllSoundsWorking below applies the switch again.
        t.Game.AudioListenerController(false);
        Assert.False(t.Listener.Paused);
        Assert.Equal(1, t.Listener.MasterVolume);

        t.Game.CheckAllSoundsWorking();
        Assert.True(t.Listener.Paused);
        Assert.Equal(0, t.Listener.MasterVolume);
    }

    [Fact]
    public void Music_and_engine_cues_play_their_sources_without_touching_the_switches()
    {
        var t = TestLevel.Start(level: 2, vehicle: 4);
        var g = t.Game;
        g.MusicOff();
        Assert.False(g.GamePlaySound!.IsPlaying);
        g.MusicOn();
        Assert.True(g.GamePlaySound.IsPlaying);

        g.EngineSound();
        Assert.True(t.Vehicle(4).Child(0).Get<SoundSource>()!.IsPlaying);
        // The one Sound entry comes from the level start. Music was never stored, so its absence
        // shows that MusicOff and MusicOn do not write the switch.
        Assert.Equal(1, t.Store.Snapshot().Count(kv => kv.Key == StoredKeys.Sound));
        Assert.False(t.Store.Has(StoredKeys.Music));
    }
}
