using Qv.Client.Bosses.Kit;

namespace Qv.Client.Saga.Kit;

/// <summary>The rocket-powered boss car: it escapes on its rocket thruster, out of reach and immune, until the scene calls it back.</summary>
public sealed class SagaSpecialBossStarChampion : SagaSpecialBossCarBehaviour
{
    public BossRocketThruster? _thruster;

    // Like every escape it marks the boss away and immune, so the scene's return reaches it and ends the thrust.
    public override void EscapeFromArena()
    {
        base.EscapeFromArena();
        _thruster?.Activate();
    }

    public override void ReturnToArena()
    {
        base.ReturnToArena();
        _thruster?.DeActivate();
    }
}
