using Qv.Client.App;
using Qv.Client.Match.Recording;
using Qv.Client.Services;
using Qv.Engine.Storage;

namespace Qv.Client.Match;

/// <summary>
/// Pausing, resuming and leaving the match that holds it, with the recording, the sound effects and the
/// way back to the menu. The scene's virtual pause and leave methods hand over here; every step a mode
/// may change is still called through the scene.
/// </summary>
public sealed class MatchLeaving
{
    readonly BaseScene _scene;

    public MatchLeaving(BaseScene scene) => _scene = scene;

    public void Pause()
    {
        _scene._pause.Pause(_scene.World.Clock);
        MatchRecording.Pause(BaseScene.DemoMode);
        MatchPause.MuteSoundFx(_scene.World.GetSystem<SettingsStore>(), true);
    }

    public void Unpause()
    {
        _scene._pause.Paused = false;
        MatchRecording.Resume(BaseScene.DemoMode);
        _scene._pause.Resume(_scene.World.Clock, _scene.slowmotionSpeed);
        MatchPause.MuteSoundFx(_scene.World.GetSystem<SettingsStore>(), false);
    }

    /// <summary>Leaves the match after <paramref name="delay"/> real seconds.</summary>
    public void Back(float delay)
    {
        if (delay <= 0f)
            _scene.Back();
        else
            _scene.StartRoutine(MatchPause.AfterRealSeconds(_scene.World.Clock, delay, _scene.Back));
    }

    /// <summary>Leaves the match towards the menu.</summary>
    public void Back()
    {
        MatchRecording.Stop();
        _scene.StopSlowMotion();
        if (BaseScene.Mode == GameMode.TimeAttack)
            AdsHelper.TryToShowInterstitialAndAdRemovalOffer(_scene, _scene.LoadMenu, false);
        else if (BaseScene.Mode != GameMode.Battle)
            _scene.LoadMenu();
        App.Missions.MissionManager.Require().SetNoMission();
        if (BaseScene.Settings != null)
            BaseScene.Settings.coopOn = false;
    }

    /// <summary>Saves and goes back to the menu scene.</summary>
    public void LoadMenu()
    {
        MatchRecording.Stop();
        // A match opened on its own (the demo scenes) has no player data to save.
        PlayerDataManager.Instance?.SaveGame();
        _scene.LoadMenuScene();
        if (_scene._gman != null)
            _scene._gman.activeScene = GameManager.Scenes.Menu;
    }

    public void LoadMenuScene()
    {
        new MenuReturn(_scene.World).Load(MenuReturn.SceneFor(BaseScene.Mode, BaseScene.Settings));
        if (_scene._gman != null)
            _scene._gman.activeScene = GameManager.Scenes.Menu;
        _scene.FinishLoadMenu();
    }

    /// <summary>The match's object is gone: what it took from the wreck pools too, and leaving must not leave the game frozen or slowed.</summary>
    public void Destroyed()
    {
        _scene._wrecks?.HandBack(_scene);
        if (!_scene.World.Clock.InFixedStep)
        {
            _scene.World.Clock.TimeScale = 1f;
            _scene.World.Clock.FixedDeltaTime = Qv.Engine.Time.Clock.DefaultFixedDeltaTime;
        }
    }

    // The HUD's pause when there is one (its menu waits under the replay), else the match's own.
    public void PauseForReplay()
    {
        _scene.PauseGame();
        if (!_scene.Paused)
            _scene.Pause(BaseScene.PauseReason.PausePressed);
    }
}
