/*
 * Exercises the static Presenters slots through which the managers ask for dialogs and banners.
 * The fixture puts a UserStateManager and a RewardManager into a menu world; the tests then make
 * requests with the slots empty, filled with a Recorder, or filled by GameAssembly, and compare
 * what appears. A further test follows a server answer from the message dispatcher through the
 * user session to a static handler. Because the slots are shared by the whole process, each test
 * that depends on them sets them itself before making requests.
 */
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Services;
using Qv.Client.Tests.UI;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.App;

/// <summary>The managers reach the screens only through what the composition root attaches; with nothing attached they show nothing and lose nothing.</summary>
public sealed class ManagerPresenterTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-presenters-").FullName;
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);
    readonly UserStateManager _users;
    readonly RewardManager _rewards;
    readonly PlayerModel _player;

    public ManagerPresenterTests()
    {
        // Lets the menu world finish its own opening first, so that what it shows is not mixed up
        // with the requests under test.
        _menus.Settle();
        Scene scene = _menus.Host.World.ActiveScene;
        _users = scene.CreateObject("users").AddComponent<UserStateManager>();
        _rewards = scene.CreateObject("rewards").AddComponent<RewardManager>();
        GlobalOptions.Install();
        SharedGameConfig config = Qv.Shared.Config.Archive.SharedGameConfigImporter.Import(Qv.Shared.Config.Archive.ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        _player = new PlayerModel();
        // Fixed time, id, name and seed values make each test start from the same new player.
        _player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), config, EntityId.FromRaw(5), "玩家", 9);
        _users.PlayerModel = _player;
        _menus.Game.selectedGameMode = GameMode.Classic;
        // Points the notification schedule at the temporary folder, which Dispose has to wait for
        // before deleting.
        LocalNotification.Initialize(_folder);
    }

    /// <summary>
    /// Schedules are written in the background, so the folder may only go once the queued writes
    /// are done; deleting it earlier could collide with a write.
    /// </summary>
    public void Dispose()
    {
        _menus.Dispose();
        Assert.True(LocalNotification.WaitForWrites(_folder, TimeSpan.FromSeconds(30)), "the queued notification schedule");
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Empties the slots, which the menu world may have filled.
    /// </summary>
    static void Detach()
    {
        Presenters.Rewards = null;
        Presenters.Banners = null;
        Presenters.Menus = null;
        Presenters.Offers = null;
        Presenters.OnlineStatus = null;
    }

    LogicBattlePassQuest? _quest;

    /// <summary>
    /// Creates the quest on first use and then returns the same one, so repeating the banner
    /// request does not add a second quest to the player.
    /// </summary>
    LogicBattlePassQuest Quest() => _quest ??= AddQuest();

    LogicBattlePassQuest AddQuest()
    {
        SharedGameConfig config = _player.GameConfig;
        var quest = new LogicBattlePassQuest(QuestType.BattlePassDaily, config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("cond_backflip")!],
            config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("sec_none")!], LogicGameMode.None, null, null, null, 3, null, "a", false, false);
        _player.Quests.DailyQuests!.Add(quest.Id!, quest);
        // Progress of 1 gives the update something to report when OnQuestUpdated is called with 0.
        quest.CurrentCompletions = 1;
        return quest;
    }

    int DialogsShownOrQueued => _menus.Dialogs.ShownDialogCount + _menus.Dialogs.GetQueueLenght();

    // A notice held on screen keeps the banners a request raises in the queue, where the test counts them.
    void HoldNotice()
    {
        SceneObject prototype = _menus.Host.World.CreateObject("notice");
        // The prototype is switched off before the components are added, so it serves only as a
        // template and does not appear as a banner itself.
        prototype.SetActive(false);
        prototype.AddComponent<Qv.Engine.UI.RectLayout>();
        prototype.AddComponent<QVBanner>().BannerType = QVDialogManager.QVBannerType.Maintenance;
        _menus.Dialogs.BannerTemplates.Add(prototype.GetComponent<QVBanner>()!);
        _menus.Dialogs.QueueBanner(_menus.Dialogs.CreateBanner(QVDialogManager.QVBannerType.Maintenance));
    }

    /// <summary>
    /// The notice from HoldNotice is of type Maintenance and is left out, so only the banners
    /// raised by a request are counted.
    /// </summary>
    int BannersShownOrQueued => _menus.Dialogs.GetQueuedBanners.Count(b => b.BannerType != QVDialogManager.QVBannerType.Maintenance);

    // What each manager asks of a screen, and how many dialogs or banners that request puts up when a screen is attached.
    public static TheoryData<string> Requests => new() { "reward", "quest banner", "notification banner" };

    void Make(string request)
    {
        switch (request)
        {
            case "reward":
                // One box with two entries, coins and gems, and with both claim-all and summary
                // off, so each entry needs its own popup.
                _rewards.AddLootBox(null, new LogicGachaResult { Coins = 30, Gems = 2 }, null, allowClaimAll: false, allowSummary: false);
                _rewards.ShowRewards(false);
                break;
            case "quest banner":
                _users.OnQuestUpdated(Quest().Id!, 0);
                break;
            case "notification banner":
                // Scheduled an hour in the past, so it is already due when ShowDueNotifications
                // looks.
                LocalNotification.SendNotification(0, 0, "Crashmoor", "reminder", LocalNotification.DEFAULT_CHANNEL, DateTime.UtcNow.AddHours(-1));
                _menus.Game.ShowDueNotifications();
                break;
        }
        // The extra frames give anything raised late the chance to appear, which matters most
        // where the expected count is zero.
        _menus.Host.StepFrames(2);
    }

    /// <summary>
    /// Rewards appear as dialogs and the other two requests as banners, so each is counted in its
    /// own place.
    /// </summary>
    int Shown(string request) => request == "reward" ? DialogsShownOrQueued : BannersShownOrQueued;

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_with_no_screen_attached_shows_nothing_and_the_same_request_shows_once_one_is(string request)
    {
        HoldNotice();
        Detach();
        Make(request);
        Assert.Equal(0, Shown(request));
        // The reward is not dropped on the way: it waits for a screen that can show it.
        if (request == "reward")
            Assert.Equal(1, _rewards.QueuedCount);

        // Fills the slots the way the real game does, so from here on requests reach actual
        // screens.
        GameAssembly.AttachManagerScreens(_menus.Host.World);
        // The reward is only shown again, not added again: the box from the first call is still
        // queued, and a second one would double the popups. Banners are not kept, so those
        // requests are made anew.
        if (request == "reward")
            _rewards.ShowRewards(false);
        else
            Make(request);
        _menus.Host.StepFrames(2);
        // The box of coins and gems is one popup per entry, in the queue's order; each banner once.
        Assert.Equal(request == "reward" ? 2 : 1, Shown(request));
        Assert.Equal(0, _rewards.QueuedCount);
    }

    /// <summary>
    /// Takes the place of both the menu and the connection screens and writes each call into one
    /// list, so the order across the two interfaces can be checked as well.
    /// </summary>
    sealed class Recorder : IMenuPresenter, IOnlineStatusPresenter
    {
        public List<string> Calls { get; } = [];
        public bool IsMenuShown => true;
        public void OpenMenu(LogicMenuType menu) => Calls.Add("menu " + menu);
        public bool ShowNextEventPrize(string name, Qv.Engine.Rendering.Sprite? thumb)
        {
            Calls.Add("prize " + name);
            return true;
        }
        public bool ShowBoltsOffer(string bolts, string price, Action buy)
        {
            Calls.Add("bolts " + bolts + " for " + price);
            // Accepts the offer on the spot, as a player pressing buy would. This is what leads to
            // the following "short of" entry.
            buy();
            return true;
        }
        public void ShowNotEnoughCurrency(InAppCurrencyType currency) => Calls.Add("short of " + currency);
        public void CloseAll() => Calls.Add("close");
        public void ShowGoBackOnline() => Calls.Add("back online");
        public void ShowForceUpdate() => Calls.Add("force update");
        public void ShowMaintenance(Action playOffline) => Calls.Add("maintenance");
        public void ShowServerOutdated(Action playOffline) => Calls.Add("outdated");
        public void ShowBanned() => Calls.Add("banned");
    }

    /// <summary>
    /// Makes the same requests whether or not a screen is attached, so the two rounds in the test
    /// can be compared directly.
    /// </summary>
    void AskTheOtherScreens()
    {
        _menus.Game.InitCompleted = true;
        _menus.Game.CheckOnlineStatus(OnlineStatus.ForceUpdate);
        _menus.Game.CheckOnlineStatus(OnlineStatus.PlayerIsBanned);
        // A new player has no gems for the pack: the offer is made, taken, and answered with the currency that is short.
        PlayerDataManager.ShowBuyBoltsPopup();
        _menus.Host.StepFrames(10);
    }

    [Fact]
    public void The_connection_dialogs_and_the_bolts_offer_go_to_the_attached_screen_and_are_no_ops_without_one()
    {
        // Takes the whole gem balance away, so the price of 30 cannot be paid and the purchase has
        // to end in the message about missing gems.
        _player.Inventory.TakeGems(_player, _player.Inventory.NumGems, "test");
        var screens = new Recorder();
        Presenters.Menus = screens;
        Presenters.OnlineStatus = screens;
        AskTheOtherScreens();
        Assert.Equal(["force update", "banned", "bolts 100 for 30" + Qv.Client.Localization.LocalizationManager.GetCurrencySpriteText(InAppCurrencyType.Gems), "short of Gems"], screens.Calls);

        Detach();
        AskTheOtherScreens();
        // The list still holds the four entries of the first round: force update, banned, the
        // offer and the shortage. The second round added none, and no dialog was opened in their
        // place.
        Assert.Equal(4, screens.Calls.Count);
        Assert.Equal(0, DialogsShownOrQueued);
    }

    /// <summary>
    /// Static because the handler is static too; the test clears it first, so only its own answers
    /// count.
    /// </summary>
    static readonly List<string> s_answered = [];

    /// <summary>
    /// A static method, so both Add calls pass delegates that compare equal and the repeat can be
    /// recognised.
    /// </summary>
    static void Answered(Qv.Backend.Protocol.DataProtectionResponse response) => s_answered.Add(response.Error ?? "ok");

    [Fact]
    public void An_answer_only_a_screen_waits_for_reaches_it_once_through_the_session_and_not_after_it_ends()
    {
        s_answered.Clear();
        var dispatcher = new Qv.Backend.Session.MessageDispatcher();
        // Added twice, as a second assembly of the same game would: still one handler.
        ScreenAnswers.Add<Qv.Backend.Protocol.DataProtectionResponse>(Answered);
        ScreenAnswers.Add<Qv.Backend.Protocol.DataProtectionResponse>(Answered);
        // Connects the session to the dispatcher; registering the handler alone would not bring it
        // any messages. The send function accepts whatever it is given.
        _users.Attach(dispatcher, _ => true);
        dispatcher.Enqueue(new Qv.Backend.Protocol.DataProtectionResponse { Error = "first" });
        dispatcher.Dispatch();
        // Ends the session while the dispatcher lives on, so the second message is still
        // dispatched but must no longer reach the handler.
        _users.Dispose();
        dispatcher.Enqueue(new Qv.Backend.Protocol.DataProtectionResponse { Error = "after" });
        dispatcher.Dispatch();
        Assert.Equal(["first"], s_answered);
    }

    [Fact]
    public void The_assembled_game_attaches_a_screen_of_the_layer_above_for_every_request()
    {
        using var host = new HeadlessHost();
        // Input, rendering, physics, audio and scenes are all off, which leaves the wiring of the
        // presenters to be checked without building a full game.
        GameAssembly.Assemble(host.World, new GameOptions { Input = false, Render = false, Physics = false, Audio = false, Scenes = false });
        object?[] attached = [Presenters.Rewards, Presenters.Banners, Presenters.Menus, Presenters.Offers, Presenters.OnlineStatus, Presenters.Tutorial];
        Assert.All(attached, Assert.NotNull);
        // None of them is declared among the managers: the screens implement what the managers ask for.
        Assert.DoesNotContain(attached, presenter => presenter!.GetType().Namespace == typeof(GameManager).Namespace);
    }
}
