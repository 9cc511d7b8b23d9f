/*
 * Exercises the legacy popup screens of the menu in a headless world: the choice and stamping of
 * remote offers, the reward and purchase popups, a screen's entry and exit, and the picture held
 * under a popup's dim layer. LegacyScreenWorld builds the scene; LegacyScreenTests calls into it,
 * steps the host, then reads the popup on screen, the queue length, the log and the recorded
 * analytics events. Two handlers take part: reward and purchase calls go to Menus.Handler, while
 * the legacy popups they make are found in the queue of the world's own Handler. RoadConfig and
 * ProductConfig supply small game configs with just the entries a test needs.
 */
using System.Collections;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Client.Services;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Serialization;
using Qv.Client.Screens.Currency;

namespace Qv.Client.Tests.UI;

/// <summary>A menu world with the shipped popup templates, a legacy popup host and one legacy screen under it.</summary>
sealed class LegacyScreenWorld : IDisposable
{
    /// <summary>
    /// The Menus property has an initializer, so the menu world already exists when this body
    /// starts adding the legacy objects to it.
    /// </summary>
    public LegacyScreenWorld()
    {
        Menus.Settle();
        Menus.Host.World.AddSystem(new AssetStore(Menus.Host.World, AssetStore.DefaultContentRoot));
        SceneObject host = Menus.Host.World.CreateObject("MenuHandler");
        // The base order for the popups: the not-enough-currency popup, for one, is later expected
        // at 1002.
        host.AddComponent<Canvas>().SortOrder = 1000;
        Handler = host.AddComponent<MenuHandler>();
        // The enum needs its full name here, because inside this class the plain name Menus means
        // the property.
        Handler._currentMenu = Qv.Client.App.Menus.Main;
        Remote = Menus.Host.World.CreateObject("RemoteSettings").AddComponent<RemoteSettingsManager>();
        // Reward popups take their pictures from the content registry, as in the game.
        Menus.Host.World.CreateObject("Registry").AddComponent<ResourceManagerMono>();
        SceneObject screenObject = Menus.Host.World.CreateObject("MainScreen", host.Transform);
        screenObject.AddComponent<RectLayout>();
        Screen = screenObject.AddComponent<MenuScreenBase>();
        // One frame runs before any test touches the new components.
        Menus.Host.StepFrame();
    }

    public MenuWorld Menus { get; } = new(LogicMenuType.Arcade);
    public MenuHandler Handler { get; }
    public RemoteSettingsManager Remote { get; }
    public MenuScreenBase Screen { get; }

    /// <summary>
    /// Also an assertion: it fails when no popup is current, and IsType accepts the exact type
    /// Popup but no subclass.
    /// </summary>
    public Popup OnScreen => Assert.IsType<Popup>(Handler.CurrentPopup);

    /// <summary>
    /// Labels come in two kinds, so the plain text component is tried first and the rich one
    /// second. Rich text is returned with its tags, as in "120&lt;sprite=1&gt;". An object with
    /// neither component throws.
    /// </summary>
    public static string TextOf(SceneObject? target) => target!.GetComponent<UIText>()?.Text ?? target.GetComponent<UIRichText>()!.Text;

    /// <summary>
    /// The legacy objects live in the world that Menus owns, so they are destroyed before it is
    /// disposed.
    /// </summary>
    public void Dispose()
    {
        Handler.Object.Destroy();
        Remote.Object.Destroy();
        Menus.Dispose();
    }
}

/// <summary>
/// xUnit creates a new instance for each test case, so every case starts with its own world and an
/// empty event list.
/// </summary>
public sealed class LegacyScreenTests : IDisposable
{
    readonly LegacyScreenWorld _world = new();
    readonly List<(string Id, KeyValuePair<string, string>[] Pairs)> _events = [];

    public LegacyScreenTests()
    {
        GlobalOptions.Install();
        // The event is static and outlives the test, so Dispose has to detach the handler, or
        // later tests would go on filling this list. The world is built by a field initializer,
        // before this line, so nothing reported while building is recorded.
        AnalyticsController.EventRecorded += Record;
    }

    public void Dispose()
    {
        // Detached first, so that tearing down the world adds no events.
        AnalyticsController.EventRecorded -= Record;
        _world.Dispose();
    }

    /// <summary>
    /// Copies the pairs, so a recorded event stays as it was reported even if the sender reuses its
    /// list.
    /// </summary>
    void Record(string id, IReadOnlyList<KeyValuePair<string, string>> pairs) => _events.Add((id, pairs.ToArray()));

    /// <summary>
    /// A Tuesday at noon; the weekday matters because offers look up their length by day name.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 29, 12, 0, 0);

    /// <summary>
    /// Start and end span the whole DateTime range and each weekday has the same 60 minutes, so
    /// neither the date nor the day decides a test that uses this offer unchanged.
    /// </summary>
    static RemotePopupOffer Offer(string name, int priority, bool timed) => new()
    {
        Name = name, Location = "Main", Priority = priority, isTimedOffer = timed, CoolDown = 30,
        TitleKey = "sorry", LocalizationKey = "no_internet", StartTime = DateTime.MinValue, EndTime = DateTime.MaxValue,
        Days = new SerializableDictionary<string, int> { ["monday"] = 60, ["tuesday"] = 60, ["wednesday"] = 60, ["thursday"] = 60,
            ["friday"] = 60, ["saturday"] = 60, ["sunday"] = 60 },
    };

    /// <summary>
    /// An info offer keeps its place on a tie (3 against 3) and loses only to a higher priority
    /// (4), and then the timed offer shows even at experience 0. Alone, the timed offer needs the
    /// unlock score: 99 of 100 gives nothing, 100 is enough, and with no unlock score known even
    /// 5000 gives nothing.
    /// </summary>
    [Theory]
    [InlineData(3, null, 0, 100, "info")]
    [InlineData(3, 3, 0, 100, "info")]
    [InlineData(3, 4, 0, 100, "timed")]
    [InlineData(null, 4, 99, 100, null)]
    [InlineData(null, 4, 100, 100, "timed")]
    [InlineData(null, 4, 5000, null, null)]
    [InlineData(null, null, 5000, 100, null)]
    public void The_info_popup_wins_unless_a_timed_offer_outranks_it_and_an_offer_alone_waits_for_the_unlock_score(
        int? infoPriority, int? timedPriority, int experience, int? unlockScore, string? expected)
    {
        // A null priority stands for an offer that does not exist, not for one of priority zero.
        RemotePopupOffer? info = infoPriority is { } ip ? Offer("info", ip, false) : null;
        RemotePopupOffer? timed = timedPriority is { } tp ? Offer("timed", tp, true) : null;

        Assert.Equal(expected, MenuScreenBase.ChooseRemotePopup(info, timed, experience, unlockScore)?.Name);
    }

    [Fact]
    public void The_unlock_score_is_that_of_the_lowest_trophy_step_that_opens_the_zave_vodeze_mode()
    {
        var config = new RoadConfig();
        // RoadConfig lists the mode at 900 before 400, and coins at 100. The answer 400 shows that
        // neither the first match nor the lowest step of any kind is taken.
        Assert.Equal(400, MenuScreenBase.ZaveVodezeUnlockScore(config));
        // A config without such a step gives null rather than zero; ChooseRemotePopup then holds
        // back a timed offer that stands alone.
        Assert.Null(MenuScreenBase.ZaveVodezeUnlockScore(new SharedGameConfig()));
    }

    [Fact]
    public void First_showings_fix_the_end_from_the_weekday_and_later_ones_only_stamp_the_time()
    {
        var tuesday = new DateTime(2026, 12, 29, 9, 30, 0);
        RemotePopupOffer timed = Offer("timed", 1, true);
        // The entries are minutes: 90 from 9:30 on Tuesday ends the offer at 11:00. The 10 for
        // Wednesday would show in the result if a later showing worked out the end again.
        timed.Days = new SerializableDictionary<string, int> { ["tuesday"] = 90, ["wednesday"] = 10 };
        RemotePopupOffer info = Offer("info", 1, false);
        // An untimed offer ends at its own EndTime; the 60 minutes that Offer gave it for Tuesday
        // play no part.
        info.EndTime = tuesday.AddDays(3);

        MenuScreenBase.StampShowing(timed, tuesday, tuesday);
        MenuScreenBase.StampShowing(info, tuesday, tuesday);
        // The second showing passes different values for its two times, an hour and a day later.
        // ShownLastTime follows the first of them, while FirstShown and offerEnds keep what the
        // first showing set.
        MenuScreenBase.StampShowing(timed, tuesday.AddHours(1), tuesday.AddDays(1));

        Assert.Equal((true, tuesday, tuesday.AddMinutes(90), tuesday.AddHours(1)), (timed.hasBeenShown, timed.FirstShown, timed.offerEnds, timed.ShownLastTime));
        Assert.Equal((true, tuesday.AddDays(3)), (info.hasBeenShown, info.offerEnds));
    }

    [Fact]
    public void A_remote_popup_is_queued_with_its_texts_and_reported_with_six_pairs_in_order()
    {
        // The offer's name picks the popup, so it has to match a member of Popups.
        var data = new PlayerDataObject { ActivePopupOffers = [Offer(nameof(Popups.Info), 2, false)] };

        // The untimed offer is shown even with zero experience and no unlock score.
        _world.Screen.ShowRemotePopupsFrom(data, Now, 0, null);

        Popup popup = _world.OnScreen;
        Assert.Equal("sorry", LegacyScreenWorld.TextOf(popup.titleObj));
        Assert.Equal("no_internet", LegacyScreenWorld.TextOf(popup.descriptionObj));
        Assert.False(popup.button1Obj!.ActiveSelf);
        Assert.True(data.ActivePopupOffers[0].hasBeenShown);
        (string id, KeyValuePair<string, string>[] pairs) = Assert.Single(_events, e => e.Id == "RemotePopupShown");
        // The arrays are compared element by element, so the order of the pairs is checked too.
        // The type is the offer's name and the cooldown its CoolDown of 30.
        Assert.Equal(
        [
            new("type", "Info"), new("cooldown", "30"), new("view_method", "forced"), new("rift_bolts_balance", "0"),
            new("try_for_ad", "True"), new("buy_for_money", "True"),
        ], pairs);

        // Its close button hides it and the queue empties.
        popup.button2Obj!.GetComponent<Button>()!.Click();
        _world.Menus.Host.StepFrame();
        Assert.Equal(0, _world.Handler.GetPopupQueueLength());
    }

    [Fact]
    public void Nothing_is_created_while_the_legacy_queue_holds_a_popup_and_an_unknown_name_still_counts_as_shown()
    {
        // Opened before the calls under test so that it catches the messages they log.
        using var log = new LogCapture();
        Popup waiting = _world.Handler.GetPopup(Popups.Info)!;
        waiting.Init("", "", "", "", "", null, default, waiting.Hide, null, -1f);
        // From here the queue length is 1: the popup on screen counts as part of the queue until
        // it is hidden.
        _world.Handler.ShowPopup(waiting, false, false);
        var data = new PlayerDataObject { ActivePopupOffers = [Offer(nameof(Popups.Info), 2, false)] };

        _world.Screen.ShowRemotePopupsFrom(data, Now, 0, null);
        Assert.Contains("A popup already in queue! Not creating a remote popup.", log.Infos);
        // The refused offer is not stamped, so it is still unshown when the queue is free again.
        Assert.False(data.ActivePopupOffers[0].hasBeenShown);
        Assert.Equal(1, _world.Handler.GetPopupQueueLength());

        // The queue has to be empty before the second half, otherwise the unknown name would be
        // refused for the waiting popup and never looked up.
        waiting.Hide();
        _world.Menus.Host.StepFrame();
        RemotePopupOffer unknown = Offer("NoSuchPopup", 2, false);
        data.ActivePopupOffers = [unknown];
        _world.Screen.ShowRemotePopupsFrom(data, Now, 0, null);

        Assert.Contains("Cant find popup with name NoSuchPopup", log.Warnings);
        // A name without a popup still marks the offer as shown and reports it, although nothing
        // enters the queue.
        Assert.True(unknown.hasBeenShown);
        Assert.Equal(0, _world.Handler.GetPopupQueueLength());
        // The list covers both attempts, so a single event also proves that the refused one
        // reported nothing.
        Assert.Single(_events, e => e.Id == "RemotePopupShown");
    }

    [Fact]
    public void A_shown_screen_reports_its_entry_after_half_a_second_and_a_hidden_one_goes_inactive()
    {
        var loaded = new List<Qv.Client.App.Menus>();
        var entered = 0;
        _world.Handler.OnMenuLoaded += loaded.Add;
        // Kept in a variable so that the very same delegate can be removed from the static event
        // in the finally block.
        MenuScreenBase.EnteredMenuEventHandler count = () => entered++;
        MenuScreenBase.EnteredMenu += count;
        try
        {
            _world.Handler._transitioningTo = Qv.Client.App.Menus.Calendar;
            _world.Screen.Show();
            // The two steps, 0.4 and then 0.2 seconds, fall on either side of the half second.
            // Before it, CurrentMenu already names the new menu while the handler is still in
            // transition and neither event has been raised.
            _world.Menus.Host.StepSeconds(0.4);
            Assert.Empty(loaded);
            Assert.Equal(Qv.Client.App.Menus.Calendar, _world.Handler.CurrentMenu);
            Assert.True(_world.Handler.IsTransitioning);
            _world.Menus.Host.StepSeconds(0.2);
            Assert.Equal([Qv.Client.App.Menus.Calendar], loaded);
            Assert.Equal(1, entered);
            Assert.False(_world.Handler.IsTransitioning);

            // Hiding is checked with the same two steps: the object is still active after 0.4
            // seconds and inactive after 0.6.
            _world.Screen.Hide();
            _world.Menus.Host.StepSeconds(0.4);
            Assert.True(_world.Screen.Object.ActiveSelf);
            _world.Menus.Host.StepSeconds(0.2);
            Assert.False(_world.Screen.Object.ActiveSelf);
        }
        finally
        {
            MenuScreenBase.EnteredMenu -= count;
        }
    }

    [Fact]
    public void Pending_rewards_show_in_their_order_and_the_list_empties()
    {
        // The list mixes types on purpose: the bolt gift and the gift item become legacy popups,
        // and the achievement goes to the newer dialogs.
        var pending = new ArrayList
        {
            new BoltGift(Mission.RewardType.Coins, 40, "you_got", "四十个螺栓"),
            new StaticDataObjects.AchievementItem { type = ItemType.Car, id = 3, description = "" },
            new GiftItem(Mission.RewardType.Car, 3, "you_got", "collect"),
        };
        // Queued and shown dialogs are added up, because a dialog may move from one to the other
        // during the frames stepped below.
        int dialogsBefore = _world.Menus.Dialogs.GetQueueLenght() + _world.Menus.Dialogs.ShownDialogCount;

        _world.Menus.Handler.ShowPendingPopups(pending);

        // ShowPendingPopups empties the very list it is given, so the same rewards cannot show
        // twice.
        Assert.Empty(pending);
        Assert.Equal(2, _world.Handler.GetPopupQueueLength());
        Popup win = _world.OnScreen;
        Assert.Equal("四十个螺栓", LegacyScreenWorld.TextOf(win.descriptionObj));
        _world.Menus.Host.StepFrames(3);
        Assert.Equal(dialogsBefore + 1, _world.Menus.Dialogs.GetQueueLenght() + _world.Menus.Dialogs.ShownDialogCount);

        // The bolt gift closes itself after three seconds and no button or back key closes it before.
        Assert.False(win.button1Obj?.ActiveSelf ?? false);
        win.Hide();
        // Together 2.8 and 0.4 seconds pass the three-second mark; the first check shows that the
        // Hide call above had no effect, the second that the next popup has taken over.
        _world.Menus.Host.StepSeconds(2.8);
        Assert.Same(win, _world.Handler.CurrentPopup);
        _world.Menus.Host.StepSeconds(0.4);
        Popup gift = _world.OnScreen;
        Assert.NotSame(win, gift);
        Assert.Equal("collect", LegacyScreenWorld.TextOf(gift.descriptionObj));
        Assert.Equal(1, _world.Handler.GetPopupQueueLength());
    }

    [Fact]
    public void Pending_rewards_wait_for_the_end_of_the_tutorial_and_a_helmet_gift_shows_without_name()
    {
        using var log = new LogCapture();
        PlayerDataManager data = _world.Menus.Host.World.CreateObject("PlayerData").AddComponent<PlayerDataManager>();
        data.PlayerData = new PlayerDataObject { pendingAchievementPopups = [new GiftItem(Mission.RewardType.Car, 3, "a", "b")] };

        // With this new player the call does nothing: the gift stays in the pending list for a
        // later try and no popup is queued.
        _world.Menus.Handler.TryShowPendingAchievementsAndConsentPopup();
        Assert.Single(data.PlayerData.pendingAchievementPopups);
        Assert.Equal(0, _world.Handler.GetPopupQueueLength());

        // A helmet gift logs an error but still puts up its popup, with the extra text left empty.
        _world.Menus.Handler.ShowGiftPopup(new GiftItem(Mission.RewardType.Helmet, 1, "a", "b"));
        Assert.Contains("Helmet gift not implemented in MenuScreenBase.cs", log.Errors);
        Assert.Equal("", LegacyScreenWorld.TextOf(_world.OnScreen.extraText1));
        data.Object.Destroy();
    }

    [Fact]
    public void A_purchase_popup_needs_its_product_and_its_buy_button_names_the_missing_currency()
    {
        using var log = new LogCapture();
        // The current config is static and shared between tests, so it is saved here and put back
        // in the finally block even when an assertion fails.
        SharedGameConfig? previous = SharedGameConfig.Current;
        try
        {
            // An empty config has no product to sell: the call logs a warning and leaves the queue
            // empty.
            SharedGameConfig.Current = new SharedGameConfig();
            _world.Menus.Handler.ShowMissionTicketsPopup();
            Assert.Contains("Couldn't find IAP product for 'sku_mission_tickets_pack'!", log.Warnings);
            Assert.Equal(0, _world.Handler.GetPopupQueueLength());

            SharedGameConfig.Current = new ProductConfig();
            _world.Menus.Handler.ShowMissionTicketsPopup();
            _world.Menus.Handler.ShowEventCurrencyPopup();
            // Compares the whole list, so it also proves that the failed attempt above reported no
            // event.
            Assert.Equal(["PopupMissionTicketsShown", "PopupEventCurrencyShown"], _events.Select(e => e.Id));
            Assert.Equal(2, _world.Handler.GetPopupQueueLength());
            Popup tickets = _world.OnScreen;
            // The title is the amount in the product's reward, 5 mission keys, and the price is
            // its cost of 120 followed by the icon tag, sprite 1 for coins.
            Assert.Equal("5", LegacyScreenWorld.TextOf(tickets.titleObj));
            Assert.Equal("120<sprite=1>", LegacyScreenWorld.TextOf(tickets.extraText1));
            Assert.Equal("not_enough_keys", LegacyScreenWorld.TextOf(tickets.descriptionObj));
            AssertPackLooksRight(tickets, "mission_ticket_pack_title");

            // The buy button spends from the player's account, as in the game: a new player cannot afford the pack.
            _world.Menus.Host.World.CreateObject("Users").AddComponent<UserStateManager>().PlayerModel = ShippedPlayer.Create(out _);
            // The purchase reads the player only now, so the user state is added after the popups
            // were made and before this click.
            tickets.button1Obj!.GetComponent<Button>()!.Click();
            _world.Menus.Host.StepFrame();
            Popup shortOf = _world.OnScreen;
            Assert.NotNull(shortOf.GetComponent<NotEnoughCurrencyPopup>());
            // Shown at once above the queue's next popup, the event currency one.
            Assert.Equal(1002, shortOf.SortingOrder);
            // The one popup left is the event currency one: the ticket pack is gone from the
            // queue, and the popup about the missing currency was not added to it.
            Assert.Equal(1, _world.Handler.GetPopupQueueLength());
        }
        finally
        {
            SharedGameConfig.Current = previous;
        }
    }

    [Fact]
    public void The_event_currency_pack_shows_its_amount_its_reason_and_its_gem_price_as_an_icon()
    {
        SharedGameConfig? previous = SharedGameConfig.Current;
        try
        {
            SharedGameConfig.Current = new ProductConfig();
            _world.Menus.Handler.ShowEventCurrencyPopup();
            Popup pack = _world.OnScreen;
            // The 8 comes from the reward's BasicTickets; the price of 30 carries sprite 0 because
            // this product costs gems, not coins.
            Assert.Equal("8", LegacyScreenWorld.TextOf(pack.titleObj));
            Assert.Equal("get_more_tickets", LegacyScreenWorld.TextOf(pack.descriptionObj));
            Assert.Equal("30<sprite=0>", LegacyScreenWorld.TextOf(pack.extraText1));
            AssertPackLooksRight(pack, "ticket_pack_title");
        }
        finally
        {
            SharedGameConfig.Current = previous;
        }
    }

    // The price label draws the currency tag as an icon, and the ribbon above the pack names it.
    static void AssertPackLooksRight(Popup popup, string titleKey)
    {
        UIRichText price = popup.extraText1!.GetComponent<UIRichText>()!;
        Assert.NotNull(price.SpriteAtlas);
        // Lays out the text now, so that TextInfo is filled from the current string. A tag that
        // was not turned into an icon would leave its "<" in the plain text.
        price.ForceMeshUpdate();
        Assert.DoesNotContain("<", price.TextInfo.PlainText, StringComparison.Ordinal);
        SceneObject ribbon = popup.Object.Transform.Find("Window/Ribbon/Title")!.Object;
        // Compares the localization key and not the displayed text, so the check does not depend
        // on a language.
        Assert.Equal(titleKey, ribbon.GetComponent<Qv.Client.Localization.LocalizedLabel>()!.localizationKey);
    }

    // A popup from the shipped templates (an info message, the event-bolts offer) dims the whole screen: once
    // it stands still, what lies under its dim layer is copied from a kept picture while the dim layer and its
    // window still draw.
    [Theory]
    [InlineData(Popups.Info)]
    [InlineData(Popups.buyHotBoltsPopup)]
    public void A_template_popup_holds_what_lies_under_its_dim_layer(Popups type)
    {
        Qv.Engine.Rendering.RenderSystem render = _world.Menus.Host.World.GetSystem<Qv.Engine.Rendering.RenderSystem>()!;
        Popup popup = _world.Handler.GetPopup(type)!;
        _world.Handler.ShowPopup(popup, true, false);
        // The picture is kept only after the popup has stood still for a while, so thirty frames
        // are stepped, each followed by a draw made by hand.
        for (int i = 0; i < 30; i++)
        {
            _world.Menus.Host.StepFrame();
            render.DrawFrame();
        }
        Assert.True(render.ShowedHeldPicture);
        // The dim layer's colour is in the kept picture as it leaves it: the dim layer is not drawn again.
        Assert.Equal("held screen darkened", _world.Menus.Screen.Draws[0].Source);
        Assert.DoesNotContain(_world.Menus.Screen.Draws, d => d.Source == "Dim");
        Assert.Contains(_world.Menus.Screen.Draws, d => d.Source == "Window");

        popup.Hide();
        // One frame after hiding is enough to let go of the kept picture, so the world is drawn
        // live again.
        _world.Menus.Host.StepFrame();
        render.DrawFrame();
        Assert.False(render.ShowedHeldPicture);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(6, 6)]
    [InlineData(40, 6)]
    public void The_consent_popup_index_is_clamped_to_the_seven_templates(int remote, int index)
    {
        // The template name is built from the clamped index: a remote value of 40 gives
        // ConsentPopup6 and -3 gives ConsentPopup0, so a remote setting cannot ask for a template
        // outside 0 to 6.
        _world.Remote.ConsentPopupIndex = remote;
        Assert.Equal(index, MenuHandler.GetConsentPopupIndex());
        Assert.Equal("ConsentPopup" + index, MenuHandler.PopupTemplateName(Popups.consentPopup));
    }

    sealed class RoadConfig : SharedGameConfig
    {
        /// <summary>
        /// Static fields are initialized from top to bottom, and Step reads Coins and Mode while
        /// Road is being built, so these two have to stay above Road.
        /// </summary>
        static readonly RewardData Coins = new() { RewardId = RewardId.FromString("coins"), Coins = 10 };
        static readonly RewardData Mode = new() { RewardId = RewardId.FromString("mode"), GameMode = LogicGameMode.ZaveVodeze };

        static readonly GameConfigLibrary<RewardId, RewardData> Rewards = new([Coins, Mode]);

        public override GameConfigLibrary<RewardId, RewardData> RewardData => Rewards;

        public override GameConfigLibrary<LogicScoreLimitedRewardId, LogicTrophyRoadRewardInfo> TrophyRoadRewardData => Road;

        static readonly GameConfigLibrary<LogicScoreLimitedRewardId, LogicTrophyRoadRewardInfo> Road = new(
        [
            Step("late", 900, "mode"), Step("coins", 100, "coins"), Step("early", 400, "mode"),
        ]);

        /// <summary>
        /// The reward reference is resolved while the step is built, so code reading the step can
        /// reach the reward's game mode directly.
        /// </summary>
        static LogicTrophyRoadRewardInfo Step(string id, int score, string reward) => new()
        {
            Id = LogicScoreLimitedRewardId.FromString(id), RequiredScore = score,
            Reward = MetaRef<RewardData>.FromKey(RewardId.FromString(reward)!).CreateResolved(new Resolver([Coins, Mode])),
        };
    }

    sealed class Resolver(RewardData[] rewards) : IGameConfigDataResolver
    {
        /// <summary>
        /// Looks at the key only and ignores the requested type, which is enough while rewards are
        /// the only thing referenced. An unknown key gives null.
        /// </summary>
        public object? TryResolveReference(Type type, object configKey) => rewards.FirstOrDefault(reward => Equals(reward.RewardId, configKey));
    }

    sealed class ProductConfig : SharedGameConfig
    {
        /// <summary>
        /// These have to stay above Products, whose initializer puts them into the product entries.
        /// </summary>
        static readonly RewardData Keys = new() { RewardId = RewardId.FromString("keys"), MissionKeys = 5 };
        static readonly RewardData Tickets = new() { RewardId = RewardId.FromString("tickets"), BasicTickets = 8 };

        public override GameConfigLibrary<InAppProductId, InAppProductInfo> InAppProductData => Products;

        /// <summary>
        /// The ids are the constants of AsyncMenuHandler, so the popups find these entries by the
        /// same ids they use in the game.
        /// </summary>
        static readonly GameConfigLibrary<InAppProductId, InAppProductInfo> Products = new(
        [
            Product(AsyncMenuHandler.MissionTicketsProductId, InAppCurrencyType.Coins, 120, Keys),
            Product(AsyncMenuHandler.EventCurrencyProductId, InAppCurrencyType.Gems, 30, Tickets),
        ]);

        /// <summary>
        /// Each product gets a resolver that knows just its own reward, the only key it ever has to
        /// look up.
        /// </summary>
        static InAppProductInfo Product(string id, InAppCurrencyType currency, int cost, RewardData reward) => new()
        {
            ProductId = InAppProductId.FromString(id), InAppCurrencyType = currency, Cost = cost,
            Rewards = MetaRef<RewardData>.FromKey(reward.RewardId!).CreateResolved(new Resolver([reward])),
        };
    }
}
