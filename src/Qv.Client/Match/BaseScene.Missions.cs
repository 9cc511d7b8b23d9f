using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Match.Missions;
using Qv.Client.Match.Rounds;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Match;

// The match's side of a mission's round (set up by its own part), its clock and pickups, and the bridge
// to the mission manager's counters.
public abstract partial class BaseScene
{
    internal MissionRound? _missionRound;

    /// <summary>How a mission sets up this match's rounds, with its clock and pickups.</summary>
    public MissionRound MissionRound => _missionRound ??= new MissionRound(this, OnMissionTimerTick);

    /// <summary>The game time at which the mission's clock runs out.</summary>
    public float MissionEndTime => MissionRound.Clock.EndTime;

    /// <summary>Moves the end of the mission's clock by <paramref name="seconds"/> (a time pickup).</summary>
    public void AddMissionTime(float seconds) => MissionRound.Clock.AddTime(seconds);

    /// <summary>The mission's mode, arena, cars, helmets, clock, gravity and headlights for the round.</summary>
    public void SetMissionBasedSettings() => MissionRound.ApplyMatchSettings();

    internal void SetUpMissionRound(RuntimeMission mission) => MissionRound.SetUp(mission);

    /// <summary>The mission's camera turns: anchored to the rotating arena, or upside down.</summary>
    public void MissionBasedCameraSettings() => CameraFraming.ApplyMission(Mission, _levelCamera, Level);

    public void IncreaseMissionEndCondition(EndConditionType type, int amount) => MissionRound.IncreaseEndCondition(type, amount);

    public void SetMissionEndConditionUpTo(EndConditionType type, int amount) => MissionRound.SetEndConditionUpTo(type, amount);

    public void ResetMission() => MissionRound.ResetMission();

    /// <summary>More time on the mission clock (the time pick-up).</summary>
    public void AddToGameTimer(int add) => MissionRound.Clock.AddTime(add);

    /// <summary>A mission pickup was taken by the player: counted, and in an in-order mission the next one shows.</summary>
    public void MissionCollectableTaken(SceneObject item) => MissionRound.CollectableTaken(item);

    /// <summary>Tells the listeners of a score without counting it as player 1's score of the match.</summary>
    internal void AnnounceScore(int player, int score, bool playerWon) => RoundTracker.Announce(player, score, playerWon);
}
