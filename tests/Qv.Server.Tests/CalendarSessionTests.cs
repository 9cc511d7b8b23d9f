using System.Globalization;
using Qv.Backend.Protocol;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Server.Tests;

/// <summary>A new player's calendar days over a session: today's won, a past day opened by an advert, an event day bought, alike on client and server.</summary>
public sealed class CalendarSessionTests
{
    static LogicMissionId Day(PlayerModel player, int calendarBase, int daysFromToday)
    {
        int today = (int)Math.Floor((player.CurrentTime.ToDateTime() - CalendarDays.OffsetBaseDay).TotalDays);
        return LogicMissionId.FromString("mission" + (calendarBase + today + daysFromToday).ToString(CultureInfo.InvariantCulture))!;
    }

    [Theory]
    [InlineData(TransportKind.InProcess)]
    [InlineData(TransportKind.Tcp)]
    public async Task Calendar_days_are_won_opened_and_bought_alike_on_client_and_server(TransportKind kind)
    {
        var clock = new TestClock();
        await using var server = new ServerFixture(clock, config: ShippedConfig.Config);
        using var client = new TestClient(server.TransportFactory(kind), clock, server.Config, Path.Combine(server.Folder, "device.credentials"), realTime: kind == TransportKind.Tcp);
        client.ConnectAndWaitForSession();
        PlayerModel serverModel = server.Server.GetSessionModel(client.Connection.PlayerId)!;
        PlayerModel model = client.Model;
        LogicMissionId today = Day(model, CalendarDays.SuperStarBase, 0);
        LogicMissionId lastWeek = Day(model, CalendarDays.SuperStarBase, -3);
        LogicMissionId eventDay = Day(model, CalendarDays.EventBase, 1);

        // Today's mission started (the day stays open after midnight) and won; a past day is not playable before its advert.
        client.Context!.ExecuteAction(new PlayerStartDailyMissionAction(today));
        client.Context.ExecuteAction(new PlayerCompleteMissionAction(today));
        Assert.False(new PlayerStartDailyMissionAction(lastWeek).Execute(model, commit: false).IsSuccess);
        Assert.False(new PlayerCompleteMissionAction(lastWeek).Execute(model, commit: false).IsSuccess);

        // The advert's grant names the day: it opens whether or not a calendar is on screen.
        int recorded = model.InApps.LastAdViewId;
        client.Connection.SendMessage(new AdViewStarted { AdType = LogicAdType.RewardedAd, Placement = "unlockDailyMission" });
        client.RoundTrip();
        client.Frame(5000);
        client.Connection.SendMessage(new AdViewFinished { AdType = LogicAdType.RewardedAd, Placement = "unlockDailyMission", ViewId = client.LastIssuedAdView });
        client.FramesUntil(() => model.InApps.LastAdViewId > recorded, "the server records the view", msPerFrame: 0);
        client.Context.ExecuteAction(new PlayerUnlockDailyMissionAction(lastWeek, GrantProofs.OfAdView(model.InApps.LastAdViewId)));
        client.Context.ExecuteAction(new PlayerCompleteMissionAction(lastWeek));

        // Tomorrow's event day: two tickets and one more for the day ahead, taken by the server's reckoning.
        int price = PlayerUnlockEventMissionAction.PriceFor(model, MissionNumber(eventDay));
        Assert.Equal(3, price);
        int tickets = model.Inventory.NumBasicTickets;
        Assert.True(tickets >= price + 1);
        Assert.True(client.Context.DryExecuteAction(new PlayerUnlockEventMissionAction(eventDay)).IsSuccess);
        client.Context.ExecuteAction(new PlayerUnlockEventMissionAction(eventDay));
        client.Context.ExecuteAction(new PlayerCompleteMissionAction(eventDay));

        // A calendar event match for two, paid with a basic ticket; and a start-up's repeat of a won
        // day's action (an old save's missed items) is taken again and changes nothing.
        Assert.True(client.Context.DryExecuteAction(new LogicTakeBasicTicketsDebugAction(1, "play_calendar_event")).IsSuccess);
        client.Context.ExecuteAction(new LogicTakeBasicTicketsDebugAction(1, "play_calendar_event"));
        client.Context.ExecuteAction(new PlayerCompleteMissionAction(today));
        client.FramesUntil(() => client.Acked == client.Context.Journal.LastOperationIndex && client.Context.Journal.UnconfirmedCount == 0, "every operation acknowledged", msPerFrame: 0);

        Assert.Null(client.Mismatch);
        Assert.Equal(0, server.Server.GetSession(client.Connection.PlayerId)!.RefusedActionCount);
        foreach (PlayerModel side in new[] { model, serverModel })
        {
            Assert.Equal(LogicMissionStatus.Completed, side.Missions.GetMissionStatus(today));
            Assert.True(side.Missions.IsDailyMissionUnlocked(today));
            Assert.Equal(LogicMissionStatus.Completed, side.Missions.GetMissionStatus(lastWeek));
            Assert.Equal(LogicMissionStatus.Completed, side.Missions.GetMissionStatus(eventDay));
            Assert.Equal(tickets - price - 1, side.Inventory.NumBasicTickets);
        }
        Assert.Equal(WireProtocol.ComputeChecksum(serverModel), WireProtocol.ComputeChecksum(model));
    }

    static int MissionNumber(LogicMissionId id) => int.Parse(id.Value.AsSpan("mission".Length), CultureInfo.InvariantCulture);
}
