using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Saga.Kit;

namespace Qv.Client.Saga;

/// <summary>
/// A saga attempt's boss health: the boss car's hits, with its escapes, and the hits of a scripted boss
/// (its own health, counted here), each shown on the HUD.
/// </summary>
public sealed class SagaMissionBossHealth
{
    readonly SagaMissionScene _scene;
    int _externalBossHealth;
    int _externalBossHitsTaken;
    int _specialBossCarHitsTaken;

    public SagaMissionBossHealth(SagaMissionScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    /// <summary>The boss health the HUD was last given on a boss car's hit.</summary>
    public int BossHealthShown { get; private set; }

    /// <summary>A new attempt: no hits taken, no scripted boss health.</summary>
    public void Reset()
    {
        _externalBossHealth = 0;
        _externalBossHitsTaken = 0;
        _specialBossCarHitsTaken = 0;
    }

    /// <summary>A scripted boss came with <paramref name="hitPoints"/>.</summary>
    public void SetExternalHealth(int hitPoints) => _externalBossHealth = hitPoints;

    /// <summary>A boss car lost a hit point: it escapes every so many hits or reacts to the hit, and the HUD shows what is left.</summary>
    public void HandleBossDamage(CarBehavior boss)
    {
        SagaMissionInfo info = _scene.Info!;
        int hp = boss.HelmetBehaviour?.SagaHitPoints() ?? 0;
        _specialBossCarHitsTaken++;
        if (hp - 1 > 0 && _scene.SpecialBossCar != null)
        {
            bool escaped = false;
            if (info.HitsPerBossEscape > 0 && info.HitsPerBossEscape == _specialBossCarHitsTaken)
            {
                _specialBossCarHitsTaken = 0;
                _scene.SpecialBossCar.EscapeFromArena();
                escaped = true;
            }
            else
                _scene.SpecialBossCar.OnHitTrigger(info.BossRemainsImmune);
            _scene.ActivateBossTriggers(escaped);
        }
        if (info.WinCondition == SagaMissionWinCondition.KillBoss)
            _scene.Hud?.UpdateBossHealth(info.BossHitPoints, hp - 1);
        BossHealthShown = hp - 1;
    }

    /// <summary>A scripted boss lost a hit: dead at 0 (the victory waits for its death show), else it escapes every so many hits.</summary>
    public SagaBossStatus DecreaseExternalBossHealth()
    {
        SagaMissionInfo info = _scene.Info!;
        _externalBossHealth--;
        _externalBossHitsTaken++;
        _scene.Hud?.UpdateBossHealth(info.BossHitPoints, _externalBossHealth);
        if (_externalBossHealth < 1)
        {
            _scene.DelayVictory();
            _scene.HandleMissionProgress(SagaMissionWinCondition.KillBoss);
            return SagaBossStatus.Dead;
        }
        if (info.HitsPerBossEscape > 0 && info.HitsPerBossEscape == _externalBossHitsTaken)
        {
            _scene.ActivateBossTriggers(true);
            _externalBossHitsTaken = 0;
            return SagaBossStatus.Escape;
        }
        _scene.ActivateBossTriggers(false);
        return SagaBossStatus.Alive;
    }
}
