using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.Replay;

/// <summary>
/// The stadium screen of one match: where it hangs and what it looks at from frame to frame. The
/// match scene makes one and hands it the cars in play; it outlives each round's background.
/// </summary>
public sealed class StadiumScreen
{
    /// <summary>Seconds a view is kept before the screen moves on to the next.</summary>
    public const float ViewSeconds = 3f;

    /// <summary>Seconds the screen stays on a driver head flying above half the level's height.</summary>
    public const float HighHeadSeconds = 1f;

    readonly World _world;
    readonly List<CarBehavior> _cars;
    readonly Func<int, CarBehavior?> _carByTeam;
    SceneObject? _bgScreenObj;
    BgScreen? _bgScreenScript;
    IFootballPitch? _footballPitch;
    float _timeUntilCameraTargetChange;
    int _cameraTarget;
    bool _viewRecording;

    /// <param name="world">The match's world, where the screen is made.</param>
    /// <param name="cars">The cars in play, read as they change.</param>
    /// <param name="carByTeam">The first car of a team, or none.</param>
    public StadiumScreen(World world, List<CarBehavior> cars, Func<int, CarBehavior?> carByTeam)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(cars);
        ArgumentNullException.ThrowIfNull(carByTeam);
        _world = world;
        _cars = cars;
        _carByTeam = carByTeam;
    }

    /// <summary>The screen, or none before the first arena background.</summary>
    public BgScreen? Screen => _bgScreenScript;

    /// <summary>The screen plays its recording on the next frame it is driven (a round started).</summary>
    public void PlayRecordingNext() => _viewRecording = true;

    /// <summary>Hangs the screen at <paramref name="background"/>'s screen place; nothing without a background.</summary>
    public void Hang(ArenaBackground? background, string templatePath)
    {
        if (background == null)
            return;
        // One screen serves the whole match: it outlives each round's background, or it could never
        // replay the round before.
        if (_bgScreenObj == null || _bgScreenObj.IsDestroyed)
        {
            ObjectTemplate? template = _world.GetSystem<AssetStore>()?.LoadResourceTemplate(templatePath);
            if (template == null)
            {
                Log.Warning("#StadiumScreen - No stadium screen template at " + templatePath);
                return;
            }
            _bgScreenObj = TemplateLoader.Instantiate(template, _world);
            _bgScreenScript = _bgScreenObj.Transform.Find("BgScreenCamera")?.Object.GetComponent<BgScreen>();
        }
        _bgScreenObj.Transform.SetParent(background.Transform, keepWorldPose: false);
        _bgScreenObj.Transform.Position = background.GetScreenPosition();
        if (_world.FindComponent<Loader>()?.InGameAds is { IsDestroyed: false } ads)
        {
            ads.Transform.SetParent(background.Transform);
            ads.Transform.Position = _bgScreenObj.Transform.Position;
        }
    }

    /// <summary>Takes the screen off the background that is about to go.</summary>
    public void Keep()
    {
        if (_bgScreenObj is { IsDestroyed: false })
            _bgScreenObj.Transform.SetParent(null);
    }

    /// <summary>Chooses what the screen shows; <paramref name="dt"/> is real seconds.</summary>
    public void Drive(float dt, GameMode mode)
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
        if (_cars.Count == 0)
            return;

        HelmetBehavior? highest = null;
        float height = 0f;
        foreach (CarBehavior car in _cars)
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
        _timeUntilCameraTargetChange = ViewSeconds;
        _cameraTarget++;
        if (mode == GameMode.Football)
        {
            _footballPitch ??= _world.FindComponent<IFootballPitch>();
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
        else if (_carByTeam(_cameraTarget)?.HelmetBehaviour is { } teamHead)
            screen.FollowTransform(teamHead.Transform);
    }

    /// <summary>At a round's end the screen watches player 1's head, or the whole arena without one.</summary>
    public void ShowRoundEnd()
    {
        if (_bgScreenScript is not { IsDestroyed: false } screen)
            return;
        if (_carByTeam(1)?.HelmetBehaviour is { } head)
            screen.FollowTransform(head.Transform);
        else
            screen.ViewWholeScene();
    }
}
