using System.Collections;
using Qv.Client.App.Missions;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>Switches the mission's minion spawning on, for a timed run or until its plain <see cref="DeActivate"/>.</summary>
public sealed class BossMinionSpawner : BossComponent
{
    /// <summary>The mission's alternative car pool at its custom interval; nothing without a mission.</summary>
    public static void SpawnMinions(bool toggle)
    {
        if (MissionManager.Instance?.Mission is not { } mission)
            return;
        mission.UseAlternativeCarPool = toggle;
        mission.UseCustomSpawnInterval = toggle;
    }

    public override void Activate() => SpawnMinions(true);

    public void DeActivate()
    {
        base.Deactivate();
        SpawnMinions(false);
    }

    protected override IEnumerator ComponentsCoroutine(float overrideDuration)
    {
        float length = TakeOverride(overrideDuration);
        SpawnMinions(true);
        yield return Wait.Seconds(length);
        SpawnMinions(false);
    }
}
