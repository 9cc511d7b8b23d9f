using System.Collections;
using Qv.Client.App;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;

namespace Qv.Client.Saga;

/// <summary>
/// A won saga attempt: the medals recorded and reported, then the show (the boss's death, the flash, the
/// camera on the winner, the rain of sparks) and the result screen.
/// </summary>
public sealed class SagaMissionVictory
{
    readonly SagaMissionScene _scene;
    bool _delayVictoryRoutine;

    public SagaMissionVictory(SagaMissionScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    /// <summary>The victory sequence has shown the result screen.</summary>
    public bool VictoryShown { get; private set; }

    /// <summary>A new attempt: its victory comes at once unless a scripted boss's death show delays it again.</summary>
    public void Reset() => _delayVictoryRoutine = false;

    // A scripted boss's last hit: its death show runs before the victory.
    public void DelayVictory() => _delayVictoryRoutine = true;

    /// <summary>The attempt is won: its medals are recorded and reported, and the victory sequence runs.</summary>
    public void HandleVictory()
    {
        _scene.PlayerWon = true;
        _scene.StopAttemptClock();
        GameManager.Instance?.HandleRateUsPopupWinstreak(true);
        _scene.MarkEnded();
        _scene.PlayerCar?.HelmetBehaviour?.SetImmunity(true, HelmetImmunitySource.Mission);
        SagaMissionMedals medals = _scene.Medals;
        medals.ClearNew();
        medals.CheckStarConditions();
        medals.SaveAccomplishments();
        if (medals.NewAccomplishments.Count > 0)
            _scene.CheckPlayAndWinQuests(true, LogicGameMode.SagaMap, true, true);
        _scene.SendEndedEvent(true);
        _scene.StartRoutine(VictorySequence());
    }

    IEnumerator VictorySequence()
    {
        World world = _scene.World;
        SagaMissionInfo info = _scene.Info!;
        CarBehavior? boss = _scene.GetBossCar();
        _scene.SetPausing(false);
        System.Numerics.Vector2 remembered = _scene.LevelCamera?.Transform.Position ?? default;
        if (info.WinCondition == SagaMissionWinCondition.KillBoss && _scene.LatestEnemyToHit != null && _scene.LatestEnemyToHit == boss
            && boss.Body is { } bossBody && world.GetSystem<AssetStore>()?.LoadResourceTemplate(SagaMissionScene.BossDeathExplosion) is { } explosion)
            TemplateLoader.Instantiate(explosion, world, bossBody.Transform.Position, 0f, bossBody.Transform);
        if (_delayVictoryRoutine)
            yield return Wait.RealSeconds(3f);
        world.Clock.TimeScale = 0.4f;
        VictoryCameraZoom();
        if (world.GetSystem<AssetStore>()?.LoadResourceTemplate(SagaMissionScene.FullScreenFlash) is { } flash)
            TemplateLoader.Instantiate(flash, world, remembered, 0f);
        yield return Wait.RealSeconds(2f);
        // The show rains over the view the camera has zoomed to, and keeps with it while it follows the winner.
        if (_scene.Level != null && world.GetSystem<AssetStore>()?.LoadResourceTemplate(SagaMissionScene.VictoryEffect) is { } show)
        {
            SceneObject effect = TemplateLoader.Instantiate(show, world, _scene.LevelCamera?.Transform.Position ?? default, 0f, _scene.Level.Transform);
            if (effect.GetComponent<TargetFollow>() is { } follow)
                follow.Target = _scene.LevelCamera?.Transform;
        }
        yield return Wait.RealSeconds(1f);
        _scene.Hud?.SetupMedals(info, _scene.Medals.NewAccomplishments);
        _scene.Hud?.ShowRetryScreen(_scene, true, _scene.IsTimerMission ? _scene.AttemptDuration : 0f);
        VictoryShown = true;
        yield return Wait.RealSeconds(3f);
    }

    void VictoryCameraZoom()
    {
        if (_scene.LevelCamera?.Transform.Parent?.Object.GetComponent<CameraMovementController>() is not { } rig)
            return;
        switch (_scene.Info!.WinCondition)
        {
            case SagaMissionWinCondition.Kills or SagaMissionWinCondition.KillBoss:
                if (_scene.LatestEnemyToHit is { IsDestroyed: false, Body: { } body })
                    rig.FollowObject(body.Object, 0.7f);
                break;
            case SagaMissionWinCondition.Classic:
                // The last duel's close-up: the arena's centre, a little closer than play.
                rig.StartRoutine(rig.GoToPosition(System.Numerics.Vector2.Zero, 1.25f));
                break;
            default:
                if (_scene.PlayerCar?.Body is { } playerBody)
                    rig.FollowObject(playerBody.Object, 1f);
                break;
        }
    }
}
