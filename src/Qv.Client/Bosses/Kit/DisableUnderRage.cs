using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>In the timed survival mode, an object that exists only once the enemy side's rage reaches a level.</summary>
public sealed class DisableUnderRage : Component
{
    public int _requiredRage = 1;

    protected override void Start()
    {
        if (MatchSettings.Instance?.gameMode == GameMode.TimeAttack && BaseScene.instance is IBossRage rage && rage.RageLevel < _requiredRage)
            Object.SetActive(false);
    }
}
