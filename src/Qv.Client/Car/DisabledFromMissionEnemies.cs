using Qv.Client.App.Missions;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>A part of a car that a mission's computer-driven cars go without; hidden on its first frame.</summary>
public sealed class DisabledFromMissionEnemies : Component
{
    [Dependency(Optional = true)] MissionManager? _missions = null;

    public CarBehavior? _car;

    protected override void Start()
    {
        if (_car != null && _missions?.Mission != null && _car.AIControlled)
            Object.SetActive(false);
    }
}
