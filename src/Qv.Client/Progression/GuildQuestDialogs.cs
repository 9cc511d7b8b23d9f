/*
 * Builds three crew quest dialogs in code, showing one quest's details, the general rules and the
 * rewards by level, together with the two scroll lists they hold. A caller opens a dialog through
 * QVDialogManager and hands a quest to Setup, which builds the controls if they are not there yet
 * and then fills them. A list's Setup stores the quest and a new item class before it calls
 * Initialize and Refresh, because Populate reads both. The item class makes the row views and
 * fills them from the items Populate added. The details dialog's info button opens the rewards
 * dialog for the same quest. Both lists stay empty without an active crew.
 */
using System.Globalization;
using System.Numerics;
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

/// <summary>Shared layout of the crew quest dialogs: a white card with a title and a close cross.</summary>
internal static class CrewQuestDialogLayout
{
    /// <summary>
    /// Gives the title label back through the out parameter, so a dialog whose title depends on its
    /// data can write it later.
    /// </summary>
    public static void Frame(SceneObject root, string titleKey, Action close, out UIText title)
    {
        // Half the root's height less 46: a root of height 420, or one without a RectLayout, gives
        // 420 / 2 - 46 = 164.
        float top = (root.GetComponent<RectLayout>()?.SizeDelta.Y ?? 420f) / 2f - 46f;
        // An empty key skips the text lookup and leaves the label blank; the details dialog relies
        // on this and writes its title in Setup.
        title = Label(root, "Title", titleKey.Length > 0 ? Text(titleKey) : "", 34f, Ink, new Vector2(560f, 52f), new Vector2(0f, top));
        SceneObject x = TextButton(root, "Close", "close_x", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-20f, -20f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, close);
        // Replaces whatever text the button was created with, so the cross needs no localization
        // entry. The button must have a UIText child for this to work.
        x.GetComponentInChildren<UIText>()!.Text = "✕";
    }

    /// <summary>The "- a\n- b\n- c" rules text of the info dialogs.</summary>
    public static string Bullets(params string[] lines) => "- " + string.Join("\n- ", lines);
}

/// <summary>A crew quest's details: level, progress, the level's reward and every member's contributions.</summary>
public sealed class GuildQuestInfoDialog : QVDialog
{
    /// <summary>
    /// The controls are null until EnsureBuilt has run, so the read-only text properties fall back
    /// to an empty string until then.
    /// </summary>
    UIText? _title;
    UIText? _rewardTitle;
    UIRichText? _questDescription;
    UIText? _questProgressText;
    /// <summary>
    /// The layout of the bar's coloured part. Its right anchor holds the progress as a share from 0
    /// to 1, which ProgressFill reads back.
    /// </summary>
    RectLayout? _questProgressBar;
    /// <summary>
    /// A text label in spite of its name: it holds the wording from ProgressionStage.RewardText.
    /// </summary>
    UIText? _rewardImage;
    SceneObject? _infoButton;
    GuildQuestContributionsList? _contributionsList;
    QuestCardPicture? _picture;

    public string TitleText => _title?.Text ?? "";
    public string RewardTitleText => _rewardTitle?.Text ?? "";
    public string ProgressText => _questProgressText?.Text ?? "";
    public float ProgressFill => _questProgressBar?.AnchorMax.X ?? 0f;
    public string RewardText => _rewardImage?.Text ?? "";
    /// <summary>
    /// Throws before the dialog is built, unlike the text properties, which have a harmless
    /// fallback.
    /// </summary>
    public GuildQuestContributionsList Contributions => _contributionsList ?? throw new InvalidOperationException("not built");

    /// <summary>
    /// OnCreate and Setup both ask for the build, so either may come first and the second call
    /// changes nothing.
    /// </summary>
    protected override void OnCreate() => EnsureBuilt();

    /// <summary>
    /// May be called again for another quest: it overwrites the texts, the bar and the picture, and
    /// replaces the info button's handler.
    /// </summary>
    public void Setup(LogicGuildQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        EnsureBuilt();
        SharedGameConfig config = UserStateManager_Config();
        _questDescription!.Text = QuestProgressBanner.Describe(quest, config);
        // Level counts from 0 and is shown from 1, so a quest at Level 0 reads as level 1 in both
        // titles. RefreshReward uses the unshifted number as its index.
        string level = (quest.Level + 1).ToString(CultureInfo.InvariantCulture);
        _title!.Text = string.Format(CultureInfo.InvariantCulture, Text("quest_level"), level);
        _rewardTitle!.Text = string.Format(CultureInfo.InvariantCulture, Text("level_x_reward"), level);
        int required = quest.GetCompletionsRequired(config);
        _questProgressText!.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", quest.CurrentCompletions, required);
        // The cast keeps the fraction that integer division would drop: 3 of 12 gives 0.25. Extra
        // completions stop at 1, so 15 of 12 fills the bar while the text still says 15/12. The
        // test on required avoids dividing by zero.
        float fill = quest.CurrentCompletions >= 1 && required > 0 ? Math.Clamp((float)quest.CurrentCompletions / required, 0f, 1f) : 0f;
        _questProgressBar!.AnchorMax = _questProgressBar.AnchorMax with { X = fill };
        // At zero progress the fill is switched off rather than drawn with no width.
        _questProgressBar.Object.SetActive(fill > 0f);
        RefreshImage(quest);
        RefreshReward(quest, config);
        _contributionsList!.Setup(quest);
        Button info = _infoButton!.GetComponent<Button>()!;
        // Drops the empty handler from the build and the one from an earlier Setup. Without this,
        // a dialog set up twice would react twice to one tap, once with the old quest.
        info.RemoveAllListeners();
        info.Clicked += () =>
        {
            AnalyticsController.SendUIFlowEvent("crewquests_reward_info");
            // The lambda keeps the quest of this Setup call, so the rewards dialog shows the same
            // quest as the details do.
            QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.CrewQuestRewardInfoDialog, false, d => (d as GuildQuestRewardInfoDialog)?.Setup(quest));
        };
    }

    /// <summary>The quest's picture: its background, or the car it names.</summary>
    public void RefreshImage(LogicGuildQuest quest) => _picture!.RefreshImage(quest);

    public Sprite? GetCardBackground(LogicGuildQuest quest) => _picture!.GetCardBackground(quest);

    public QuestCardPicture Picture => _picture ?? throw new InvalidOperationException("not built");

    /// <summary>The reward of the level being played for; none past the last level.</summary>
    void RefreshReward(LogicGuildQuest quest, SharedGameConfig config)
    {
        // RewardIds is indexed by the zero-based level: with three ids, levels 0 to 2 can show a
        // reward and level 3 shows nothing. A missing id list, or an id without a row in
        // RewardData, also gives an empty text.
        _rewardImage!.Text = quest.RewardIds is { } ids && quest.Level < ids.Count && config.RewardData.TryGetValue(ids[quest.Level], out RewardData? row)
            ? ProgressionStage.RewardText(row)
            : "";
    }

    /// <summary>
    /// Goes through RequirePlayer, so Setup relies on a player being present, while the reward
    /// entries use TryGetPlayer and cope without one.
    /// </summary>
    internal static SharedGameConfig UserStateManager_Config() => Qv.Client.App.UserStateManager.RequirePlayer().GameConfig;

    void EnsureBuilt()
    {
        // The title doubles as the sign that the dialog is built, since Frame sets it in the first
        // building step.
        if (_title != null)
            return;
        SceneObject root = Object;
        CrewQuestDialogLayout.Frame(root, "", Close, out _title);
        _picture = QuestCardPicture.Create(root, new Vector2(60f, 60f), new Vector2(-280f, 150f));
        _questDescription = RichLabel(root, "Description", "", 24f, Ink, new Vector2(440f, 60f), new Vector2(0f, 145f));
        SceneObject bar = Node(root, "Progress", new Vector2(0.5f, 0.5f), new Vector2(420f, 28f), new Vector2(-60f, 95f));
        Image(bar, Panel(Color.Parse("#101722"), 14f, Color.Parse("#101722"), 0f), Color.White);
        SceneObject fill = Fill(bar, "Fill");
        Image(fill, Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), Color.Parse("#FFB300"), 14f), Color.White);
        _questProgressBar = fill.GetComponent<RectLayout>();
        _questProgressText = Label(bar, "Text", "", 20f, Color.White, new Vector2(420f, 28f));
        _rewardTitle = Label(root, "RewardTitle", "", 20f, Color.Parse("#37474F"), new Vector2(200f, 26f), new Vector2(220f, 115f));
        _rewardImage = Label(root, "Reward", "", 24f, Color.Parse("#E65100"), new Vector2(200f, 34f), new Vector2(220f, 88f));
        // The handler is empty here because the real one needs a quest; Setup attaches it.
        _infoButton = TextButton(root, "RewardInfo", "quests_info_button", new Vector2(0.5f, 0.5f), new Vector2(44f, 40f), new Vector2(300f, 88f),
            Color.Parse("#90CAF9"), Color.Parse("#1E63C4"), Color.White, () => { }, 24f);
        _contributionsList = GuildQuestContributionsList.Create(root, new Vector2(560f, 250f), new Vector2(0f, -70f));
    }
}

/// <summary>The members of a crew quest by ascending contributions.</summary>
public sealed class GuildQuestContributionsList : DynamicScrollListBase
{
    LogicGuildQuest? _guildQuest;
    ItemClass<LogicGuildQuestMemberStatus, GuildQuestContributionEntry>? _itemClass;
    /// <summary>
    /// The scroll view's content, under which new rows are created. Create sets it, so a list made
    /// in another way could not instantiate its rows.
    /// </summary>
    RectLayout? _parent;

    public IEnumerable<LogicGuildQuestMemberStatus> Shown => Items.Select(i => (LogicGuildQuestMemberStatus)i.Source);

    public static GuildQuestContributionsList Create(SceneObject parent, Vector2 size, Vector2 offset)
    {
        GuildQuestContributionsList list = CreateVertical<GuildQuestContributionsList>(parent, "Contributions", new Vector2(0.5f, 0.5f), size, offset, new Vector2(0.5f, 0.5f));
        list._parent = list.Object.GetComponent<ScrollView>()!.Content;
        list.alignment = Alignment.Middle;
        list.spacing = new IntSize(8, 6);
        return list;
    }

    public void Setup(LogicGuildQuest quest)
    {
        _guildQuest = quest;
        // The row size given to the list comes from the same constants the row uses for its own
        // layout; the two have to agree or rows would overlap or leave gaps.
        _itemClass = new ItemClass<LogicGuildQuestMemberStatus, GuildQuestContributionEntry>
        {
            Size = new IntSize((int)GuildQuestContributionEntry.Width, (int)GuildQuestContributionEntry.Height),
            InstantiateFunc = () => GuildQuestContributionEntry.Create(_parent!.Object),
            ConfigureFunc = (view, status, _) => view.Setup(status),
        };
        // Runs after the quest and item class are stored, since Populate adds nothing while either
        // is missing.
        Initialize();
        Refresh();
    }

    protected override bool Populate()
    {
        // Before Setup, without member data or outside a crew the list is left empty, and the
        // result is true just as for a filled one.
        if (_itemClass == null || _guildQuest?.MemberStatuses == null || CrewQuestView.ActiveCrew == null)
            return true;
        // Null statuses are skipped. The contribution count is passed as the sort priority, so it
        // decides a member's place in the list.
        foreach (LogicGuildQuestMemberStatus? status in _guildQuest.MemberStatuses.Values)
            if (status != null)
                AddItem(_itemClass, status, status.Contributions);
        return true;
    }
}

/// <summary>One member's line: emblem, name and contributions; a member who left shows as unknown.</summary>
public sealed class GuildQuestContributionEntry : Component
{
    public const float Width = 520f;
    public const float Height = 64f;

    EmblemController? _emblemController;
    UIRichText? _playerLabel;

    public string LabelText => _playerLabel?.Text ?? "";
    public EmblemController? Emblem => _emblemController;

    public void Setup(LogicGuildQuestMemberStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        // The lookup's result is not tested: its name and emblem are used either way, so a member
        // who has left still gets a line.
        CrewQuestView.TryGetMember(status.PlayerId, out string name, out LogicEmblemData emblem);
        _emblemController?.InitialiseEmblem(emblem);
        // The name stands coloured on the first line and the count below it in the label's own
        // colour. The colour tag needs a rich text label.
        _playerLabel!.Text = string.Format(CultureInfo.InvariantCulture, "<color=#43D9FF>{0}</color>\n{1}", name, status.Contributions);
    }

    public static GuildQuestContributionEntry Create(SceneObject parent)
    {
        SceneObject row = Node(parent, "Contributor", new Vector2(0.5f, 0.5f), new Vector2(Width, Height), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(row, Panel(Color.Parse("#1E3A6E"), 12f, Color.Parse("#90CAF9"), 2f), Color.White);
        GuildQuestContributionEntry entry = row.AddComponent<GuildQuestContributionEntry>();
        // Puts the emblem's centre 36 units in from the left edge: -520 / 2 + 36 = -224. The label
        // below is 520 - 90 = 430 wide around x = 30, so it starts at -185, to the right of the
        // emblem.
        entry._emblemController = CrewUI.Emblem(row, "Emblem", 50f, new Vector2(-Width / 2f + 36f, 0f));
        entry._playerLabel = RichLabel(row, "Label", "", 20f, Color.White, new Vector2(Width - 90f, Height - 6f), new Vector2(30f, 0f));
        return entry;
    }
}

/// <summary>The rules of crew quests.</summary>
public sealed class GuildQuestGenericInfoDialog : QVDialog
{
    UIText? _description;

    public string DescriptionText => _description?.Text ?? "";

    protected override void OnCreate()
    {
        if (_description != null)
            return;
        CrewQuestDialogLayout.Frame(Object, "crew_quests_info_title", Close, out _);
        _description = Label(Object, "Description", "", 24f, Ink, new Vector2(560f, 300f), new Vector2(0f, -10f));
    }

    /// <summary>
    /// Relies on OnCreate having made the label, as there is no check for null here.
    /// </summary>
    protected override void Start() =>
        _description!.Text = CrewQuestDialogLayout.Bullets(Text("guildquest_complete_quests_info"), Text("guildquest_member_contribute_info"), Text("guildquest_join_late_info"));
}

/// <summary>The reward of every level of a crew quest.</summary>
public sealed class GuildQuestRewardInfoDialog : QVDialog
{
    GuildQuestRewardList? _rewardList;

    public GuildQuestRewardList RewardList => _rewardList ?? throw new InvalidOperationException("not built");

    protected override void OnCreate() => EnsureBuilt();

    public void Setup(LogicGuildQuest quest)
    {
        // Needed when Setup runs before OnCreate, because the next line uses the list.
        EnsureBuilt();
        _rewardList!.Setup(quest);
    }

    void EnsureBuilt()
    {
        if (_rewardList != null)
            return;
        CrewQuestDialogLayout.Frame(Object, "crew_quest_rewards_title", Close, out _);
        _rewardList = GuildQuestRewardList.Create(Object, new Vector2(580f, 200f), new Vector2(0f, 0f));
    }
}

/// <summary>The crew quest's rewards, one entry per level in level order, on a road scrolled sideways.</summary>
public sealed class GuildQuestRewardList : DynamicScrollListBase
{
    LogicGuildQuest? _guildQuest;
    ItemClass<GuildQuestRewardList.Level, GuildQuestRewardEntry>? _itemClass;
    RectLayout? _parent;

    /// <summary>
    /// Pairs a reward with its zero-based level, because an item carries a single source object and
    /// the entry needs both values.
    /// </summary>
    public sealed record Level(RewardId RewardId, int Index);

    public IEnumerable<Level> Shown => Items.Select(i => (Level)i.Source);

    public static GuildQuestRewardList Create(SceneObject parent, Vector2 size, Vector2 offset)
    {
        GuildQuestRewardList list = CreateHorizontal<GuildQuestRewardList>(parent, "Rewards", new Vector2(0.5f, 0.5f), size, offset, new Vector2(0.5f, 0.5f));
        list._parent = list.Object.GetComponent<ScrollView>()!.Content;
        list.spacing = new IntSize(10, 0);
        // Entries stand a little under the top, so the road is centred in the view's height.
        int top = Math.Max(0, (int)((size.Y - GuildQuestRewardEntry.Height) / 2f));
        // With the dialog's view of height 200 and entries of height 150, top is (200 - 150) / 2 =
        // 25. A view lower than an entry gets 0 instead of a negative padding.
        list.padding = new Padding(top, 0, 10, 10);
        return list;
    }

    public void Setup(LogicGuildQuest quest)
    {
        _guildQuest = quest;
        var size = new IntSize((int)GuildQuestRewardEntry.Width, (int)GuildQuestRewardEntry.Height);
        _itemClass = new ItemClass<Level, GuildQuestRewardEntry>
        {
            Size = size,
            InstantiateFunc = () => GuildQuestRewardEntry.Create(_parent!.Object),
            ConfigureFunc = (view, level, _) => view.Setup(level.RewardId, level.Index),
        };
        // Populate reads the quest and item class stored above, so both must be set before this
        // call.
        Initialize();
        Refresh();
    }

    protected override bool Populate()
    {
        if (_itemClass == null || _guildQuest?.RewardIds == null || CrewQuestView.ActiveCrew == null)
            return true;
        // The loop index serves as the level and as the sort priority, which ties the road's order
        // to RewardIds. The items are CrewQuestRewardItem so that its wider view test applies.
        for (int level = 0; level < _guildQuest.RewardIds.Count; level++)
            AddItem(new CrewQuestRewardItem(this, _itemClass, new Level(_guildQuest.RewardIds[level], level), level));
        return true;
    }
}

/// <summary>A level's place on the reward road; it counts as in view over twice the viewport's reach from the road's start, so neighbours are ready before they scroll in.</summary>
public sealed class CrewQuestRewardItem : DynamicItem
{
    public CrewQuestRewardItem(DynamicScrollListBase parent, IItemClass itemClass, GuildQuestRewardList.Level level, long sortPriority)
        : base(parent, itemClass, level, sortPriority)
    {
    }

    public override bool Overlaps(Rect viewport, float offset, bool vertical)
    {
        // An item that is not set counts as out of view, and its rectangle is not read.
        if (!IsSet)
            return false;
        Rect rect = vertical ? VerticalRect : HorizontalRect;
        // Applies the scroll offset and then halves the position, while the viewport keeps its
        // size. With a viewport from 0 to 580 and offset 0, an entry at x = 900 is tested at 450
        // and passes the horizontal test, although it really starts beyond the edge.
        rect = vertical ? rect with { Y = (rect.Y + offset) * 0.5f } : rect with { X = (rect.X + offset) * 0.5f };
        // The comparisons are strict, so rectangles that merely touch do not overlap.
        return rect.XMax > viewport.X && viewport.XMax > rect.X && rect.YMax > viewport.Y && viewport.YMax > rect.Y;
    }
}

/// <summary>One level's reward.</summary>
public sealed class GuildQuestRewardEntry : Component
{
    public const float Width = 170f;
    public const float Height = 150f;

    UIText? _levelLabel;
    /// <summary>
    /// An empty container whose child is the reward label; RefreshReward replaces the child, and
    /// RewardText reads the first one.
    /// </summary>
    SceneObject? _rewardImage;

    public string LevelText => _levelLabel?.Text ?? "";
    public string RewardText => _rewardImage?.Transform.ChildCount > 0 ? _rewardImage.Transform.GetChild(0).Object.GetComponent<UIText>()?.Text ?? "" : "";

    public void Setup(RewardId rewardId, int level)
    {
        _levelLabel!.Text = string.Format(CultureInfo.InvariantCulture, Text("quest_level"), (level + 1).ToString(CultureInfo.InvariantCulture));
        RefreshReward(rewardId);
    }

    /// <summary>An entry shown again for another level drops the earlier icon before building the new one.</summary>
    public void RefreshReward(RewardId rewardId)
    {
        // Leaves the entry as it is when there is no player or no row for the reward.
        if (!Qv.Client.App.UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.GameConfig.RewardData.TryGetValue(rewardId, out RewardData? row))
            return;
        // Counts down so that removing a child cannot shift the index of one still to be visited.
        for (int i = _rewardImage!.Transform.ChildCount - 1; i >= 0; i--)
            _rewardImage.Transform.GetChild(i).Object.Destroy();
        // The icon key only decides whether a reward is shown; the label itself displays the
        // reward's text. With an empty key the container stays empty.
        if (!string.IsNullOrEmpty(row.IconKey))
            Label(_rewardImage, "Icon", ProgressionStage.RewardText(row), 26f, Color.Parse("#E65100"), new Vector2(Width - 10f, 60f));
    }

    public static GuildQuestRewardEntry Create(SceneObject parent)
    {
        SceneObject card = Node(parent, "Level", new Vector2(0.5f, 0.5f), new Vector2(Width, Height), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(card, Panel(Color.Parse("#E3F2FD"), 16f, Color.Parse("#1E63C4"), 3f), Color.White);
        GuildQuestRewardEntry entry = card.AddComponent<GuildQuestRewardEntry>();
        // The level label covers heights 33 to 67 above the card's centre and the reward area -40
        // to 20, so the two do not overlap on a card of height 150.
        entry._levelLabel = Label(card, "Level", "", 22f, Ink, new Vector2(Width - 10f, 34f), new Vector2(0f, 50f));
        entry._rewardImage = Node(card, "Reward", new Vector2(0.5f, 0.5f), new Vector2(Width - 10f, 60f), new Vector2(0f, -10f));
        return entry;
    }
}
