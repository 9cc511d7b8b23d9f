/*
 * Plays a whole Classic match against an AI opponent in a simulated world and checks which
 * analytics event its end sends. A handler on the event source collects the events while the match
 * is loaded, won by player 1 and stepped until the expected record appears. The collected pairs
 * are then compared with the mission's data.
 */
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Composition;
using Qv.Client.Services;
using Qv.Client.Tests.Modes;

namespace Qv.Client.Tests.Missions;

/// <summary>A mission match's end is reported under the record of the kind of mission the player started.</summary>
public sealed class MissionEndRecordTests
{
    /// <summary>
    /// The mission carries both an ID and a date in each row, so only currentMissionType can decide
    /// the record and its key: Campaign gives mission_id 31, Calendar gives the date as 2027-03-04.
    /// </summary>
    [Theory]
    [InlineData(GameManager.MissionType.Campaign, "gameplay_game_ended_mission", "mission_id", "31")]
    [InlineData(GameManager.MissionType.Calendar, "gameplay_game_ended_calendar", "generation_date", "2027-03-04")]
    public void A_won_mission_sends_its_kinds_end_record(GameManager.MissionType kind, string record, string key, string value)
    {
        using var world = new ClassicWorld(seed: 61, managers: GameManagers.Missions | GameManagers.PlayerData);
        var sent = new List<(string Id, Dictionary<string, string> Pairs)>();
        Action<string, IReadOnlyList<KeyValuePair<string, string>>> onEvent = (id, pairs) => sent.Add((id, pairs.ToDictionary(p => p.Key, p => p.Value)));
        // The event is static and outlives the test, so the finally block must remove this same
        // delegate, or later tests would still feed the list.
        AnalyticsController.EventRecorded += onEvent;
        try
        {
            var mission = new RuntimeMission
            {
                MissionID = 31,
                GameMode = GameMode.Classic,
                LevelPool = [1],
                CarPoolP2 = [5],
                Date = new DateTime(2027, 3, 4),
                EndConditions = [new EndCondition(true, EndConditionType.WinGames, 1)],
            };
            world.LoadMatch(19, 5, p1Ai: false, p2Ai: true, inMenu: () =>
            {
                MissionManager.Require().SetUp(mission);
                GameManager.Require().currentMissionType = kind;
            });
            world.Ui.OnTutorialButtonClick();
            world.HitHeadEachRound(loser: 2, points: world.Scene.winLimit, maxFrames: 60 * 10, ai: true);
            // The record need not be there when the last round ends, so the world is stepped
            // further, up to 300.
            Assert.True(world.StepUntil(() => sent.Any(e => e.Id == record), 60 * 5), "the mission's end record: " + string.Join(", ", sent.Select(e => e.Id)));
            Dictionary<string, string> pairs = sent.First(e => e.Id == record).Pairs;
            Assert.Equal("True", pairs["game_won"]);
            Assert.Equal(value, pairs[key]);
            Assert.DoesNotContain(sent, e => e.Id == "gameplay_game_ended_party_mode");
        }
        finally
        {
            AnalyticsController.EventRecorded -= onEvent;
        }
    }
}
