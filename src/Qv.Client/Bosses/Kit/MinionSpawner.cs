/*
 * Switches the mission's alternative car pool and custom spawn interval on together, and Update
 * switches them off when the timer runs out.
 */
using Qv.Client.App.Missions;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>Brings the mission's minions for <see cref="timeToSpawnMinions"/> seconds after each switch-on.</summary>
public sealed class MinionSpawner : Component
{
    [Dependency(Optional = true)] MissionManager? _missions = null;

    public float timeToSpawnMinions = 10f;

    float _timer;
    bool spawning;

    public bool Spawning => spawning;

    protected override void Start() => SpawnMinions(false);

    /// <summary>
    /// Disabling stops Update, so the mission settings must be put back here.
    /// </summary>
    protected override void OnDisable() => SpawnMinions(false);

    /// <summary>
    /// Switching on again restarts the full time; without a mission nothing changes, not even the
    /// flag.
    /// </summary>
    public void SpawnMinions(bool toggle)
    {
        if (_missions?.Mission is not { } mission)
            return;
        mission.UseAlternativeCarPool = toggle;
        mission.UseCustomSpawnInterval = toggle;
        spawning = toggle;
        _timer = timeToSpawnMinions;
    }

    protected override void Update()
    {
        if (_timer <= 0f && spawning)
            SpawnMinions(false);
        _timer -= Clock.DeltaTime;
    }
}
