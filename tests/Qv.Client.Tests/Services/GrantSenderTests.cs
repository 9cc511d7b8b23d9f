using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Progression;
using Qv.Client.Services;
using Qv.Client.Tests.App;
using Qv.Client.Tutorial;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.Services;

/// <summary>
/// The grants the game sends on its own (the first battle's prize, the collection event's first
/// opening, rewarded adverts and interstitials) end with the client's and the server's models equal,
/// on the offline deployment's in-process server and over TCP.
/// </summary>
public abstract class GrantSenderTests : IDisposable
{
    readonly OfflineSession _game;
    readonly bool _tcp;
    int _answeredStarts;
    int _lastIssuedView;

    protected GrantSenderTests(bool tcp)
    {
        _tcp = tcp;
        _game = new OfflineSession(tcp);
        _game.Users.Dispatcher!.AddHandler<AdViewIssued>(issued =>
        {
            _answeredStarts++;
            _lastIssuedView = issued.ViewId;
        });
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    // The server checks every operation's checksum against its own model: a last operation it
    // confirms without a mismatch shows both models equal at that point.
    void AssertModelsEqual()
    {
        Assert.NotNull(_game.Users.ExecuteAction(new ModifyPlayerSkillAction(0)));
        _game.Settle();
        Assert.Equal(0, _game.Server.GetSession(Player.PlayerId)!.RefusedActionCount);
    }

    // Over TCP the server reads its clock when a message arrives: the frame sends it, a little real time lets it arrive.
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
    void WaitUntilTheServerAnswered(int starts) =>
        Assert.True(_game.StepUntilAnswered(() => _answeredStarts >= starts), $"the server answered {_answeredStarts} of {starts} advert starts");

    [Fact]
    public void The_first_battles_prize_and_the_hand_over_reach_the_server_once_and_stay_in_the_next_session()
    {
        Assert.Equal(LogicTutorialStep.InitialTutorial, Player.Tutorial.CurrentTutorialStep);
        bool pass = Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season);
        int coins = Player.Inventory.NumCoins;
        int experience = pass ? Player.InApps.GetBattlePassExperience(Player) : 0;

        TutorialScene.GrantHandOver();
        AssertModelsEqual();

        LogicTutorialStep handOver = pass ? LogicTutorialStep.BattlePassTutorial : LogicTutorialStep.PlayBattleArena;
        void AssertPrize(PlayerModel player)
        {
            Assert.Equal(handOver, player.Tutorial.CurrentTutorialStep);
            Assert.True(player.Tutorial.IsTutorialStagePaid(LogicTutorialStep.InitialTutorial));
            if (pass)
                Assert.Equal(experience + ClientGrantLimits.TutorialExperience(player), player.InApps.GetBattlePassExperience(player));
            else
                Assert.Equal(coins + TutorialScene.HandOverAmount, player.Inventory.NumCoins);
        }
        AssertPrize(Player);
        AssertPrize(_game.ServerModel);

        // The next session starts from what the server stored; the hand-over run again pays nothing more.
        _game.Reconnect();
        AssertPrize(Player);
        // Through the journal, so the server moves its copy in its turn: written on both copies from
        // here, the server's would move ahead of the operations still on their way, whose checksums then differ.
        Assert.NotNull(_game.Users.ExecuteAction(new LogicSetTutorialAction(LogicTutorialStep.PlayBattleArena, 0)));
        int operations = _game.Users.PlayerContext!.Journal.LastOperationIndex;
        Assert.Null(_game.Users.ExecuteAction(new LogicGiveCoinsDebugAction(TutorialScene.HandOverAmount, TutorialScene.HandOverSource)
        {
            Proof = GrantProofs.OfTutorialStage(LogicTutorialStep.InitialTutorial),
        }));
        Assert.Equal(operations, _game.Users.PlayerContext.Journal.LastOperationIndex);
        AssertModelsEqual();
        _ = season;
    }

    [Fact]
    public void The_collection_events_first_opening_pays_its_coins_once_on_both_sides()
    {
        Assert.True(Player.Events.TryGetActiveCollectionEvent(Player, out LogicCollectionEventInfo? collection));
        int coins = Player.Inventory.NumCoins;

        // What the sidebar entry and the item's info button send on the first opening.
        SideBarEvent.GrantFirstOpening(collection!.EventId);
        _game.Users.ExecuteAction(new LogicMarkCollectionEventSeenAction(collection.EventId!));
        AssertModelsEqual();
        Assert.Equal(coins + SideBarEvent.SeenCoins, Player.Inventory.NumCoins);
        Assert.Equal(coins + SideBarEvent.SeenCoins, _game.ServerModel.Inventory.NumCoins);
        Assert.True(_game.ServerModel.Events.HasSeenCollectionEvent(collection.EventId!));

        // A second opening sends nothing.
        int operations = _game.Users.PlayerContext!.Journal.LastOperationIndex;
        SideBarEvent.GrantFirstOpening(collection.EventId);
        Assert.Equal(operations, _game.Users.PlayerContext.Journal.LastOperationIndex);
        AssertModelsEqual();
        Assert.Equal(coins + SideBarEvent.SeenCoins, Player.Inventory.NumCoins);
    }

    AdsHelper Ads(AdsHelperTests.ScriptedNetwork network)
    {
        SingletonBase<RemoteSettingsManager>.Ensure(_game.Host.World.ActiveScene);
        // An advert's grant takes the game's reward multiplier, as in the game.
        SingletonBase<GameManager>.Ensure(_game.Host.World.ActiveScene);
        HouseAdScreens.Current = new Qv.Client.Screens.HouseAdScreensOfGame();
        AdsHelper ads = _game.Host.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        ads.NetworkFactory = _ => network;
        Assert.True(_game.Host.StepUntil(() => ads.IsInitialized, 200), "the ad service starts");
        return ads;
    }

    // The shown advert, the test's first, plays its length and finishes; the server records its view and its grant goes out.
    void WatchToTheEnd(AdsHelper ads, AdsHelperTests.ScriptedNetwork network, float seconds)
    {
        Assert.NotNull(network.Shown);
        WaitUntilTheServerAnswered(1);
        _game.Host.StepSeconds(seconds);
        network.Finish(JadeportAdStatus.Finished);
        // The grant gives up on a view not recorded within its timeout of stepped time: over TCP the
        // frames are paced as the game's are, so the timeout lasts the real seconds it lasts there.
        Assert.True(_game.Host.StepUntil(() =>
        {
            Thread.Sleep(_tcp ? 16 : 1);
            return ads.PendingGrantCount == 0;
        }, 3000), "the server records the view");
        AssertModelsEqual();
    }

    public static TheoryData<string> Currencies() => new() { "coins", "tokens", "tickets", "rift tickets", "event tickets", "mission keys", "interstitial coins" };

    [Theory]
    [MemberData(nameof(Currencies))]
    public void A_watched_advert_pays_its_currency_once_and_both_models_agree(string currency)
    {
        var network = new AdsHelperTests.ScriptedNetwork();
        AdsHelper ads = Ads(network);
        PlayerInventoryModel inventory = Player.Inventory;
        int Amount() => currency switch
        {
            "coins" or "interstitial coins" => inventory.NumCoins,
            "tokens" => Player.InApps.TryGetActiveBattlePassSeason(Player, out _) ? Player.InApps.GetBattlePassExperience(Player) : inventory.NumCoins,
            "tickets" or "event tickets" => inventory.NumBasicTickets,
            "rift tickets" => inventory.NumRiftTickets,
            _ => inventory.NumMissionKeys,
        };
        // Room below the pools' tops, so the grant shows in full; rift tickets are spent from the rift's level on.
        int riftLevel = Math.Max(Player.PlayerLevel, Player.GameConfig.ZaveVodezeSettings.UnlockLevel);
        Player.Avatar.Level = riftLevel;
        _game.ServerModel.Avatar.Level = riftLevel;
        _game.Users.ExecuteAction(new LogicTakeRiftTicketsDebugAction(inventory.NumRiftTickets, "test"));
        _game.Users.ExecuteAction(new LogicTakeMissionKeysDebugAction(inventory.NumMissionKeys, "test"));
        int before = Amount();
        // The rift's ticket advert pays exactly its settings' tickets.
        int paid = currency switch { "coins" => 30, "tokens" => 20, "interstitial coins" => 10, "rift tickets" => Player.GameConfig.ZaveVodezeSettings.TicketAdReward, _ => 2 };

        switch (currency)
        {
            case "coins": ads.ShowRewardedAd(AdRewardType.Coins, "EndScreen", paid, "endscreen", 0); break;
            case "tokens": ads.ShowRewardedAd(AdRewardType.Tokens, "DoubleMissionReward", paid, "doubleMissionReward", 0); break;
            case "tickets": ads.ShowTicketAd(paid, "RaidBossGetTicketsForAd", "Raid"); break;
            case "rift tickets": ads.ShowHotTicketAd(paid, "VavaviZaVevivozevGetTicketsForAd", "Rift"); break;
            case "event tickets": ads.ShowEventCurrencyAd(paid, "EventCurrencyPopupGetTicketsForAd", "Event"); break;
            case "mission keys": ads.ShowMissionTicketsAd(paid, "MissionTicketsPopupGetTicketsForAd", "Missions"); break;
            default: ads.ShowInterstitial(AdRewardType.Coins, "EndScreen", paid, AdsHelper.EndScreenInterstitialPlacement, 0); break;
        }
        WatchToTheEnd(ads, network, currency == "interstitial coins" ? HouseAdScreen.InterstitialSeconds : HouseAdScreen.RewardedSeconds);

        Assert.Equal(before + paid, Amount());
        Assert.Empty(Player.InApps.UnpaidAdViews!);
        Assert.Equal(Player.InApps.LastAdViewId, _game.ServerModel.InApps.LastAdViewId);
    }

    [Fact]
    public void The_replays_advert_pays_the_settings_coins_once_and_a_spent_or_forged_view_pays_nothing()
    {
        var network = new AdsHelperTests.ScriptedNetwork();
        AdsHelper ads = Ads(network);
        BaseScene scene = _game.Host.World.CreateObject("SceneManager").AddComponent<Qv.Client.Tests.Car.RecordingScene>();
        int coins = Player.Inventory.NumCoins;
        int reward = Player.GameConfig.GeneralSettings.RewardedReplayCoins;
        Assert.True(scene.rewardedReplayWatched);
        Assert.True(scene.RewardedReplayOffered);

        // The player taps the replay bar: the advert plays; the server records it; the replay pays.
        scene.WatchReplay();
        WatchToTheEnd(ads, network, HouseAdScreen.RewardedSeconds);
        Assert.Equal(coins + reward, Player.Inventory.NumCoins);
        Assert.Equal(coins + reward, _game.ServerModel.Inventory.NumCoins);
        Assert.True(scene.rewardedReplayWatched);
        Assert.False(scene.RewardedReplayOffered);

        // The same view again, or one the server never issued: the flag clears, the replay pays nothing.
        string spent = GrantProofs.OfAdView(Player.InApps.LastAdViewId);
        foreach (string view in new[] { spent, GrantProofs.OfAdView(Player.InApps.LastAdViewId + 7) })
        {
            scene.GrantRewardedReplay(view);
            Assert.False(scene.rewardedReplayWatched);
            scene.PlayReplay();
            Assert.True(scene.rewardedReplayWatched);
        }
        AssertModelsEqual();
        Assert.Equal(coins + reward, Player.Inventory.NumCoins);
        Assert.Equal(coins + reward, _game.ServerModel.Inventory.NumCoins);
        // More than the settings' coins for the replay is refused before it is sent.
        Assert.False(ActionTable.Admit(new LogicGiveCoinsDebugAction(reward + 1, ClientGrantLimits.RewardedReplaySource) { Proof = spent }, Player).Allowed);
    }

    [Fact]
    public void Grants_without_an_advert_view_are_held_back_and_the_finish_of_an_advert_cut_short_pays_nothing()
    {
        int coins = Player.Inventory.NumCoins;
        int operations = _game.Users.PlayerContext!.Journal.LastOperationIndex;
        for (int i = 0; i < 1000; i++)
            Assert.Null(_game.Users.ExecuteAction(new LogicGiveCoinsDebugAction(100, ClientGrantLimits.RewardedAdSource) { Proof = i % 2 == 0 ? null : GrantProofs.OfAdView(i) }));
        Assert.Equal(operations, _game.Users.PlayerContext.Journal.LastOperationIndex);
        // The dry run says so before anything is sent.
        Assert.False(_game.Users.DryExecuteAction(new LogicGiveCoinsDebugAction(100, ClientGrantLimits.RewardedAdSource), out MetaActionResult refused));
        Assert.Same(MetaActionResult.RefusedByActionTable, refused);

        var network = new AdsHelperTests.ScriptedNetwork();
        AdsHelper ads = Ads(network);
        ads.ShowRewardedAd(AdRewardType.Coins, "EndScreen", 30, "endscreen", 0);
        // A view the server issued, so what pays nothing is the finish cut short, not a view unknown to it.
        WaitUntilTheServerAnswered(1);
        Assert.NotEqual(0, _lastIssuedView);
        _game.Host.StepSeconds(1);
        network.Finish(JadeportAdStatus.Finished);
        LetMessagesArrive();
        // The grant waits for a view that never comes, then gives up.
        _game.Host.StepSeconds(AdsHelper.ViewRecordTimeoutSeconds + 1);
        Assert.Equal(0, ads.PendingGrantCount);
        AssertModelsEqual();
        Assert.Equal(coins, Player.Inventory.NumCoins);
        Assert.Equal(coins, _game.ServerModel.Inventory.NumCoins);
    }
}

// The server times an advert's view by its own clock against the frames the test steps: a real-time bound.
[Collection(nameof(AloneTests))]
public sealed class InProcessGrantSenderTests() : GrantSenderTests(tcp: false);

[Collection(nameof(AloneTests))]
public sealed class TcpGrantSenderTests() : GrantSenderTests(tcp: true);

/// <summary>The first battle's prize and the hand-over survive a restart of the game on the same data folder.</summary>
public sealed class FirstPrizeRestartTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-first-prize-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_prize_and_the_hand_over_are_there_after_a_restart_and_are_not_paid_twice()
    {
        int coins;
        int experience;
        LogicTutorialStep handOver;
        using (var game = new StartupWorld(_folder))
        {
            game.RunStartup();
            PlayerModel player = game.Users.PlayerModel!;
            player.Tutorial.SetTutorial(LogicTutorialStep.InitialTutorial, 0);
            game.Online.OfflineServer!.PlayerModel!.Tutorial.SetTutorial(LogicTutorialStep.InitialTutorial, 0);
            TutorialScene.GrantHandOver();
            int last = game.Users.PlayerContext!.Journal.LastOperationIndex;
            Assert.True(game.Host.StepUntil(() => game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, 1000), "the server confirms");
            Assert.False(game.Users.PlayerContext.IsDesynchronized);
            Assert.True(player.Tutorial.IsTutorialStagePaid(LogicTutorialStep.InitialTutorial));
            (coins, experience, handOver) = (player.Inventory.NumCoins, player.InApps.GetBattlePassExperience(player), player.Tutorial.CurrentTutorialStep);
        }

        using (var again = new StartupWorld(_folder))
        {
            again.RunStartup();
            PlayerModel player = again.Users.PlayerModel!;
            Assert.True(player.Tutorial.IsTutorialStagePaid(LogicTutorialStep.InitialTutorial));
            Assert.Equal(handOver, player.Tutorial.CurrentTutorialStep);
            Assert.Equal((coins, experience), (player.Inventory.NumCoins, player.InApps.GetBattlePassExperience(player)));
        }
    }
}
