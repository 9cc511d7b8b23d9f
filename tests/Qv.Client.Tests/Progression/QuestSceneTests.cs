/*
 * Runs the quest screen over a session started by StartupWorld, whose offline server holds its own
 * player model beside the client's. The constructor runs the startup and registers the scenes;
 * most tests then call EndTutorial so that quests exist, and Open, which returns once the active
 * page's list is ready. From there they read and act on scene.Cards, and call Settle before
 * comparing client and server or trusting that an action was confirmed. PlayMatch must come before
 * each progress report, because it starts the match the progress is counted in and moves the clock
 * on. Card state, progress text and tab choice are also checked through static methods without
 * opening the screen.
 */
using Qv.Client.App;
using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Progression;

/// <summary>The quest screen over a real offline session: tabs, cards, states and claims.</summary>
public sealed class QuestSceneTests : IDisposable
{
    readonly StartupWorld _game = new();

    public QuestSceneTests()
    {
        _game.RunStartup();
        // Open loads the quest scene by name, so it has to be registered first, in the registry of
        // the world that the startup has brought up.
        Qv.Client.Composition.ClientScenes.Register(_game.Host.World.SceneRegistry, QuestScene.Register);
        Qv.Client.Composition.ClientScenes.Register(_game.Host.World.SceneRegistry, BattlePassScene.Register);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Holds a model only after RunStartup, which the constructor calls before anything reads this.
    /// </summary>
    PlayerModel Player => _game.Users.PlayerModel!;

    SharedGameConfig Config => Player.GameConfig;

    /// <summary>
    /// Loads the screen and steps until its active page's list is initialized, since the cards come
    /// from that list. The property pattern is false while the scene or its page is still null, so
    /// the early steps simply go on waiting.
    /// </summary>
    QuestScene Open()
    {
        _game.Host.World.LoadScene(QuestScene.Name);
        QuestScene? scene = null;
        _game.StepUntil(() => (scene = _game.Host.World.FindComponent<QuestScene>()) is { ActivePage.List.IsInitialized: true }, "the quest screen");
        return scene!;
    }

    /// <summary>
    /// Ends the tutorial through an action and waits for the daily quests that follow, so tests can
    /// read DailyQuests right after.
    /// </summary>
    void EndTutorial()
    {
        _game.Users.ExecuteAction(new LogicEndTutorialAction());
        _game.StepUntil(() => Player.Quests.DailyQuests!.Count > 0, "the first quests");
    }

    /// <summary>
    /// Two rectangles are apart when they are separated on at least one axis, with an overlap of up
    /// to 0.5 forgiven. If a ends at x = 100, a b starting at 99.6 passes because 100 &lt;= 100.1,
    /// while one starting at 99 fails on that axis.
    /// </summary>
    static bool Apart(Qv.Engine.Rendering.Rect a, Qv.Engine.Rendering.Rect b) =>
        a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;

    // The claimed stamp must leave every line the card still shows readable.
    void AssertStampClearOfText(QuestEntry card)
    {
        // Gives the layout two frames to place the stamp and the labels before their rectangles
        // are read.
        _game.Host.StepFrames(2);
        Qv.Engine.Scenes.SceneObject stamp = card.Object.Transform.Find("RewardCompleted")!.Object;
        Assert.True(stamp.ActiveInHierarchy);
        Qv.Engine.Rendering.Rect mark = stamp.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        var labels = new List<Qv.Engine.UI.UIText>();
        var rich = new List<Qv.Engine.UI.UIRichText>();
        card.Object.GetComponentsInChildren(labels);
        card.Object.GetComponentsInChildren(rich);
        // Plain and rich labels are joined into one list, then reduced to those that are visible,
        // have text and do not belong to the stamp itself.
        var shown = labels.Select(l => (l.Object, l.Text)).Concat(rich.Select(r => (r.Object, r.Text)))
            .Where(t => t.Object.ActiveInHierarchy && t.Text.Length > 0 && !t.Object.Transform.IsChildOf(stamp.Transform)).ToList();
        // Without this an empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(shown);
        foreach ((Qv.Engine.Scenes.SceneObject o, string text) in shown)
            Assert.True(Apart(mark, o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect), $"the stamp {mark} covers \"{text}\" at {o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect}");
    }

    // Play counts inside a match the model saw start: open one of the mode and move both sides' clock
    // on by the longest match, so its bound holds whatever one report carries.
    MetaDuration _shift;

    /// <summary>
    /// Starts a match of the given mode and returns once the model's clock has moved past the
    /// longest match. Call it once per report, since each call adds its own stretch of time.
    /// </summary>
    void PlayMatch(LogicGameMode mode)
    {
        // The dry run asserts that the start is accepted, which the call after it does not check.
        Assert.True(_game.Users.DryExecuteAction(new PlayerStartMatchAction(mode)));
        _game.Users.ExecuteAction(new PlayerStartMatchAction(mode));
        // The shift adds up over calls, so a second match lands two match lengths after the start
        // and the clock never steps back to the first.
        _shift += MetaDuration.FromSeconds(ActionTable.MaxMatchSeconds + 1);
        // The clock's lambda captures this local instead of the field, so it keeps the shift of
        // this call.
        MetaDuration shift = _shift;
        var host = _game.Host;
        // Time is the fixed start, plus the shift, plus the real seconds elapsed turned into
        // milliseconds, so it keeps running between matches.
        _game.Online.Now = () => StartupWorld.Start + shift + MetaDuration.FromMilliseconds((long)(host.World.Clock.RealTimeSinceStartup * 1000));
        MetaTime due = StartupWorld.Start + shift;
        _game.StepUntil(() => Player.CurrentTime >= due, "the model's clock moving on");
    }

    /// <summary>
    /// Waits until the server has confirmed every operation journaled before this call, then checks
    /// that the two models still agree. Operations added later are not waited for.
    /// </summary>
    void Settle()
    {
        int last = _game.Users.PlayerContext!.Journal.LastOperationIndex;
        _game.StepUntil(() => _game.Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last, "the server's confirmation");
        Assert.False(_game.Users.PlayerContext!.IsDesynchronized);
    }

    /// <summary>
    /// Builds a quest that belongs to no player list, so its state can be chosen freely. By default
    /// it is a normal, unclaimed daily at 0 of 3; completions equal to required make it complete.
    /// </summary>
    LogicBattlePassQuest Quest(bool premium = false, bool claimed = false, int completions = 0, int required = 3, QuestType type = QuestType.BattlePassDaily,
        MetaTime unlock = default)
    {
        var quest = new LogicBattlePassQuest(type, Config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("cond_backflip")!],
            Config.QuestConditionInfos[LogicQuestConditionInfoId.FromString("sec_none")!], LogicGameMode.None, null, null, null, required, null, "t", premium, false)
        {
            CurrentCompletions = completions,
            HasBeenClaimed = claimed,
            UnlockDate = unlock,
        };
        return quest;
    }

    /// <summary>
    /// The cases fix which rule wins: claimed beats everything, a future unlock date beats full
    /// progress, and a missing pass beats full progress. A premium quest at 3 of 3 is thus
    /// LockedBehindPremium, but Claimable once premium is forced, and at 1 of 3 only Available. An
    /// unlock date equal to the current time counts as unlocked.
    /// </summary>
    [Fact]
    public void The_card_state_follows_claim_unlock_premium_and_progress()
    {
        MetaTime later = Player.CurrentTime + MetaDuration.FromDays(3);
        (LogicBattlePassQuest Quest, bool ForcePremium, QuestState Expected)[] cases =
        [
            (Quest(claimed: true, completions: 3), false, QuestState.Claimed),
            (Quest(claimed: true, premium: true), false, QuestState.Claimed),
            (Quest(type: QuestType.BattlePassSeasonal, unlock: later, completions: 3), false, QuestState.ComingSoon),
            (Quest(premium: true, completions: 3), false, QuestState.LockedBehindPremium),
            (Quest(premium: true, completions: 3), true, QuestState.Claimable),
            (Quest(premium: true, completions: 1), true, QuestState.Available),
            (Quest(completions: 3), false, QuestState.Claimable),
            (Quest(completions: 2), false, QuestState.Available),
            (Quest(type: QuestType.BattlePassSeasonal, unlock: Player.CurrentTime, completions: 0), false, QuestState.Available),
        ];
        // The locked case only means something if the player does not own the pass.
        Assert.False(Player.InApps.HasActiveBattlePassPremium(Player));
        foreach ((LogicBattlePassQuest quest, bool force, QuestState expected) in cases)
            Assert.Equal(expected, QuestEntry.GetState(quest, Player, force));
    }

    /// <summary>
    /// The fill is n / r, so 3 of 5 gives 0.6. With a gain of 2 the grey part is what was there
    /// before, (3 - 2) / 5 = 0.2. With no gain the grey part is 0 rather than 0.6, and a gain of
    /// all 5 leaves 0 as well.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, "0/5", 0f, 0f)]
    [InlineData(3, 5, 0, "3/5", 0.6f, 0f)]
    [InlineData(3, 5, 2, "3/5 + 2", 0.6f, 0.2f)]
    [InlineData(5, 5, 5, "5/5 + 5", 1f, 0f)]
    public void Progress_reads_n_of_r_and_a_match_gain_shows_as_plus_p_over_a_grey_part(int n, int r, int p, string text, float fill, float old)
    {
        Assert.Equal(text, QuestEntry.FormatProgress(n, r, p));
        (float f, float o) = QuestEntry.FillOf(n, r, p);
        // Tuples compare exactly, so both values are rounded to three places to keep float error
        // out of the result.
        Assert.Equal((fill, old), (MathF.Round(f, 3), MathF.Round(o, 3)));
    }

    [Fact]
    public void Tabs_follow_the_configuration_skipping_inactive_ones_and_an_unknown_first_tab_falls_back_to_the_first()
    {
        LogicQuestTabInfo[] rows =
        [
            new() { TabId = LogicQuestTabId.FromString("a"), Type = QuestType.BattlePassAchievement, IsActive = true },
            new() { TabId = LogicQuestTabId.FromString("b"), Type = QuestType.BattlePassDaily, IsActive = false },
            new() { TabId = LogicQuestTabId.FromString("c"), Type = QuestType.BattlePassSeasonal, IsActive = true },
        ];

        List<LogicQuestTabInfo> tabs = QuestScene.ActiveTabs(rows);

        Assert.Equal(["a", "c"], tabs.Select(t => t.TabId!.Value));
        // The index counts within the filtered list: the seasonal row is third in the
        // configuration but second among the active tabs.
        Assert.Equal(1, QuestScene.StartIndex(tabs, QuestType.BattlePassSeasonal));
        // The daily tab is configured but inactive and the guild tab below is not configured at
        // all; both fall back to 0.
        Assert.Equal(0, QuestScene.StartIndex(tabs, QuestType.BattlePassDaily));
        Assert.Equal(0, QuestScene.StartIndex(tabs, QuestType.GuildQuest));
    }

    [Fact]
    public void The_screen_opens_on_the_requested_tab_once_then_on_the_daily_tab_and_lists_the_daily_quests()
    {
        EndTutorial();
        // Has to be set before the screen loads, which uses the request and then puts the value
        // back to the daily tab.
        RuntimeSettings.Require().QuestTabLoadedUponEnteringScene = QuestType.BattlePassSeasonal;
        QuestScene scene = Open();
        Assert.Equal(QuestType.BattlePassSeasonal, scene.ActiveTab!.Type);
        Assert.Equal(QuestType.BattlePassDaily, RuntimeSettings.Require().QuestTabLoadedUponEnteringScene);
        LogicBattlePassQuestSettings settings = Config.BattlePassQuestSettings;
        // The seasonal page ends with the next batch's placeholders, premium last.
        QuestEntry[] shown = [.. scene.Cards];
        List<QuestScene.QuestItem> items = QuestScene.ListContents(Player, QuestType.BattlePassSeasonal);
        // Items without a quest are the placeholders. With 2 normal and 1 premium quest per batch,
        // for example, the expected flags would be false, false, true.
        Assert.Equal(Enumerable.Repeat(false, settings.NormalSeasonalQuestsPerBatch).Concat(Enumerable.Repeat(true, settings.PremiumSeasonalQuestsPerBatch)),
            items.Where(i => i.Quest == null).Select(i => i.LockedIsPremium));
        Assert.Equal(items, scene.ActivePage!.List.Sources);
        // Only the rows in view hold cards, and they show the first items.
        Assert.InRange(shown.Length, 2, items.Count);
        // Only as many items as there are cards can be compared, because the rows further down
        // have none.
        Assert.Equal(items.Take(shown.Length).Select(i => i.Quest), shown.Select(c => c.Quest));

        _game.Host.World.LoadScene(QuestScene.Name);
        scene = Open();
        Assert.Equal(QuestType.BattlePassDaily, scene.ActiveTab!.Type);
        int dailies = settings.NormalDailyQuestCount + settings.PremiumDailyQuestCount;
        Assert.Equal(dailies, Player.Quests.DailyQuests!.Count);
        // All dailies are expected to have a card at once, in the order in which the model holds
        // them.
        Assert.Equal(Player.Quests.DailyQuests.Values, scene.Cards.Select(c => c.Quest));
    }

    // The premium badge once sat under the start of a long title; a card without the badge keeps the whole width.
    [Fact]
    public void A_premium_cards_title_keeps_clear_of_its_badge()
    {
        EndTutorial();
        QuestScene scene = Open();
        QuestEntry card = scene.Cards[0];
        static Qv.Engine.Rendering.Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Qv.Engine.Scenes.SceneObject title = card.Object.Transform.Find("Description")!.Object;
        Qv.Engine.Scenes.SceneObject badge = card.Object.Transform.Find("PremiumLock")!.Object;
        Qv.Engine.UI.Canvas canvas = card.Object.GetComponentInParent<Qv.Engine.UI.Canvas>()!;

        // The same card is set up without the badge, with it, and without it again; the last round
        // shows that the narrower title box does not stick to a reused card.
        card.Setup(null, scene, isLocked: true, lockedIsPremium: false, 0);
        // Laying the canvas out by hand at a fixed size brings the rectangles up to date without
        // stepping a frame.
        canvas.Layout(1280, 720);
        float plainWidth = RectOf(title).Width;
        Assert.False(badge.ActiveSelf);

        card.Setup(null, scene, isLocked: true, lockedIsPremium: true, 0);
        canvas.Layout(1280, 720);
        Assert.True(badge.ActiveSelf, "the premium placeholder wears the badge");
        Qv.Engine.Rendering.Rect box = RectOf(title), mark = RectOf(badge);
        // The title passes if it begins at least 4 units past the badge's right edge, or if at
        // least 4 units separate the two vertically.
        Assert.True(box.X >= mark.XMax + 4f || box.YMax + 4f <= mark.Y || box.Y >= mark.YMax + 4f, $"the title's box {box} runs under the badge {mark}");
        // A title longer than the room left wraps inside its box rather than run out of it.
        Assert.True(title.GetComponent<Qv.Engine.UI.UIRichText>()!.WordWrap);

        card.Setup(null, scene, isLocked: true, lockedIsPremium: false, 0);
        canvas.Layout(1280, 720);
        Assert.Equal(plainWidth, RectOf(title).Width);
    }

    // The quest video's bubble hung under the header over the first quests' titles: it now stands in the
    // header beside its icon, clear of the header's other parts and of every card.
    [Fact]
    public void The_video_bubble_keeps_clear_of_the_header_parts_and_the_quest_cards()
    {
        EndTutorial();
        QuestScene scene = Open();
        _game.Host.StepFrames(2);
        var bubble = _game.Host.World.FindComponent<Qv.Client.Social.VideoPlacement.GlobalVideoPlayerSpeechBubble>()!;
        Assert.True(bubble.Object.ActiveInHierarchy, "the quest video's bubble shows");
        Assert.NotEmpty(scene.TimerText);
        Qv.Engine.UI.Canvas canvas = scene.Object.GetComponentInParent<Qv.Engine.UI.Canvas>()!;
        static Qv.Engine.Rendering.Rect RectOf(Qv.Engine.Scenes.SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Assert.NotEmpty(scene.Cards);
        // The pages slide in to the first tab: the cards are measured where they come to rest.
        float last = float.NaN;
        _game.StepUntil(() =>
        {
            canvas.Layout(1280, 720);
            float x = RectOf(scene.Cards[0].Object).X, was = last;
            last = x;
            // At rest means the same x twice running. The x >= 0 part keeps a card that stands
            // still off the left edge from ending the wait.
            return x >= 0f && x == was;
        }, "the first page at rest");
        Qv.Engine.Rendering.Rect mark = RectOf(bubble.Object);
        Assert.True(mark.X >= 0f && mark.XMax <= 1280f && mark.Y >= 0f && mark.YMax <= 720f, $"the bubble {mark} runs off the screen");

        Qv.Engine.Scenes.Transform header = scene.Object.Transform.Find("Header")!;
        var parts = new List<(string Name, Qv.Engine.Rendering.Rect Rect)>();
        for (int i = 0; i < header.ChildCount; i++)
        {
            Qv.Engine.Scenes.SceneObject part = header.GetChild(i).Object;
            // The icon is left out because the bubble stands right beside it and may touch it;
            // hidden parts cannot be covered.
            if (part.ActiveInHierarchy && part.Name != "GlobalVideoPlayerIcon")
                parts.Add((part.Name, RectOf(part)));
        }
        Assert.Contains(parts, p => p.Name == "Timer");
        foreach (QuestEntry card in scene.Cards.Where(c => c.Object.ActiveInHierarchy))
            parts.Add(("a card's " + card.Object.Name, RectOf(card.Object)));
        // Guards the loop below against passing on a header or list that was never laid out.
        Assert.True(parts.Count > 6, "the header and the first quests are laid out");
        foreach ((string name, Qv.Engine.Rendering.Rect rect) in parts)
            Assert.True(Apart(mark, rect), $"the bubble {mark} covers {name} at {rect}");
    }

    /// <summary>
    /// The list reuses its cards, so Setup has to clear whatever the previous item left behind. A
    /// placeholder is set first, then a real quest on the same card.
    /// </summary>
    [Fact]
    public void A_card_reused_after_a_placeholder_drops_the_locked_mark_and_shows_its_own_quest()
    {
        EndTutorial();
        QuestScene scene = Open();
        QuestEntry card = scene.Cards[0];
        card.Setup(null, scene, isLocked: true, lockedIsPremium: true, 0);
        Assert.True(card.IsLockedQuest);
        Assert.Equal(QuestState.ComingSoon, card.State);

        // A normal daily is needed here, since a premium one without the pass would show as
        // LockedBehindPremium instead of Available.
        LogicBattlePassQuest daily = Player.Quests.DailyQuests!.Values.First(q => !q.GetIsPremium);
        card.Setup(daily, scene, isLocked: false, lockedIsPremium: false, 0);

        Assert.False(card.IsLockedQuest);
        Assert.False(card.LockedQuestIsPremium);
        Assert.Equal(QuestState.Available, card.State);
        Assert.Equal("", card.StatusText);
        Assert.Equal($"0/{daily.GetCompletionsRequired(Config)}", card.ProgressText);
    }

    /// <summary>
    /// Follows one daily quest from refused claim to progress, claim and payment. The claim is
    /// tried before completion, after it and once more after payment, and only the middle one may
    /// go through.
    /// </summary>
    [Fact]
    public void A_claim_is_refused_by_its_dry_run_until_the_quest_is_complete_then_pays_once_on_both_sides()
    {
        EndTutorial();
        QuestScene scene = Open();
        // A quest that a match report moves (spends, boxes and pass levels move by the server's own actions),
        // picked from the model's draw and brought into view: the page holds cards only for the rows it shows.
        LogicBattlePassQuest[] drawn = [.. Player.Quests.DailyQuests!.Values];
        // The three secondary conditions after "is" form a single pattern, so the premium and
        // source checks apply to each of them. They are limited to what a report can satisfy with
        // its car and mode.
        LogicBattlePassQuest? picked = drawn.FirstOrDefault(q => !q.GetIsPremium && q.SecondaryType is QuestCondition.None or QuestCondition.OwnedCar or QuestCondition.GameMode
            && Qv.Shared.Rules.QuestReportRules.SourceOf(q.PrimaryType) == Qv.Shared.Rules.QuestEventSource.Match);
        // The failure message lists the whole draw, because which quests come up decides whether a
        // suitable one exists.
        Assert.True(picked != null, "no daily quest a match report moves among " + string.Join(", ", drawn.Select(q => $"{q.PrimaryType}/{q.SecondaryType}{(q.GetIsPremium ? " premium" : "")}")));
        LogicBattlePassQuest quest = picked!;
        QuestDynamicList list = scene.ActivePage!.List;
        // Scrolls without animation and updates the list at once, so that the quest's row gets a
        // card to find.
        list.CenterToItem(list.Sources.First(i => i.Quest == quest), immediate: true);
        list.UpdateImmediate();
        _game.StepUntil(() => scene.Cards.Any(c => c.Quest == quest), "the quest's card in view");
        QuestEntry card = scene.Cards.First(c => c.Quest == quest);
        // Remembered to prove that a refused claim adds no operation to the journal.
        int operations = _game.Users.PlayerContext!.Journal.LastOperationIndex;

        Assert.False(card.Claim());
        Assert.Equal(operations, _game.Users.PlayerContext.Journal.LastOperationIndex);

        QuestConditionParameters parameters = quest.ConditionParameters!;
        // The match must be in a mode the quest accepts: its own mode if it names one, else the
        // first of its allowed modes, else Classic1P.
        LogicGameMode mode = parameters.GameMode != LogicGameMode.None ? parameters.GameMode
            : parameters.GameModeRestrictions.Length > 0 ? parameters.GameModeRestrictions[0] : LogicGameMode.Classic1P;
        int required = quest.GetCompletionsRequired(Config);
        // One report carries at most what one match or event gives.
        int step = ActionTable.MaxQuestProgress(quest.PrimaryType);
        // One more than the largest step must be turned away, which shows that the limit used
        // below is the real one.
        Assert.False(_game.Users.IsAdmitted(new PlayerCheckAndIncrementBattlePassQuestConditionsAction(quest.PrimaryType, parameters.CarId, mode, step + 1)));
        // Progress is reported in steps with a match for each. With 5 required and a step of 2,
        // the reports carry 2, 2 and 1, the last cut down by Math.Min.
        for (int done = 0; done < required; done += step)
        {
            PlayMatch(mode);
            var report = new PlayerCheckAndIncrementBattlePassQuestConditionsAction(quest.PrimaryType, parameters.CarId, mode, Math.Min(step, required - done));
            Assert.True(_game.Users.DryExecuteAction(report));
            _game.Users.ExecuteAction(report);
        }
        Settle();
        // The card reads the new progress on a refresh, which therefore comes after the server has
        // confirmed the reports.
        scene.RefreshList(Player);
        Assert.Equal(QuestState.Claimable, card.State);
        // The bar beside the 领取 button shows the count, not the button's word a second time.
        Assert.Equal($"{required}/{required}", card.ProgressText);
        Assert.True(scene.IsTabHighlighted(scene.ActiveTabIndex));
        // Balances are taken just before the claim so that the end of the test can compare against
        // them.
        int coins = Player.Inventory.NumCoins;
        int gems = Player.Inventory.NumGems;

        Assert.True(card.Claim());
        // The card pulses first, then turns to its claimed look; a daily card stays on its page.
        Assert.True(card.IsClaiming);
        Assert.False(card.IsShownClaimed);
        _game.StepUntil(() => card.IsShownClaimed, "the claimed look");
        Assert.False(card.IsClaiming);
        Assert.Contains(card, scene.Cards);
        AssertStampClearOfText(card);
        // The claim has to be confirmed before the server's balances can be expected to match the
        // client's.
        Settle();

        Assert.True(quest.HasBeenClaimed);
        Assert.Equal(QuestState.Claimed, QuestEntry.GetState(quest, Player, false));
        // The tab's mark follows what is left to take once the claim is in.
        Assert.Equal(QuestScene.HasHighlight(Player, scene.Pages[scene.ActiveTabIndex].QuestType), scene.IsTabHighlighted(scene.ActiveTabIndex));
        Assert.False(card.Claim());
        PlayerModel server = _game.Online.OfflineServer!.PlayerModel!;
        Assert.Equal((Player.Inventory.NumCoins, Player.Inventory.NumGems), (server.Inventory.NumCoins, server.Inventory.NumGems));
        // The reward need not be coins or gems, so the balances are only required not to fall; the
        // exact check is that both sides hold the same.
        Assert.True(Player.Inventory.NumCoins >= coins && Player.Inventory.NumGems >= gems);
    }

    [Fact]
    public void A_premium_claim_without_the_pass_opens_the_offer_and_a_purchase_brings_the_unlocked_note_once()
    {
        EndTutorial();
        QuestScene scene = Open();
        Assert.True(Player.InApps.TryGetActiveBattlePassSeason(Player, out LogicBattlePassSeason? season));
        // A complete premium quest is made up and put on an existing card, so that the missing
        // pass is the only thing in the way of the claim.
        LogicBattlePassQuest premium = Quest(premium: true, completions: 3);
        QuestEntry card = scene.Cards[0];
        card.Setup(premium, scene, isLocked: false, lockedIsPremium: false, 0);
        int operations = _game.Users.PlayerContext!.Journal.LastOperationIndex;

        Assert.False(card.Claim());
        // The offer lies over the page; nothing was sent and the screen stays.
        Assert.Equal(operations, _game.Users.PlayerContext.Journal.LastOperationIndex);
        Assert.True(card.PremiumOffer is { IsOpen: true });
        // The offer must be for the active season, the very object looked up above.
        Assert.Same(season, card.PremiumOffer!.Season);
        Assert.Equal(QuestScene.Name, _game.Host.World.ActiveScene.Name);
        // A second attempt does not listen twice.
        card.PremiumOffer.Close();
        Assert.False(card.Claim());

        InAppProductInfo bundle = BattlePassPurchaseDialogBase.Product(season.BundleProduct)!;
        // The purchase is announced twice after two claim attempts. A card that listened twice, or
        // kept listening after the first announcement, would bring more than one note.
        BattlePassPurchaseDialogBase.RaisePremiumPurchased(bundle);
        BattlePassPurchaseDialogBase.RaisePremiumPurchased(bundle);
        BattlePassProUnlockDialog? note = null;
        _game.StepUntil(() => (note = _game.Host.World.FindComponent<BattlePassProUnlockDialog>()) != null, "the unlocked note");
        Assert.Equal(UIBuild.Text("pro_pass_bundle"), note!.PassTypeText);
        var notes = new List<BattlePassProUnlockDialog>();
        // Hidden notes are counted as well, so a second one waiting behind the first is also
        // caught.
        _game.Host.World.FindComponents(notes, includeInactive: true);
        Assert.Single(notes);
        Assert.True(card.IsDeepLinkShown);
    }

    [Fact]
    public void After_the_first_battle_every_tab_shows_its_quests_and_marks_only_what_can_be_taken()
    {
        // The first battle leaves a menu step running; quests come all the same.
        _game.Users.ExecuteAction(new LogicSetTutorialAction(LogicTutorialStep.BattlePassTutorial, 0));
        _game.StepUntil(() => Player.Quests.DailyQuests!.Count > 0, "the first quests");
        QuestScene scene = Open();

        for (int i = 0; i < scene.Pages.Count; i++)
        {
            QuestTab page = scene.Pages[i];
            // Both crew page types are checked on their own and skipped afterwards, because the
            // player has no crew and the rule that a page lists something does not apply.
            if (page.QuestType is QuestType.GuildQuest or QuestType.GuildMemberQuest)
            {
                // Without a crew the crew pages list nothing and lead to the crew lobby.
                Assert.Empty(page.List.Sources);
                Assert.True(page.IsFindCrewShown);
                Assert.False(page.AreMemberButtonsShown);
                Assert.False(page.IsMemberRewardShown);
                Assert.False(scene.IsTabHighlighted(i));
                continue;
            }
            Assert.NotEmpty(page.List.Sources);
            // A tab is marked for either of two reasons: a reward ready to claim, or a refresh
            // reward waiting for that quest type.
            bool takeable = Player.Quests.HasClaimableRewards(Player, page.QuestType)
                || Player.Quests.AvailableQuestRefreshRewards!.Contains(page.QuestType);
            Assert.Equal(takeable, scene.IsTabHighlighted(i));
        }
        // At least one tab must stay unmarked, so a screen that lights up every tab fails.
        Assert.Contains(scene.Pages, p => !scene.IsTabHighlighted(scene.Pages.ToList().IndexOf(p)));
    }

    /// <summary>
    /// Pages match the tabs in order and number. Choosing a tab only starts the move: the active
    /// index changes when the pages come to rest, and that change is recorded once.
    /// </summary>
    [Fact]
    public void Pages_follow_the_tabs_and_a_tab_counts_as_chosen_once_the_pages_rest_with_one_event()
    {
        EndTutorial();
        QuestScene scene = Open();
        Assert.Equal(scene.Tabs.Select(t => t.Type), scene.Pages.Select(p => p.QuestType));
        Assert.Equal(scene.Tabs.Count, scene.PageScroll!.ItemCount);
        // Only the seasonal page carries the milestone card, showing the player's milestone quest.
        Assert.All(scene.Pages, p => Assert.Equal(p.QuestType == QuestType.BattlePassSeasonal, p.MilestoneCard != null));
        QuestTab seasonal = scene.Pages.First(p => p.QuestType == QuestType.BattlePassSeasonal);
        Assert.Same(Player.Quests.SeasonalMilestoneQuest, seasonal.MilestoneCard!.Quest);
        // Every card reads its quest by the quest's conditions.
        Assert.Equal(Qv.Client.Localization.LocalizationManager.Instance!.GetQuestDescription(seasonal.MilestoneCard.Quest!, Player.GameConfig), seasonal.MilestoneCard.DescriptionText);
        Assert.StartsWith("完成 <color=#3AE2FF>", seasonal.MilestoneCard.DescriptionText);

        var targets = new List<string>();
        // Keeps the first payload value of ui_flow events and ignores other events, so the list
        // holds just the places the player was led to.
        void Record(string id, IReadOnlyList<KeyValuePair<string, string>> payload)
        {
            if (id == "ui_flow")
                targets.Add(payload[0].Value);
        }
        // The event belongs to the class, not to the scene, so the handler is removed in the
        // finally block; otherwise it would outlive this test.
        AnalyticsController.EventRecorded += Record;
        try
        {
            int last = scene.Pages.Count - 1;
            scene.SelectTab(last);
            // Read right after the call, before any frame has run, so the first tab must still be
            // the active one.
            Assert.Equal(0, scene.ActiveTabIndex);
            _game.StepUntil(() => scene.ActiveTabIndex == last, "the last page");
            // Ten more frames at rest give a repeated event the chance to show up before the count
            // is checked.
            _game.Host.StepFrames(10);
            Assert.Equal(["quest_tab_" + scene.Pages[last].TabName], targets);
            Assert.Equal(scene.Pages[last].TabName, scene.Pages[scene.ActiveTabIndex].TabName);
        }
        finally
        {
            AnalyticsController.EventRecorded -= Record;
        }
    }

    [Fact]
    public void The_seasonal_list_keeps_cards_only_for_rows_in_view_and_hands_them_on_when_scrolled()
    {
        EndTutorial();
        RuntimeSettings.Require().QuestTabLoadedUponEnteringScene = QuestType.BattlePassSeasonal;
        QuestScene scene = Open();
        QuestDynamicList list = scene.ActivePage!.List;
        // A copy, so the comparison after scrolling does not depend on the list it is checking.
        List<QuestScene.QuestItem> items = [.. list.Sources];
        int shown = scene.Cards.Count;
        // If every item fitted in view there would be nothing to scroll and the test would prove
        // nothing.
        Assert.True(items.Count > shown, $"{items.Count} items fit in view");
        // Counts card objects including inactive ones, so that cards kept aside for reuse are not
        // mistaken for new ones later.
        var made = new List<QuestEntry>();
        list.Content.Object.GetComponentsInChildren(made, includeInactive: true);

        var scroll = list.GetComponent<Qv.Engine.UI.ScrollView>()!;
        // Position 0 is the bottom of the list; the frame after it lets the list hand its cards to
        // the rows now in view.
        scroll.VerticalNormalizedPosition = 0f;
        _game.Host.StepFrame();

        IReadOnlyList<QuestEntry> cards = scene.Cards;
        // The last row is in view now, the first is not, and no card was made for it.
        Assert.Equal(items[^1], list.Sources.Last());
        Assert.Equal(items[^1].LockedIsPremium, cards[^1].LockedQuestIsPremium);
        Assert.True(cards[^1].IsLockedQuest);
        Assert.False(list.Items[0].isVisible);
        Assert.True(list.Items[^1].isVisible);
        var after = new List<QuestEntry>();
        list.Content.Object.GetComponentsInChildren(after, includeInactive: true);
        // Two extra cards are tolerated, but not one for each row scrolled past.
        Assert.True(after.Count <= made.Count + 2, $"{made.Count} cards before, {after.Count} after");
    }

    [Fact]
    public void A_claimed_seasonal_quest_leaves_its_list_after_its_claimed_look()
    {
        EndTutorial();
        RuntimeSettings.Require().QuestTabLoadedUponEnteringScene = QuestType.BattlePassSeasonal;
        QuestScene scene = Open();
        QuestDynamicList list = scene.ActivePage!.List;
        // Placeholders carry no quest, so the first card with one is taken.
        QuestEntry card = scene.Cards.First(c => c.Quest != null);
        LogicBattlePassQuest quest = card.Quest!;
        int count = list.Items.Count;

        // The claim is set directly on the quest and the card, with no action sent, so that only
        // the list's reaction is tested.
        quest.HasBeenClaimed = true;
        card.SetClaimed(true);
        _game.Host.StepFrame();

        Assert.DoesNotContain(list.Sources, i => ReferenceEquals(i.Quest, quest));
        Assert.Equal(count - 1, list.Items.Count);
        // The card goes away together with its row instead of being kept for another quest.
        Assert.True(card.IsDestroyed);
    }

    /// <summary>
    /// The claim's reward opens as a dialog, so the test also checks that none was open before. The
    /// milestone card skips the pulse that daily cards show and turns to its claimed look within
    /// the same claim.
    /// </summary>
    [Fact]
    public void A_completed_milestone_claim_opens_its_reward_as_a_box_that_leads_back_to_the_seasonal_tab()
    {
        EndTutorial();
        PlayerModel server = _game.Online.OfflineServer!.PlayerModel!;
        // Both models need their milestone quest first, because its progress is about to be
        // written on each side.
        _game.StepUntil(() => server.Quests.SeasonalMilestoneQuest != null && Player.Quests.SeasonalMilestoneQuest != null, "the milestone");
        Settle();
        QuestScene scene = Open();
        QuestEntry card = scene.Pages.First(p => p.QuestType == QuestType.BattlePassSeasonal).MilestoneCard!;
        LogicBattlePassQuest milestone = card.Quest!;
        Assert.Same(Player.Quests.SeasonalMilestoneQuest, milestone);
        int required = milestone.GetCompletionsRequired(Config);
        // Progress is written straight into the client's quest and the server's alike; if only one
        // side had it, the two would disagree about whether the claim is due.
        milestone.CurrentCompletions = required;
        server.Quests.SeasonalMilestoneQuest!.CurrentCompletions = required;
        Assert.Null(QVDialogManager.Instance!.GetCurrentDialog());

        Assert.True(card.Claim());

        // The claim requests the seasonal tab for the next time the quest screen opens, which is
        // how the player gets back there from the reward.
        Assert.Equal(QuestType.BattlePassSeasonal, RuntimeSettings.Require().QuestTabLoadedUponEnteringScene);
        // Without the gacha scene the box's contents open as reward popups.
        _game.StepUntil(() => QVDialogManager.Instance!.GetCurrentDialog() != null, "the milestone's reward");
        // Nothing may be left in the queue once the dialog is up, so the reward is shown rather
        // than still waiting.
        Assert.Equal(0, RewardManager.Require().QueuedCount);
        // The milestone card is claimed at once, without the pulse.
        Assert.False(card.IsClaiming);
        Assert.True(card.IsShownClaimed);
        // Also checks that the two models have not drifted apart after the hand-written progress
        // and the claim.
        Settle();
        Assert.True(milestone.HasBeenClaimed);
    }
}
