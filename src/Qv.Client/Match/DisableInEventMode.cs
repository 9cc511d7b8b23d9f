using Qv.Client.App.Missions;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>
/// Hidden whenever it is shown in a two-player mission match that pays coins (the calendar's paid event
/// match): there a retry would replay the paid mission, coins and all, for nothing.
/// </summary>
public sealed class DisableInEventMode : Component
{
    [Dependency(Optional = true)] MissionManager? _missions = null;

    protected override void OnEnable()
    {
        if (Hides(MatchSettings.Instance, _missions))
            Object.SetActive(false);
    }

    /// <summary>Player two is a person, a mission is played and it pays coins.</summary>
    public static bool Hides(MatchSettings? settings, MissionManager? missions) =>
        settings is { p2AIOn: false } && missions?.Mission != null && missions.CoinRewardAmount() > 0;
}
