using Corvalane.Engine.Audio;
using Corvalane.Game.Core;

namespace Corvalane.Game.Level;

// The level's sounds: the player's sound and music switches (0 on, 1 off), the listener's pause used by the
// outcome panels and cut-scenes, and one-line cues that play a single sound.
public sealed partial class GamePlay
{
    /// <summary>Applies the stored sound and music switches.</summary>
    public void CheckAllSoundsWorking()
    {
        var sound = Store.GetInt(StoredKeys.Sound);
        if (sound == 0)
            SoundOn();
        else if (sound == 1)
            SoundOff();
        var music = Store.GetInt(StoredKeys.Music);
        if (music == 0)
            GamePlaySound!.Mute = false;
        else if (music == 1)
            GamePlaySound!.Mute = true;
    }

    public void SoundOn()
    {
        isSoundOn = true;
        Log.Write("Sound On Func Called");
        Store.SetInt(StoredKeys.Sound, 0);
        MuteSwitchedSounds(false);
        var listener = Runtime.Audio;
        listener.Paused = false;
        listener.MasterVolume = 1;
        if (Store.GetInt(StoredKeys.Music) == 0)
        {
            Log.Write("Music On Again");
            GamePlaySound!.IgnoreListenerPause = false;
        }
    }

    public void SoundOff()
    {
        Log.Write("Sound Off Func Called");
        Store.SetInt(StoredKeys.Sound, 1);
        isSoundOn = false;
        MuteSwitchedSounds(true);
        var listener = Runtime.Audio;
        listener.Paused = true;
        listener.MasterVolume = 0;
        if (Store.GetInt(StoredKeys.Music) == 0)
        {
            // The music plays on by itself through the paused, silent listener.
            GamePlaySound!.IgnoreListenerPause = true;
            GamePlaySound.IgnoreListenerVolume = true;
            Log.Write("Ignore hoo gya hai");
        }
    }

    public void MusicOn() => GamePlaySound!.Play();

    public void MusicOff() => GamePlaySound!.Stop();

    /// <summary>True pauses the listener and silences it; false lets it play at full volume.</summary>
    public void AudioListenerController(bool audio)
    {
        Runtime.Audio.Paused = audio;
        Runtime.Audio.MasterVolume = audio ? 0 : 1;
    }

    /// <summary>During a cut-scene every sound but the music (when its switch is on) is held.</summary>
    public void CutSceneSounds(bool CutSceneEntered)
    {
        if (!CutSceneEntered)
        {
            Runtime.Audio.Paused = false;
            return;
        }
        Runtime.Audio.Paused = true;
        if (Store.GetInt(StoredKeys.Music) == 0)
            GamePlaySound!.IgnoreListenerPause = true;
    }

    /// <summary>Plays the engine sound on the vehicle body.</summary>
    public void EngineSound() => Scene.FindWithTag("Body")!.Get<SoundSource>()!.Play();

    public void ZombieInBus_Func() => ZombieInBus!.Play();

    public void LevelComplete_Func() => LevelCompleteSound!.Play();

    public void GameOver_Func() => GameOverFailed!.Play();

    public void GameplaySound_Func() => GamePlaySound!.Play();

    public void Indicator_Func() => Indicator!.Play();

    public void TimerSound_Func() => TimerSound!.Play();

    public void Waypoint_Sound_Func() => WayPointSound!.Play();

    public void GraveYardZombieSound_Func() => GraveYardAmbienceSound!.Play();

    // The sources the sound switch mutes; the indicator, the crash and the horns are left to the listener.
    private void MuteSwitchedSounds(bool mute)
    {
        ZombieInBus!.Mute = mute;
        TimerSound!.Mute = mute;
        WayPointSound!.Mute = mute;
        GraveYardAmbienceSound!.Mute = mute;
        GamePlaySound!.Mute = mute;
        LevelCompleteSound!.Mute = mute;
        GameOverFailed!.Mute = mute;
    }
}
