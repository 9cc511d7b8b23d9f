using Qv.Backend.Protocol;
using Qv.Server;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>
/// What the server refuses from an ordinary player, one class of the action table at a time. Each
/// operation carries the checksum of the model as it was, as from a client that expected the
/// refusal, so the session goes on and the refusal alone keeps the model unchanged.
/// </summary>
public sealed class DeveloperActionTests : IAsyncLifetime
{
    readonly TestClock _clock = new();
    ServerFixture _server = null!;

    public Task InitializeAsync()
    {
        _server = new ServerFixture(_clock);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    public static TheoryData<string, PlayerAction> OrdinaryRefusals() => new()
    {
        { "developer-only", new DebugSetTimeOffsetAction(MetaDuration.FromDays(1)) },
        { "developer-only", new LogicResetAllCurrenciesDebugAction() },
        { "developer-only", new LogicResetAllTutorialsDebugAction() },
        { "developer-only", new LogicSetExperienceDebugAction(int.MaxValue) },
        { "developer-only unless it offers a mission", new LogicSetMissionStatusDebugAction(LogicMissionId.FromString("mission1")!, LogicMissionStatus.Completed) },
        { "developer-only", new LogicUnlockMissionPoolDebugAction(LogicMissionPoolType.AliensStadium) },
        { "developer-only", new LogicUnlockDailyMissionDebugAction(LogicMissionId.FromString("mission2")!) },
        { "developer-only", new LogicResetTrophyRoadDebugAction() },
        { "developer-only", new PlayerBattlePassResetProgressDebugAction() },
        { "developer-only", new LogicGiveTokensDebugAction(10, ClientGrantLimits.RewardedAdSource) },
        { "developer-only", new PlayerSetPeekGameModeReward() },
        { "bounded grant without its view", new LogicGiveCoinsDebugAction(100, ClientGrantLimits.RewardedAdSource) },
        { "bounded grant naming a view never recorded", new LogicGiveBasicTicketsDebugAction(5, ClientGrantLimits.RewardedAdSource) { Proof = "1" } },
        { "bounded grant beyond its bound", new LogicGiveCoinsDebugAction(int.MaxValue, ClientGrantLimits.MatchEndSource) },
        { "bounded grant from no source", new LogicGiveMissionKeysDebugAction(1, "mission") },
        { "bounded grant before its tutorial stage is over", new LogicGiveCoinsDebugAction(50, ClientGrantLimits.TutorialSource) { Proof = "InitialTutorial" } },
        { "bounded grant naming no running collection event", new LogicGiveCoinsDebugAction(10, ClientGrantLimits.CollectionEventSeenSource) { Proof = "event1" } },
        { "bounded grant without a boss fight", new LogicBossHuntBattleWinAction() },
        { "player action beyond its bound", new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.PlayGame, null, LogicGameMode.None, 1_000_000) },
        { "quest report outside any match", new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.WinGame, null, LogicGameMode.Classic1P, 0) },
        { "quest report of what the server counts itself", new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.OpenBox, null, LogicGameMode.None, 1) },
        { "deck quest check without a battle", new PlayerCheckBattleDeckQuestCompletionsAction(LogicGameMode.BattleArena, true) },
    };

    [Fact]
    public async Task A_thousand_quest_reports_without_a_match_are_each_refused_and_change_nothing()
    {
        RawSession raw = await RawSession.LogIn(_server);
        uint before = WireProtocol.ComputeChecksum(raw.Session.Model!);
        var report = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(QuestCondition.WinGame, null, LogicGameMode.Classic1P, 1);
        Assert.False(ActionTable.Admit(report, raw.Copy).Allowed);

        for (int i = 1; i <= 1000; i++)
            raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(i, raw.Copy.CurrentTick, report, runOnCopy: false)] });
        await _server.Server.Store.Flush();

        Assert.Equal(1000, raw.Session.RefusedActionCount);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Equal(before, WireProtocol.ComputeChecksum(raw.Session.Model!));
    }

    [Theory]
    [MemberData(nameof(OrdinaryRefusals))]
    public async Task An_ordinary_player_is_refused_and_the_model_stays_as_it_was(string why, PlayerAction action)
    {
        RawSession raw = await RawSession.LogIn(_server);
        uint before = WireProtocol.ComputeChecksum(raw.Session.Model!);
        Assert.False(ActionTable.Admit(action, raw.Copy).Allowed, why);

        raw.Session.OnMessage(new PlayerOperations { Operations = [raw.Operation(1, raw.Copy.CurrentTick, action, runOnCopy: false)] });
        await _server.Server.Store.Flush();

        Assert.Equal(1, raw.Session.RefusedActionCount);
        Assert.Empty(raw.Peer.Sent.OfType<PlayerChecksumMismatch>());
        Assert.Equal(1, Assert.Single(raw.Peer.Sent.OfType<PlayerAckOperations>()).OperationIndex);
        Assert.Equal(before, WireProtocol.ComputeChecksum(raw.Session.Model!));
        Assert.Contains(_server.Log, line => line.Contains($"{action.GetType().Name} ({ActionTable.ClassOf(action.GetType())}) from ordinary player", StringComparison.Ordinal));
    }

    [Fact]
    public void The_server_reads_developer_only_from_the_table()
    {
        Assert.True(DeveloperActions.IsDeveloperOnly(new LogicResetAllCurrenciesDebugAction()));
        Assert.True(DeveloperActions.IsDeveloperOnly(new PlayerRemoveGameMode()));
        Assert.False(DeveloperActions.IsDeveloperOnly(new LogicGiveCoinsDebugAction()));
        Assert.False(DeveloperActions.IsDeveloperOnly(new PlayerClaimPeekGameModeReward()));
        Assert.False(DeveloperActions.IsDeveloperOnly(new LogicResetProgressiveAdsDebugAction()));
    }
}
