/*
 * Lets a crew member spend gems to send a quest to the crew, and covers a received quest until it
 * is started. The send dialog lists the player's options as cards; a card opens the confirmation,
 * whose button calls MemberQuestSending.Send to run the crew transaction. The price is checked at
 * the card and again in Send, so a balance that changed in between is noticed. The optional
 * QuestTab is passed along from dialog to list, card and confirmation so that Send can refresh it.
 * The cover starts its quest through a transaction of its own, shrinks away and then refreshes the
 * tab.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Services;
using Qv.Client.Social.Crew;
using Qv.Client.Social.Emblems;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Crew;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>
/// Sending member quests: the price check both the card and the confirmation make, then the crew
/// transaction that takes the gems and hands the quest to every other member, and its feed line.
/// </summary>
public static class MemberQuestSending
{
    /// <summary>What a send button does: nothing without the price row, the not-enough notice with too few gems.</summary>
    public enum Check { NoProduct, NotEnoughGems, CanSend }

    /// <summary>
    /// Looks for the price row first, then compares gems with its cost. The exact amount is enough:
    /// at a cost of 50, 50 gems give CanSend and 49 give NotEnoughGems. Crew membership is not
    /// tested here but in Send.
    /// </summary>
    public static Check CheckPrice(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (CrewQuestView.SendPrice(player.GameConfig) is not { } product)
            return Check.NoProduct;
        return player.Inventory.NumGems < product.Cost ? Check.NotEnoughGems : Check.CanSend;
    }

    public static void OpenNotEnoughGems()
    {
        // Puts the localized word for gems into the localized "not_enough_x" pattern.
        string text = string.Format(CultureInfo.InvariantCulture, Text("not_enough_x"), Text("gems"));
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericWideInfo, false, d => (d as GenericWideInfoDialog)?.InitText(text));
    }

    /// <summary>The price as the cards and dialog write it: the currency picture and amount, or "--".</summary>
    public static string PriceText(SharedGameConfig config, bool gemsOnly)
    {
        // With gemsOnly, a price in another currency also becomes "--". The confirmation asks for
        // this, while the card shows the price in whichever currency the row has.
        if (CrewQuestView.SendPrice(config) is not { } product || (gemsOnly && product.InAppCurrencyType != InAppCurrencyType.Gems))
            return "--";
        // Without a localization manager the bare amount is shown, with no currency picture.
        return LocalizationManager.Instance?.GetCurrencySpriteAndPriceText(product) ?? product.Cost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sends the quest; false when nothing was sent.</summary>
    public static bool Send(LogicQuestId questId, QuestTab? tab)
    {
        PlayerModel player = UserStateManager.RequirePlayer();
        // CanSend has no case of its own and simply passes through to the crew check below.
        switch (CheckPrice(player))
        {
            case Check.NoProduct:
                return false;
            case Check.NotEnoughGems:
                OpenNotEnoughGems();
                return false;
        }
        // The pattern fails both for a missing client and for one outside an active crew, so the
        // code below has a usable client.
        if (CrewQuestView.Client is not { IsInActiveCrew: true } client)
            return false;
        Qv.Engine.Log.Info($"Send quest {questId}");
        // The transaction's result is discarded, so the feed line, the refresh and the closing
        // follow without waiting for an outcome. A return value of true means the transaction was
        // issued.
        _ = client.ExecuteTransaction(new ChooseAndSendCrewMemberQuest.Transaction(questId));
        CrewQuestView.TrySendCrewFeedMessage(FeedMessageType.SentMemberQuest);
        tab?.Refresh();
        QVDialogManager manager = QVDialogManager.Require();
        // The queue is emptied before the dialog closes, so that no waiting dialog is left to take
        // its place.
        manager.EmptyQueue();
        manager.CloseCurrentDialog();
        return true;
    }
}

/// <summary>The cover over a received member quest, naming its sender; a tap starts the quest and reveals the card.</summary>
public sealed class MemberQuestRefreshOverlay : Component
{
    /// <summary>
    /// The length of the shrinking in seconds, measured by adding up Clock.DeltaTime.
    /// </summary>
    public const float RevealLength = 0.3f;

    Button? _button;
    EmblemController? _emblemController;
    UIRichText? _playerLabel;
    QuestTab? _tabInstance;
    /// <summary>
    /// Null until Setup, and StartQuest does nothing without it.
    /// </summary>
    LogicGuildMemberQuest? _quest;

    public string PlayerLabelText => _playerLabel?.Text ?? "";
    public EmblemController? Emblem => _emblemController;
    /// <summary>
    /// True from the start of the reveal until DisableSelf or a new Setup; it keeps a second tap
    /// from starting another reveal.
    /// </summary>
    public bool IsRevealing { get; private set; }

    /// <summary>
    /// Prepares the cover for a quest and shows it. It can be called again on a used cover, even in
    /// the middle of a reveal, because it resets the handler, the routine, the scale and the flag.
    /// </summary>
    public void Setup(LogicGuildMemberQuest memberQuest, QuestTab? tabInstance)
    {
        ArgumentNullException.ThrowIfNull(memberQuest);
        Build();
        _tabInstance = tabInstance;
        _quest = memberQuest;
        // Build has already attached StartQuest through ClickButton. Without clearing, the next
        // line would add it a second time and one tap would issue two transactions.
        _button!.RemoveAllListeners();
        _button.Clicked += StartQuest;
        // The result is not tested; the name and emblem from the lookup are used whether or not
        // the sender is found.
        CrewQuestView.TryGetMember(memberQuest.DonaterPlayerId, out string name, out LogicEmblemData emblem);
        _emblemController?.InitialiseEmblem(emblem);
        _playerLabel!.Text = "<color=#43D9FF>" + name + "</color>";
        // Must come before the resets below: a reveal still running would go on shrinking the
        // cover and finally hide it for the new quest.
        StopAllRoutines();
        IsRevealing = false;
        Object.Transform.LocalScale = Vector2.One;
        Object.SetActive(true);
    }

    /// <summary>Starts the received quest through the crew, then plays the reveal; its end hides the cover.</summary>
    public void StartQuest()
    {
        // Without a quest id or an active crew the tap has no effect and the cover stays.
        if (_quest?.Id is not { } id || CrewQuestView.Client is not { IsInActiveCrew: true } client)
            return;
        Qv.Engine.Log.Info($"Start quest {id}");
        // The result is discarded, so the reveal starts at once and does not depend on the
        // transaction's outcome.
        _ = client.ExecuteTransaction(new CrewMemberQuestStart.Transaction(id));
        RewardVisualizer.Instance?.Refresh();
        TriggerAnimation();
    }

    public void TriggerAnimation()
    {
        // Returning before the flag is set matters: an inactive cover would otherwise be marked as
        // revealing with no routine to clear the mark.
        if (!Object.ActiveInHierarchy || IsRevealing)
            return;
        IsRevealing = true;
        StartRoutine(Reveal());
    }

    System.Collections.IEnumerator Reveal()
    {
        float elapsed = 0f;
        while (elapsed < RevealLength)
        {
            elapsed += Clock.DeltaTime;
            // The clamp keeps a long last frame from giving a negative height. With frames of 0.15
            // seconds the height goes to 0.5 and then 0, while the width stays at 1.
            float t = Math.Clamp(elapsed / RevealLength, 0f, 1f);
            Object.Transform.LocalScale = new Vector2(1f, 1f - t);
            yield return null;
        }
        DisableSelf();
    }

    /// <summary>
    /// Ends the reveal and restores the full scale, so that the cover is not still flat when it is
    /// shown again.
    /// </summary>
    public void DisableSelf()
    {
        IsRevealing = false;
        Object.Transform.LocalScale = Vector2.One;
        Object.SetActive(false);
        // Comes last, so that if the tab sets this cover up again, the resets above do not undo
        // it.
        _tabInstance?.Refresh();
    }

    public void Build()
    {
        // The button marks the cover as built, so repeated Setup calls do not add the controls
        // again.
        if (_button != null)
            return;
        SceneObject root = Object;
        // The background takes raycasts so that the button on the same object can receive taps
        // across the cover.
        Image(root, Panel(Color.Parse("#283593"), 18f, Color.Parse("#43D9FF"), 3f) with { GradientEnd = Color.Parse("#1A237E") }, Color.White, raycast: true);
        _button = ClickButton(root, StartQuest);
        _emblemController = CrewUI.Emblem(root, "Emblem", 70f, new Vector2(-QuestEntry.Width / 2f + 60f, 0f));
        Label(root, "From", Text("memberquest_new_from"), 22f, Color.White, new Vector2(300f, 32f), new Vector2(0f, 24f));
        _playerLabel = RichLabel(root, "Player", "", 26f, Color.White, new Vector2(300f, 36f), new Vector2(0f, -6f));
        Label(root, "Tap", Text("memberquest_tap_to_start"), 18f, Gold, new Vector2(300f, 26f), new Vector2(0f, -38f));
    }
}

/// <summary>The member quests the player may send: the crew's options for the player, at most six.</summary>
public sealed class MemberQuestSendDynamicList : DynamicScrollListBase
{
    public const int MaxCards = 6;
    /// <summary>
    /// Read when Setup creates the item class, so a change takes effect at the next Setup.
    /// </summary>
    public int _itemsPerRow = 3;

    QuestTab? _tabInstance;
    ItemClass<LogicGuildMemberQuest, MemberQuestEntry>? _itemClass;
    RectLayout? _parent;

    public IEnumerable<LogicGuildMemberQuest> Shown => Items.Select(i => (LogicGuildMemberQuest)i.Source);

    public static MemberQuestSendDynamicList Create(SceneObject parent, Vector2 size, Vector2 offset)
    {
        MemberQuestSendDynamicList list = CreateVertical<MemberQuestSendDynamicList>(parent, "SendList", new Vector2(0.5f, 0.5f), size, offset, new Vector2(0.5f, 0.5f));
        list._parent = list.Object.GetComponent<ScrollView>()!.Content;
        list.alignment = Alignment.Middle;
        list.spacing = new IntSize(14, 14);
        return list;
    }

    /// <summary>
    /// Stores the tab and item class but does not fill the list; the caller has to run Initialize
    /// and Refresh afterwards, as the send dialog's own Refresh does.
    /// </summary>
    public void Setup(QuestTab? tab)
    {
        _tabInstance = tab;
        _itemClass = new ItemClass<LogicGuildMemberQuest, MemberQuestEntry>
        {
            Size = new IntSize((int)MemberQuestEntry.Width, (int)MemberQuestEntry.Height),
            MaxItemsPerRow = _itemsPerRow,
            InstantiateFunc = () => MemberQuestEntry.Create(_parent!.Object),
            ConfigureFunc = (card, quest, _) => card.Setup(quest, this, _tabInstance),
        };
    }

    protected override bool Populate()
    {
        // The options belong to the player's own entry in the active crew. If the player, the
        // entry or the options are missing, the list stays empty.
        if (_itemClass == null || !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || CrewQuestView.MemberState(CrewQuestView.ActiveCrew, player.PlayerId)?.MemberQuestOptions is not { } options)
            return true;
        int added = 0;
        foreach (LogicGuildMemberQuest? quest in options.Values)
        {
            // Counts the cards added, not the options visited, so a null option does not use up a
            // place: eight options with one null still give six cards.
            if (quest == null || added >= MaxCards)
                continue;
            // The cards share the sort priority 0, so the priority does not rank one quest above
            // another.
            AddItem(_itemClass, quest, 0);
            added++;
        }
        return true;
    }

    public void CollapseCallback() => Initialize();

    public void SelectCallback() => Initialize();
}

/// <summary>One sendable member quest: its description, the card by kind and the price.</summary>
public sealed class MemberQuestEntry : Component
{
    /// <summary>
    /// The list's item class uses this width and height too, so the card's layout and its place in
    /// the grid stay in step.
    /// </summary>
    public const float Width = 250f;
    public const float Height = 200f;

    UIImage? _cardBackground;
    UIRichText? _conditionText;
    UIRichText? _sendPriceText;
    UIText? _carText;
    QuestCardPicture? _picture;
    QuestTab? _tabInstance;
    MemberQuestSendDynamicList? _dynamicList;

    /// <summary>
    /// Null until a Setup succeeds; until then a click on send is ignored.
    /// </summary>
    public LogicGuildMemberQuest? QuestInfo { get; private set; }
    public string PriceText => _sendPriceText?.Text ?? "";
    public string ConditionText => _conditionText?.Text ?? "";
    /// <summary>
    /// Comparing with true makes a card without a car label count as not showing a car.
    /// </summary>
    public bool ShowsCar => _carText?.Object.ActiveSelf == true;

    /// <summary>The card's picture: the quest's background or its car's thumbnail.</summary>
    public QuestCardPicture Picture => _picture ?? throw new InvalidOperationException("The card is not built yet");
    public bool IsProCard { get; private set; }

    /// <summary>
    /// Without a quest or a player it returns at once and the card keeps its earlier content.
    /// </summary>
    public void Setup(LogicGuildMemberQuest? questInfo, MemberQuestSendDynamicList? dynamicList, QuestTab? tab)
    {
        if (questInfo == null || !UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        // A null list or tab keeps the earlier one, so a later call may pass just a new quest.
        _dynamicList = dynamicList ?? _dynamicList;
        _tabInstance = tab ?? _tabInstance;
        QuestInfo = questInfo;
        _conditionText!.Text = QuestProgressBanner.Describe(questInfo, player.GameConfig);
        // A car quest shows the car in place of the card's picture.
        _picture!.RefreshImage(questInfo);
        LogicCarId? car = questInfo.ConditionParameters?.CarId;
        // Switched in both directions, because a card used again may have shown a car before. A
        // car without a localized name shows the text of its id.
        _carText!.Object.SetActive(car != null);
        if (car != null)
            _carText.Text = LocalizationManager.GetLocalizedCarName(car) ?? car.ToString();
        IsProCard = questInfo.GetIsPremium;
        // Both kinds assign a background, so a card reused for an ordinary quest does not keep the
        // premium look.
        _cardBackground!.Sprite = IsProCard
            ? Panel(Color.Parse("#7E57C2"), 16f, Gold) with { GradientEnd = Color.Parse("#4527A0") }
            : Panel(Color.Parse("#3F6FD8"), 16f, Color.Parse("#90CAF9")) with { GradientEnd = Color.Parse("#1E3A6E") };
        _sendPriceText!.Text = MemberQuestSending.PriceText(player.GameConfig, gemsOnly: false);
    }

    /// <summary>
    /// Checks the price before asking for confirmation, so a player with too few gems gets the
    /// notice instead. Nothing is spent here; the confirmation leads to Send.
    /// </summary>
    public void OnClickSend()
    {
        if (QuestInfo?.Id is not { } id)
            return;
        switch (MemberQuestSending.CheckPrice(UserStateManager.RequirePlayer()))
        {
            case MemberQuestSending.Check.NoProduct:
                return;
            case MemberQuestSending.Check.NotEnoughGems:
                MemberQuestSending.OpenNotEnoughGems();
                return;
        }
        // The local copy fixes the tab at the moment of the click, even if the card is set up
        // again before the dialog's callback runs.
        QuestTab? tab = _tabInstance;
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CrewMemberQuestSendConfirmationDialog, false,
            d => (d as MemberQuestSendConfirmationDialog)?.Setup(id, tab));
    }

    public static MemberQuestEntry Create(SceneObject parent)
    {
        SceneObject card = Node(parent, "MemberQuest", new Vector2(0.5f, 0.5f), new Vector2(Width, Height), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // The component is added before the controls because the send button needs its OnClickSend
        // as the handler.
        MemberQuestEntry entry = card.AddComponent<MemberQuestEntry>();
        entry._cardBackground = Image(card, Panel(Color.Parse("#3F6FD8"), 16f, Color.Parse("#90CAF9")), Color.White);
        entry._picture = QuestCardPicture.Create(card, new Vector2(76f, 64f), new Vector2(0f, 56f));
        entry._carText = Label(card, "Car", "", 18f, Gold, new Vector2(Width - 16f, 24f), new Vector2(0f, 12f));
        entry._conditionText = RichLabel(card, "Condition", "", 20f, Color.White, new Vector2(Width - 20f, 56f), new Vector2(0f, -18f));
        SceneObject send = TextButton(card, "Send", "", new Vector2(0.5f, 0f), new Vector2(Width - 40f, 52f), new Vector2(0f, 36f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, entry.OnClickSend, 20f);
        // The price carries the currency picture, so it is rich text.
        entry._sendPriceText = RichLabel(send, "Price", "", 22f, Color.White, new Vector2(Width - 50f, 44f));
        // The atlas supplies the currency picture in the price text; without a resource manager
        // none is set.
        entry._sendPriceText.SpriteAtlas = Qv.Client.Content.ResourceManagerMono.Instance?.GetCurrencySpriteAtlas();
        return entry;
    }
}

/// <summary>Asks before the gems are spent on sending a member quest.</summary>
public sealed class MemberQuestSendConfirmationDialog : QVDialog
{
    UIRichText? _priceText;
    /// <summary>
    /// Null until Setup; OnClickSend sends nothing while it is.
    /// </summary>
    LogicQuestId? _questId;
    QuestTab? _tabInstance;

    public string PriceText => _priceText?.Text ?? "";

    protected override void OnCreate() => EnsureBuilt();

    public void Setup(LogicQuestId questId, QuestTab? tabInstance)
    {
        EnsureBuilt();
        _questId = questId;
        _tabInstance = tabInstance;
        // Needs a player for the price, unlike the card, which quietly keeps its content without
        // one.
        string price = MemberQuestSending.PriceText(UserStateManager.RequirePlayer().GameConfig, gemsOnly: true);
        // "--" is the text PriceText returns when there is no gem price, and it is shown without
        // the word for sending. The two places must keep the same string.
        _priceText!.Text = price == "--" ? price : Text("send") + "\n" + price;
    }

    public void OnClickSend()
    {
        // The result can be ignored because Send itself opens the notice for too few gems and
        // closes the dialog after sending.
        if (_questId != null)
            MemberQuestSending.Send(_questId, _tabInstance);
    }

    void EnsureBuilt()
    {
        if (_priceText != null)
            return;
        CrewQuestDialogLayout.Frame(Object, "memberquest_send_confirm_title", Close, out _);
        Label(Object, "Text", Text("memberquest_send_confirm_text"), 24f, Ink, new Vector2(540f, 120f), new Vector2(0f, 60f));
        SceneObject send = TextButton(Object, "Send", "", new Vector2(0.5f, 0f), new Vector2(260f, 90f), new Vector2(0f, 80f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, OnClickSend, 24f);
        _priceText = RichLabel(send, "Price", "", 24f, Color.White, new Vector2(240f, 80f));
        _priceText.SpriteAtlas = Qv.Client.Content.ResourceManagerMono.Instance?.GetCurrencySpriteAtlas();
    }
}

/// <summary>The rules of member quests, with their lifetime from the crew quest settings.</summary>
public sealed class MemberQuestGenericInfoDialog : QVDialog
{
    UIText? _description;

    public string DescriptionText => _description?.Text ?? "";

    protected override void OnCreate()
    {
        if (_description != null)
            return;
        CrewQuestDialogLayout.Frame(Object, "crew_member_quests_info_title", Close, out _);
        _description = Label(Object, "Description", "", 24f, Ink, new Vector2(560f, 300f), new Vector2(0f, -10f));
    }

    protected override void Start()
    {
        // Without a player the lifetime counts as 0 hours; without a localization manager the
        // lifetime text is empty.
        int hours = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig.GuildQuestSettings.GuildMemberQuestExpirationHours : 0;
        string lifetime = LocalizationManager.Instance?.GetLocalizedTimerInDaysAndHours(TimeSpan.FromHours(hours)) ?? "";
        // Replaces the placeholder by plain text search instead of string.Format, so a translation
        // without it, or with other braces, comes through unchanged.
        _description!.Text = CrewQuestDialogLayout.Bullets(Text("memberquest_send_quest_info1"), Text("memberquest_send_quest_info2"),
            Text("memberquest_send_quest_info3").Replace("{0}", lifetime, StringComparison.Ordinal));
    }
}

/// <summary>The member quests to send, following the crew's member-quest updates while open.</summary>
public sealed class GuildMemberQuestSendDialog : QVDialog
{
    MemberQuestSendDynamicList? _questList;
    /// <summary>
    /// Keeps the update handler attached once, however often Setup runs, and tells Unsubscribe
    /// whether there is something to remove.
    /// </summary>
    bool _subscribed;

    public MemberQuestSendDynamicList QuestList => _questList ?? throw new InvalidOperationException("not built");

    protected override void OnCreate() => EnsureBuilt();

    public void Setup(QuestTab? tab)
    {
        EnsureBuilt();
        // Has to come before Refresh, since the list adds no cards until it has its item class.
        _questList!.Setup(tab);
        Refresh();
        // Without a user state manager the flag stays false, so a later Setup tries again.
        if (!_subscribed && UserStateManager.Instance is { } users)
        {
            users.OnGuildMemberQuestsUpdated += Refresh;
            _subscribed = true;
        }
    }

    /// <summary>
    /// Rebuilds the cards from the crew's present options. Setup calls it, and it also handles the
    /// member-quest updates.
    /// </summary>
    public void Refresh()
    {
        _questList?.Initialize();
        _questList?.Refresh();
    }

    /// <summary>
    /// Ends the subscription so that a closed dialog no longer rebuilds its list on updates; the
    /// next Setup subscribes again.
    /// </summary>
    public override void Close()
    {
        base.Close();
        AnalyticsController.SendUIFlowEventPrevious();
        Unsubscribe();
    }

    /// <summary>
    /// Covers a dialog destroyed without being closed. After a normal Close the flag is already
    /// false and Unsubscribe removes nothing.
    /// </summary>
    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    void Unsubscribe()
    {
        if (_subscribed && UserStateManager.Instance is { } users)
            users.OnGuildMemberQuestsUpdated -= Refresh;
        _subscribed = false;
    }

    void EnsureBuilt()
    {
        if (_questList != null)
            return;
        CrewQuestDialogLayout.Frame(Object, "memberquest_send_title", Close, out _);
        // Sized for two full rows of three: 3 * 250 + 2 * 14 = 778 fits in 820, and 2 * 200 + 14 =
        // 414 fits in 430. Check these sums when changing the card size, the spacing or the number
        // of cards.
        _questList = MemberQuestSendDynamicList.Create(Object, new Vector2(820f, 430f), new Vector2(0f, -30f));
    }
}
