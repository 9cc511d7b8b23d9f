using Qv.Client.Saga.Kit;
using Qv.Client.Content;

namespace Qv.Client.Saga;

/// <summary>
/// A saga attempt's triggers: those the arena brings and those made at run time (a boss's bomb and the
/// obstacles it leaves behind), fired on a boss's hit or escape and cancelled together.
/// </summary>
public sealed class SagaMissionTriggers
{
    readonly SagaMissionScene _scene;
    readonly List<SagaTrigger> _triggers = new();

    public SagaMissionTriggers(SagaMissionScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    /// <summary>Every trigger of this attempt, in the order they came.</summary>
    public IReadOnlyList<SagaTrigger> All => _triggers;

    /// <summary>A new attempt: the last arena's triggers are gone with it.</summary>
    public void Clear() => _triggers.Clear();

    /// <summary>Adds a trigger to this attempt's list, answering to the scene.</summary>
    public void Register(SagaTrigger trigger)
    {
        trigger.Scene = _scene;
        _triggers.Add(trigger);
    }

    /// <summary>Fires the active triggers that wait for a boss's hit, or for its escape.</summary>
    public void ActivateBossTriggers(bool escape)
    {
        foreach (SagaTrigger trigger in _triggers)
        {
            if (trigger.IsDestroyed || !trigger.Object.ActiveInHierarchy)
                continue;
            if ((trigger.ActivateOnBossDamage && !escape) || (trigger.ActivateOnBossEscape && escape))
                trigger.Activate();
        }
    }

    /// <summary>Cancels every active trigger but <paramref name="excludedTrigger"/>.</summary>
    public void CancelAllTriggers(SagaTrigger? excludedTrigger)
    {
        foreach (SagaTrigger trigger in _triggers)
        {
            if (trigger != excludedTrigger && !trigger.IsDestroyed && trigger.Object.ActiveInHierarchy)
                trigger.CancelTrigger();
        }
    }

    /// <summary>Cancels the active screen-wide attacks: a boss that returns ends them.</summary>
    public void CancelScreenWideAttacks()
    {
        foreach (SagaTrigger trigger in _triggers)
        {
            if (!trigger.IsDestroyed && trigger.Object.ActiveInHierarchy && trigger.IsScreenWideAttackTrigger())
                trigger.CancelTrigger();
        }
    }

    // A boss that escapes leaves its bomb, and its obstacles, behind: both fire on the hit that makes it escape.
    // The obstacles come without a bomb too: a mission may send saws after an escape and no countdown.
    /// <summary>Adds the bomb and the obstacles the mission's boss leaves behind when it escapes.</summary>
    public void AddBossEscapeTriggers()
    {
        SagaMissionInfo info = _scene.Info!;
        if (_scene.Level == null)
            return;
        if (info.HitsPerBossEscape > 0 && info.BossEscapeTimeOut > 0)
        {
            var bomb = _scene.Level.Object.AddComponent<SagaTriggerDestroyEverything>();
            bomb.SetDamage(info.BossExplosionDamageMultiplier);
            bomb.SetToActivateOnBossEscape(info.BossEscapeTimeOut);
            Register(bomb);
        }
        if (info.BossEscapeObstacles.Count == 0)
            return;
        var obstacles = _scene.Level.Object.AddComponent<SagaTriggerObstacle>();
        obstacles.SetToActivateOnBossEscape(info.BossEscapeTimeOut);
        obstacles.SetObstacleIds(info.BossEscapeObstacles);
        Register(obstacles);
    }
}
