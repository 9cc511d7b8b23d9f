using System.Numerics;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Screens.Raid;
using Qv.Client.Services;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Services;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Raid;

/// <summary>
/// The boss hunt's ticket ad against the server: a failed ad costs no cooldown, a watched one stamps
/// the cooldown and pays its tickets once, and the server's model ends equal to the client's.
/// </summary>
public abstract class RaidTicketServerTests : IDisposable
{
    readonly OfflineSession _game;
    readonly bool _tcp;
    int _issuedViews;

    protected RaidTicketServerTests(bool tcp)
    {
        _tcp = tcp;
        _game = new OfflineSession(tcp);
        _game.Users.Dispatcher!.AddHandler<AdViewIssued>(_ => _issuedViews++);
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    void LetMessagesArrive()
    {
        _game.Host.StepFrame();
        if (_tcp)
            Thread.Sleep(150);
        _game.Host.StepFrame();
    }

    // The server stamps an advert's start by the stepped clock of the moment its message lands, and the
    // test steps an advert's length in a few milliseconds: the length is stepped only once the server
    // has answered the start, however long the socket takes on a busy machine.
    void WaitUntilTheServerIssued(int views) =>
        Assert.True(_game.StepUntilAnswered(() => _issuedViews >= views), $"the server answered {_issuedViews} of {views} advert starts");

    void AssertModelsEqual()
    {
        Assert.NotNull(_game.Users.ExecuteAction(new ModifyPlayerSkillAction(0)));
        _game.Settle();
        Assert.Equal(0, _game.Server.GetSession(Player.PlayerId)!.RefusedActionCount);
    }

    [Fact]
    public void A_watched_ticket_ad_stamps_its_cooldown_and_pays_once_and_a_failed_one_costs_nothing()
    {
        SingletonBase<RemoteSettingsManager>.Ensure(_game.Host.World.ActiveScene);
        SingletonBase<GameManager>.Ensure(_game.Host.World.ActiveScene);
        HouseAdScreens.Current = new Qv.Client.Screens.HouseAdScreensOfGame();
        var network = new AdsHelperTests.ScriptedNetwork();
        AdsHelper ads = _game.Host.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        ads.NetworkFactory = _ => network;
        Assert.True(_game.Host.StepUntil(() => ads.IsInitialized, 200), "the ad service starts");
        SceneObject lobby = _game.Host.World.CreateObject("Lobby");
        lobby.SetActive(false);
        RaidTicketIndicator indicator = RaidTicketIndicator.Build(lobby, new Vector2(0.5f, 0.5f), Vector2.Zero);
        lobby.SetActive(true);
        _game.Host.StepFrame();
        int tickets = Player.Inventory.NumBasicTickets;
        MetaTime stamp = Player.Events.BossHuntTicketAdWatchTime;

        // The ad fails: no stamp, no tickets, the ad may be tried again at once.
        indicator.OnClickWatchAd();
        Assert.Equal(RaidTicketIndicator.RAID_TICKET_PLACEMENT, network.Shown);
        WaitUntilTheServerIssued(1);
        network.Finish(JadeportAdStatus.Failed);
        LetMessagesArrive();
        Assert.Equal(stamp, Player.Events.BossHuntTicketAdWatchTime);
        Assert.Equal(tickets, Player.Inventory.NumBasicTickets);
        Assert.True(_game.Users.DryExecuteAction(new LogicBossHuntWatchTicketAdAction()));

        // Watched to its end: the server records the view, the stamp and the tickets follow.
        network.Shown = null;
        indicator.OnClickWatchAd();
        Assert.NotNull(network.Shown);
        WaitUntilTheServerIssued(2);
        _game.Host.StepSeconds(Qv.Client.Screens.Dialogs.HouseAdScreen.RewardedSeconds);
        network.Finish(JadeportAdStatus.Finished);
        // The grant gives up on a view not recorded within its timeout of stepped time: over TCP the
        // frames are paced as the game's are, so the timeout lasts the real seconds it lasts there.
        Assert.True(_game.Host.StepUntil(() =>
        {
            Thread.Sleep(_tcp ? 16 : 1);
            return ads.PendingGrantCount == 0;
        }, 3000), "the server records the view");
        AssertModelsEqual();
        int reward = Player.GameConfig.BossHuntSettings.TicketAdReward;
        Assert.Equal(tickets + reward, Player.Inventory.NumBasicTickets);
        Assert.Equal(tickets + reward, _game.ServerModel.Inventory.NumBasicTickets);
        Assert.NotEqual(stamp, Player.Events.BossHuntTicketAdWatchTime);
        Assert.Equal(Player.Events.BossHuntTicketAdWatchTime, _game.ServerModel.Events.BossHuntTicketAdWatchTime);
        Assert.False(_game.Users.DryExecuteAction(new LogicBossHuntWatchTicketAdAction()));

        // A second grant naming the same view is refused on both sides.
        string view = GrantProofs.OfAdView(Player.InApps.LastAdViewId);
        Assert.False(_game.Users.DryExecuteAction(new LogicGiveBasicTicketsDebugAction(reward, ClientGrantLimits.RewardedAdSource) { Proof = view }));
        Assert.Null(_game.Users.ExecuteAction(new LogicGiveBasicTicketsDebugAction(reward, ClientGrantLimits.RewardedAdSource) { Proof = view }));
        AssertModelsEqual();
        Assert.Equal(tickets + reward, _game.ServerModel.Inventory.NumBasicTickets);
    }
}

[Collection(nameof(AloneTests))]
public sealed class InProcessRaidTicketServerTests() : RaidTicketServerTests(tcp: false);

[Collection(nameof(AloneTests))]
public sealed class TcpRaidTicketServerTests() : RaidTicketServerTests(tcp: true);
