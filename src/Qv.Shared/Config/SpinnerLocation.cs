namespace Qv.Shared.Config;

/// <summary>Where a reward spinner is offered.</summary>
public enum SpinnerLocation
{
    BattleArenaEndScreen = 0,
    RoadTripEndScreen = 1,
    RiftEndScreen = 2,
}
