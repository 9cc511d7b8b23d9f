/*
 * Plays one match-based quest from its generation to its first completion and compares both models
 * at the end. The client ends the tutorial, waits until both sides have daily quests, starts a
 * match, lets it last long enough and reports one play. The order matters, because the report
 * counts only inside a started match of sufficient length. Both sides must draw the same quests
 * from their own random state, so equal states and checksums are the final proof.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>Battle-pass quests generated on both sides of a session with the shipped configuration, then progressed.</summary>
public sealed class QuestSessionTests
{
    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public async Task Quests_appear_after_the_tutorial_and_progress_alike_on_client_and_server(TransportKind kind)
    {
        await using var server = new ServerFixture(new TestClock(), config: ShippedConfig.Config);
        using var client = new TestClient(server.TransportFactory(kind), server.Clock, server.Config, Path.Combine(server.Folder, "device.credentials"), realTime: kind == TransportKind.Tcp);
        client.ConnectAndWaitForSession();
        PlayerModel serverModel = server.Server.GetSessionModel(client.Connection.PlayerId)!;
        // The random state is already seeded at login, although no quest is drawn before the
        // tutorial ends.
        Assert.NotEqual(0UL, client.Model.Quests.QuestRandom!.State);
        Assert.Empty(client.Model.Quests.DailyQuests!);

        client.Context!.ExecuteAction(new LogicEndTutorialAction());
        client.FramesUntil(() => client.Model.Quests.DailyQuests!.Count > 0 && serverModel.Quests.DailyQuests!.Count > 0, "quests generated on both sides");
        // Picks a quest that one match report can advance: its main condition comes from a match,
        // and it has no second condition or only that of an owned car.
        LogicBattlePassQuest quest = client.Model.Quests.GetAllAvailableBattlePassQuests(client.Model)
            .First(q => q.SecondaryType is QuestCondition.None or QuestCondition.OwnedCar && Qv.Shared.Rules.QuestReportRules.SourceOf(q.PrimaryType) == Qv.Shared.Rules.QuestEventSource.Match);
        QuestConditionParameters parameters = quest.ConditionParameters!;
        // The report must fit the quest: its own mode first, then the first mode it is restricted
        // to, else Classic1P.
        LogicGameMode mode = parameters.GameMode != LogicGameMode.None ? parameters.GameMode
            : parameters.GameModeRestrictions.Length > 0 ? parameters.GameModeRestrictions[0] : LogicGameMode.Classic1P;
        // Play counts inside a match both sides saw start, once it has lasted the shortest match.
        client.Context.ExecuteAction(new PlayerStartMatchAction(mode));
        MetaTime due = client.Model.CurrentTime + MetaDuration.FromSeconds(ClientGrantLimits.ShortestMatchSeconds(client.Model.GameConfig, mode));
        client.FramesUntil(() => client.Model.CurrentTime >= due, "the match lasting the shortest match", msPerFrame: 100);
        var report = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(quest.PrimaryType, parameters.CarId, mode, 1);
        // A dry run without commit, so the completion counted below comes from the single real
        // execution.
        Assert.Equal(ActionResult.Success, report.Execute(client.Model, commit: false));

        client.Context.ExecuteAction(report);
        client.FramesUntil(() => client.Acked == client.Context.Journal.LastOperationIndex && client.Context.Journal.UnconfirmedCount == 0, "every operation acknowledged", msPerFrame: 0);

        Assert.Null(client.Mismatch);
        Assert.Equal(1, quest.CurrentCompletions);
        Assert.True(serverModel.Quests.TryGetQuest(quest.Id!, out LogicBattlePassQuest? onServer));
        Assert.Equal(1, onServer.CurrentCompletions);
        Assert.Equal(client.Model.Quests.QuestRandom.State, serverModel.Quests.QuestRandom!.State);
        Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(client.Model));
    }
}
