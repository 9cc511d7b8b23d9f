/*
 * Redeems promo codes in a headless game whose session runs against an in-process offline server,
 * then compares what the client and the server hold. The constructor loads the shipped config,
 * selects the offline deployment and steps until the player's state is initialized; the tests save
 * codes straight into the server's store. Redeem carries a code through JadeportPromoCodes to the
 * sidebar button, and Settle waits until the server has confirmed the client's operations. The
 * config and deployment are static, so Dispose sets them again after each test.
 */
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;
using Qv.Server;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Services;

/// <summary>Redeeming a code against the offline deployment's in-process server, from the button's result to the grant both sides agree on.</summary>
public sealed class PromoCodeRedeemTests : IDisposable
{
    /// <summary>
    /// A fixed origin for the manager's clock, so a code's expiry can be placed exactly on it or
    /// after it.
    /// </summary>
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly HeadlessHost _host = FreshGame.Host();
    readonly string _folder = Directory.CreateTempSubdirectory("qv-promo-").FullName;
    /// <summary>
    /// Read by the field initializer, before the constructor body replaces the config, so Dispose
    /// can put the earlier one back.
    /// </summary>
    readonly SharedGameConfig? _previousConfig = SharedGameConfig.Current;
    readonly OnlineManager _manager;

    public PromoCodeRedeemTests()
    {
        GlobalOptions.Install();
        SharedGameConfig.Current = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        DeploymentConfig.Instance = new DeploymentConfig { SelectedSpecId = DeploymentConfig.OfflineSpecId };
        _manager = _host.World.CreateObject("OnlineManager").AddComponent<OnlineManager>();
        _manager.DataFolder = _folder;
        // Game time follows the world's clock, converted from seconds to milliseconds: 2.5 seconds
        // after startup gives Start plus 2500 ms.
        _manager.Now = () => Start + MetaDuration.FromMilliseconds((long)(_host.World.Clock.RealTimeSinceStartup * 1000));
        _manager.IsNetworkReachable = () => true;
        _host.World.AddSystem(SettingsStore.Open(_folder));
        Assert.True(_host.StepUntil(() => UserStateManager.Instance?.IsStateInitialized() == true, 2000), "the session start");
    }

    public void Dispose()
    {
        // The user state goes first, while its host still exists, and the folder last, once the
        // host with the settings store opened in it is gone.
        UserStateManager.Instance?.Dispose();
        _host.Dispose();
        DeploymentConfig.Instance = new DeploymentConfig();
        SharedGameConfig.Current = _previousConfig;
        TestFolders.Delete(_folder);
    }

    static UserStateManager Users => UserStateManager.Require();

    GameServer Server => _manager.OfflineServer!.Server;

    // The answer comes back through a pool thread, which runs in wall time.
    void StepUntil(Func<bool> condition, string what)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        // The limit is 30 seconds of real time, not a number of frames, and the short sleep gives
        // the pool thread a chance to run between frames.
        while (!condition())
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(30), what);
            _host.StepFrame();
            Thread.Sleep(2);
        }
    }

    void Settle()
    {
        // The index is read once, so operations added while stepping do not lengthen the wait. The
        // desync check afterwards makes sure that confirmed also means agreed.
        int last = Users.PlayerContext!.Journal.LastOperationIndex;
        Assert.True(_host.StepUntil(() => Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, 1000), "the server confirms");
        Assert.False(Users.PlayerContext!.IsDesynchronized);
    }

    (SidebarRedeem Button, RewardManager Rewards) Button()
    {
        RewardManager rewards = _host.World.CreateObject("RewardManager").AddComponent<RewardManager>();
        return (_host.World.CreateObject("Redeem").AddComponent<SidebarRedeem>(), rewards);
    }

    void Redeem(SidebarRedeem button, string code)
    {
        // The button may take the result in any frame after it lands, so wait on the delivery itself.
        PromoCodeListener toButton = button.NewListener();
        int delivered = 0;
        // The wrapper passes the result to the button's listener before it raises the flag, so a
        // flag of 1 means the button has been given it. Volatile access makes the flag visible
        // across threads. The extra frame below lets the button take the result, after which
        // HasResult must be false.
        Assert.True(JadeportPromoCodes.Send(code, new PromoCodeListener(result =>
        {
            toButton.OnResultReceived(result);
            Volatile.Write(ref delivered, 1);
        })));
        StepUntil(() => Volatile.Read(ref delivered) == 1, "the promo code's result");
        _host.StepFrame();
        Assert.False(button.HasResult);
    }

    [Fact]
    public void A_valid_code_grants_its_known_reward_and_skips_the_unknown_one_then_is_used()
    {
        // The code expires a day after Start and names one reward the config knows and one it does
        // not.
        Server.Store.SavePromoCode(new StoredPromoCode("SPRING", ["reward_coins_small", "reward_gone"], 5, (Start + MetaDuration.FromDays(1)).MillisecondsSinceEpoch));
        (SidebarRedeem button, RewardManager rewards) = Button();
        int coins = Users.PlayerModel!.Inventory.NumCoins;

        // Typed in lower case but stored in upper case, so redeeming must not depend on the case.
        Redeem(button, "spring");
        Settle();

        // The client's model and the server's own model must both have gained the same 1000 coins.
        Assert.Equal(coins + 1000, Users.PlayerModel!.Inventory.NumCoins);
        Assert.Equal(coins + 1000, _manager.OfflineServer!.PlayerModel!.Inventory.NumCoins);
        Assert.Equal(PromoCodeMark.AlreadyUsed, Server.Store.CheckPromoCodeUse("SPRING", Users.PlayerContext!.PlayerId, 5));
        Assert.Equal(1, rewards.QueuedCount);

        // The same code again: refused by the server, nothing granted.
        Redeem(button, "SPRING");
        Settle();
        Assert.Equal(coins + 1000, Users.PlayerModel!.Inventory.NumCoins);
    }

    [Fact]
    public void An_expired_code_grants_nothing()
    {
        // The expiry is the very start of the clock, so the code has run out by the time the
        // session is up.
        Server.Store.SavePromoCode(new StoredPromoCode("OLD", ["reward_coins_small"], 5, Start.MillisecondsSinceEpoch));
        (SidebarRedeem button, _) = Button();
        int coins = Users.PlayerModel!.Inventory.NumCoins;

        Redeem(button, "OLD");

        Assert.Equal(coins, Users.PlayerModel!.Inventory.NumCoins);
        // Marked rather than AlreadyUsed shows that the refused attempt did not count as this
        // player's use.
        Assert.Equal(PromoCodeMark.Marked, Server.Store.CheckPromoCodeUse("OLD", Users.PlayerContext!.PlayerId, 5));
    }

    [Theory]
    [InlineData(LogicMenuType.SagaMap, true)]
    [InlineData(LogicMenuType.BattleArena, true)]
    [InlineData(LogicMenuType.Shop, false)]
    [InlineData(LogicMenuType.Unknown, false)]
    public void The_button_shows_only_in_its_menus(LogicMenuType menu, bool shown) => Assert.Equal(shown, SidebarRedeem.IsShownFor(menu));
}
