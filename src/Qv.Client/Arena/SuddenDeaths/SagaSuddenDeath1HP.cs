using Qv.Client.Match;

namespace Qv.Client.Arena.SuddenDeaths;

/// <summary>A one-hit strike on player 1's head when it starts; the head's grace rule decides what is left.</summary>
public sealed class SagaSuddenDeath1HP : SagaSuddenDeath
{
    public const float StrikeMultiplier = 999f;
    bool _activated;

    public bool Activated => _activated;

    protected override void UpdateSuddenDeath()
    {
        if (_activated)
            return;
        _activated = true;
        if (BaseScene.instance?.GetPlayerCar(1)?.HelmetBehaviour is { IsDestroyed: false, IsGraceTriggered: false } head)
            head.TakeDamage(StrikeMultiplier, false);
    }
}
