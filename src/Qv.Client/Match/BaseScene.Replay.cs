using Qv.Client.App;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

// The stadium screen: where it hangs and what it looks at from frame to frame.
public partial class BaseScene
{
    /// <summary>Seconds a view is kept before the screen moves on to the next.</summary>
    public const float ScreenViewSeconds = 3f;

    /// <summary>Seconds the screen stays on a driver head flying above half the level's height.</summary>
    public const float HighHeadSeconds = 1f;

    protected SceneObject? _bgScreenObj;
    protected BgScreen? _bgScreenScript;
    protected IFootballPitch? _footballPitch;
    float _timeUntilCameraTargetChange;
    int _cameraTarget;

    /// <summary>The stadium screen, or none before the first arena background.</summary>
    public BgScreen? ReplayScreen => _bgScreenScript;

    /// <summary>Hangs the stadium screen at the arena background's screen place.</summary>
    public void LoadBackgroundScreen()
    {
        if (_arenaBackgroundScript == null)
            return;
        // One screen serves the whole match: it outlives each round's background, or it could never
        // replay the round before.
        if (_bgScreenObj == null || _bgScreenObj.IsDestroyed)
        {
            ObjectTemplate? template = World.GetSystem<AssetStore>()?.LoadResourceTemplate(BgScreenPath);
            if (template == null)
            {
                Log.Warning("#BaseScene - No stadium screen template at " + BgScreenPath);
                return;
            }
            _bgScreenObj = TemplateLoader.Instantiate(template, World);
            _bgScreenScript = _bgScreenObj.Transform.Find("BgScreenCamera")?.Object.GetComponent<BgScreen>();
        }
        _bgScreenObj.Transform.SetParent(_arenaBackgroundScript.Transform, keepWorldPose: false);
        _bgScreenObj.Transform.Position = _arenaBackgroundScript.GetScreenPosition();
        if (World.FindComponent<Loader>()?.InGameAds is { IsDestroyed: false } ads)
        {
            ads.Transform.SetParent(_arenaBackgroundScript.Transform);
            ads.Transform.Position = _bgScreenObj.Transform.Position;
        }
    }

    /// <summary>Takes the stadium screen off the background that is about to go.</summary>
    void KeepBackgroundScreen()
    {
        if (_bgScreenObj is { IsDestroyed: false })
            _bgScreenObj.Transform.SetParent(null);
    }

    /// <summary>Chooses what the stadium screen shows; <paramref name="dt"/> is real seconds.</summary>
    void DriveReplayScreen(float dt)
    {
        if (_bgScreenScript is not { } screen || screen.IsDestroyed)
            return;
        if (_viewRecording)
        {
            if (screen.CanShowRecording())
            {
                screen.StartPlayback();
                _timeUntilCameraTargetChange = screen.GetRecordingDuration();
                Log.Info("Playing recorded footage for " + _timeUntilCameraTargetChange + " Seconds");
            }
            _viewRecording = false;
        }
        if (cars.Count == 0)
            return;

        HelmetBehavior? highest = null;
        float height = 0f;
        foreach (CarBehavior car in cars)
        {
            if (car.HelmetBehaviour is { } head && head.Transform.Position.Y > height)
            {
                height = head.Transform.Position.Y;
                highest = head;
            }
        }
        if (highest != null && height > Content.GlobalConstants.LevelHeightInPixels * 0.5f)
        {
            screen.FollowTransform(highest.Transform);
            _timeUntilCameraTargetChange = HighHeadSeconds;
        }

        _timeUntilCameraTargetChange -= dt;
        if (_timeUntilCameraTargetChange > 0f)
            return;
        _timeUntilCameraTargetChange = ScreenViewSeconds;
        _cameraTarget++;
        if (Mode == GameMode.Football)
        {
            _footballPitch ??= World.FindComponent<IFootballPitch>();
            if (_cameraTarget == 1)
            {
                if (_footballPitch?.Ball is { IsDestroyed: false } ball)
                    screen.FollowTransform(ball.Transform);
            }
            else if (_cameraTarget > 1)
            {
                _cameraTarget = 0;
                screen.ViewWholeScene();
            }
            return;
        }
        if (_cameraTarget >= 3)
        {
            _cameraTarget = 0;
            screen.ViewWholeScene();
        }
        else if (GetCarByTeam(_cameraTarget)?.HelmetBehaviour is { } teamHead)
            screen.FollowTransform(teamHead.Transform);
    }

    /// <summary>At a round's end the screen watches player 1's head, or the whole arena without one.</summary>
    void ShowRoundEndOnScreen()
    {
        if (_bgScreenScript is not { IsDestroyed: false } screen)
            return;
        if (GetCarByTeam(1)?.HelmetBehaviour is { } head)
            screen.FollowTransform(head.Transform);
        else
            screen.ViewWholeScene();
    }
}
