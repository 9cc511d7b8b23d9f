/*
 * Lets the player choose a limited number of search tags and hands the choice back when the dialog
 * closes. Build makes the objects, and Initialise must then run once before the first opening, to
 * collect the slots and set up the full list. A tap on a list row travels through
 * SearchTagDynamicList to SelectedSearchTagController, which holds the chosen set and puts the tag
 * into a slot. A slot's remove button goes to the same controller, so the set, the slots and the
 * counter change together.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Crew;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Crew;

/// <summary>The tag picker: every tag in a scrolling list, the chosen ones in a row of slots with a counter.</summary>
public sealed class SearchTagsDialog : CrewPopup
{
    public const int SlotCount = GuildModelConstants.MaxSearchTags;

    public WindowController? _windowController;
    public SelectedSearchTagController? _tagController;
    public SearchTagDynamicList? _tagList;
    Action<List<GuildSearchTag>>? _onCompleteCallback;

    public SelectedSearchTagController TagController => _tagController!;
    public SearchTagDynamicList TagList => _tagList!;

    /// <summary>
    /// The controller comes first, since it gathers the slots. The list then receives it as the
    /// target for taps.
    /// </summary>
    public void Initialise()
    {
        _tagController!.Initialise();
        _tagList!.Setup(_tagController);
    }

    /// <summary>
    /// A null list opens the dialog with nothing chosen. The slots are reset from the given tags on
    /// each opening, so a choice from an earlier opening survives only if the caller passes it in
    /// again.
    /// </summary>
    public void OpenSearchTagsDialog(List<GuildSearchTag>? tags, Action<List<GuildSearchTag>>? onCompleteCallback)
    {
        _onCompleteCallback = onCompleteCallback;
        _tagController!.Refresh(tags ?? []);
        Object.SetActive(true);
        _tagList!.Initialize();
        _tagList.Refresh();
        _windowController?.OpenWindow();
    }

    /// <summary>Closes and hands the chosen tags to the opener.</summary>
    public void CloseWindow()
    {
        // The opener's callback is copied now, so a later opening that replaces the field can't
        // redirect this result. The tags themselves are read when the close action runs.
        Action<List<GuildSearchTag>>? callback = _onCompleteCallback;
        CloseWith(_windowController, () => callback?.Invoke(_tagController!.GetSelectedTags()));
    }

    public override void CloseFromBackKey() => CloseWindow();

    public static SearchTagsDialog Build(SceneObject parent)
    {
        // Declared ahead of the window because the close lambda captures the variable, which gets
        // its value on the next line but one.
        SearchTagsDialog dialog = null!;
        SceneObject root = CrewUI.Window(parent, "SearchTagsDialog", new Vector2(860f, 600f), "search_tags_title", () => dialog.CloseWindow(), out SceneObject card, out _);
        dialog = root.AddComponent<SearchTagsDialog>();
        dialog._windowController = card.GetComponent<WindowController>();

        SceneObject slots = Node(card, "Selected", new Vector2(0.5f, 1f), new Vector2(800f, 70f), new Vector2(0f, -120f), new Vector2(0.5f, 0.5f));
        Image(slots, Panel(Color.Parse("#0F1A33").WithAlpha(0.7f), 14f, Color.Clear, 0f), Color.White);
        LayoutGroup row = slots.AddComponent<LayoutGroup>();
        row.Axis = LayoutAxis.Horizontal;
        row.Spacing = 8f;
        // With slots 150 wide, gaps of 8 and a left padding of 10, five slots take 10 + 750 + 32 =
        // 792 of the row's 800. Check this sum when changing the slot count or size.
        row.PaddingLeft = row.PaddingTop = row.PaddingBottom = 10f;
        var controller = slots.AddComponent<SelectedSearchTagController>();
        // The slots are only created here as children; the controller's own list stays empty until
        // Initialise searches for them.
        for (int i = 0; i < SlotCount; i++)
            SelectedSearchTagEntry.Create(slots, controller, i);
        controller._tagLimitLabel = Label(card, "Counter", "", 22f, CrewUI.SoftText, new Vector2(400f, 34f), new Vector2(0f, 112f));
        dialog._tagController = controller;

        SceneObject area = CrewUI.ScrollArea(card, "Tags", new Vector2(800f, 350f), new Vector2(0f, -95f), out RectLayout content);
        var list = area.AddComponent<SearchTagDynamicList>();
        list.padding = new DynamicScrollListBase.Padding(6, 6, 10, 10);
        list.spacing = new IntSize(8, 6);
        // Reads the item size when a row is made, not when the factory is assigned.
        list.RowFactory = () => SearchTagItemEntry.Create(content, list._itemSize);
        dialog._tagList = list;
        root.SetActive(false);
        return dialog;
    }
}

/// <summary>The chosen tags: a fixed row of slots, the oldest tag giving way when a new one comes and every slot is taken.</summary>
public sealed class SelectedSearchTagController : Component
{
    public List<SelectedSearchTagEntry> _tagItems = [];
    public UIText? _tagLimitLabel;
    /// <summary>
    /// Holds exactly the tags of the shown slots, so its count is also the number of slots in use.
    /// </summary>
    readonly HashSet<GuildSearchTag> _selectedTags = [];
    readonly Stack<SelectedSearchTagEntry> _unusedTags = new();

    public int MaxTagItemCount => _tagItems.Count;
    public int CurrentSelectedTagAmount => _selectedTags.Count;
    public string CounterText => _tagLimitLabel?.Text ?? "";

    /// <summary>The shown slots in display order, left to right.</summary>
    public IEnumerable<SelectedSearchTagEntry> ShownSlots =>
        _tagItems.Where(item => item.Object.ActiveSelf).OrderBy(item => item.Transform.SiblingIndex);

    /// <summary>
    /// Does nothing once slots are known. Inactive children are included because slots are created
    /// hidden and a search of active objects alone would miss them.
    /// </summary>
    public void Initialise()
    {
        if (_tagItems.Count > 0)
            return;
        _tagItems = [];
        Object.GetComponentsInChildren(_tagItems, includeInactive: true);
    }

    /// <summary>
    /// Empties the slots, then adds the tags one at a time by the same rules as a tap: duplicates
    /// are skipped, and with more tags than slots the earliest give way. The stack is cleared first
    /// so that no slot is on it twice. The last update is needed for an empty list, where
    /// AddSelectedTag never runs.
    /// </summary>
    public void Refresh(List<GuildSearchTag> searchTags)
    {
        _unusedTags.Clear();
        foreach (SelectedSearchTagEntry item in _tagItems)
        {
            item.HideTagItem();
            _unusedTags.Push(item);
        }
        _selectedTags.Clear();
        foreach (GuildSearchTag tag in searchTags)
            AddSelectedTag(tag);
        UpdateTagLimitLabel();
    }

    public void AddSelectedTag(GuildSearchTag searchTag)
    {
        if (_selectedTags.Contains(searchTag) || _tagItems.Count == 0)
            return;
        SelectedSearchTagEntry item = GetTagItem();
        // Moving the slot to the end keeps the display in order of choosing, whichever slot was
        // free. With three slots showing A, B and C, adding D reuses A's slot and moves it last,
        // so the row reads B, C, D and B is the next to give way.
        item.Transform.SetAsLastSibling();
        item.UpdateSelectedSearchTagEntry(searchTag);
        _selectedTags.Add(searchTag);
        UpdateTagLimitLabel();
    }

    public void RemoveSelectedTag(SelectedSearchTagEntry item)
    {
        _selectedTags.Remove(item.SearchTag);
        item.HideTagItem();
        // A slot on the stack twice would be handed out for two tags, the second overwriting the
        // first while both stay in the set.
        if (!_unusedTags.Contains(item))
            _unusedTags.Push(item);
        UpdateTagLimitLabel();
    }

    public List<GuildSearchTag> GetSelectedTags() => [.. _selectedTags];

    public void UpdateTagLimitLabel() => SetText(_tagLimitLabel, CrewUI.Format("selected_tags_label", _selectedTags.Count, MaxTagItemCount));

    /// <summary>The slot freed last; with none free, the first shown slot, whose (oldest) tag leaves the choice.</summary>
    public SelectedSearchTagEntry GetTagItem()
    {
        // Refresh must have run before: it fills the stack, and from then on an empty stack means
        // that every slot is shown. Before that the slots are still hidden, and First would throw
        // because it finds none.
        if (_unusedTags.Count > 0)
            return _unusedTags.Pop();
        SelectedSearchTagEntry oldest = ShownSlots.First();
        // The old tag leaves the set here, before the caller adds the new one, so the count stays
        // equal to the number of slots.
        _selectedTags.Remove(oldest.SearchTag);
        return oldest;
    }
}

/// <summary>One slot of the chosen tags, with its remove button.</summary>
public sealed class SelectedSearchTagEntry : Component
{
    public UIText? _tagLabel;
    public SelectedSearchTagController? _controller;

    /// <summary>
    /// Keeps its last value after the slot is hidden, so it stands for a chosen tag only while the
    /// slot is active.
    /// </summary>
    public GuildSearchTag SearchTag { get; private set; }

    public void UpdateSelectedSearchTagEntry(GuildSearchTag searchTag)
    {
        SetText(_tagLabel, CrewUI.TagText(searchTag));
        SearchTag = searchTag;
        Object.SetActive(true);
    }

    public void HideTagItem() => Object.SetActive(false);

    public void RemoveTag() => _controller?.RemoveSelectedTag(this);

    public void OnRemoveSelectedTagButtonOnClick() => RemoveTag();

    internal static SelectedSearchTagEntry Create(SceneObject parent, SelectedSearchTagController controller, int index)
    {
        SceneObject row = parent.World.CreateObject("Slot" + index, parent.Transform);
        RectLayout rect = row.AddComponent<RectLayout>();
        rect.Place(new Vector2(0f, 0.5f), new Vector2(150f, 50f), Vector2.Zero, new Vector2(0f, 0.5f));
        Image(row, Pill(Color.Parse("#4FC3F7"), Color.Parse("#0277BD"), Ink, 22f), Color.White);
        var entry = row.AddComponent<SelectedSearchTagEntry>();
        entry._controller = controller;
        entry._tagLabel = Label(row, "Label", "", 19f, Color.White, new Vector2(110f, 40f), new Vector2(-14f, 0f));
        SceneObject remove = Node(row, "Remove", new Vector2(1f, 0.5f), new Vector2(36f, 36f), new Vector2(-22f, 0f), new Vector2(0.5f, 0.5f));
        Image(remove, Panel(Color.Parse("#E53935"), 18f, Color.White, 2f), Color.White, raycast: true);
        Label(remove, "X", "×", 24f, Color.White, new Vector2(36f, 36f));
        ClickButton(remove, entry.OnRemoveSelectedTagButtonOnClick);
        row.SetActive(false);
        return entry;
    }
}

/// <summary>Every search tag in value order, as a scrolling list; a tap chooses the tag.</summary>
public sealed class SearchTagDynamicList : DynamicScrollListBase
{
    public IntSize _itemSize = new(250, 44);
    SelectedSearchTagController? _selectedTagsController;
    ItemClass<GuildSearchTag, SearchTagItemEntry>? _tagItemClass;
    List<GuildSearchTag> _tags = [];

    /// <summary>
    /// Looked up when a row is created, so it may be set before or after Setup, but creating a row
    /// without it throws.
    /// </summary>
    public Func<SearchTagItemEntry>? RowFactory { get; set; }

    public IReadOnlyList<GuildSearchTag> Tags => _tags;

    /// <summary>
    /// Must run before the list is filled. Three items of 250 with two gaps of 8 need 766, which
    /// leaves 34 of the dialog's 800 wide area for padding.
    /// </summary>
    public void Setup(SelectedSearchTagController selectedTagsController)
    {
        _tagItemClass = new ItemClass<GuildSearchTag, SearchTagItemEntry>
        {
            Size = _itemSize,
            MaxItemsPerRow = 3,
            InstantiateFunc = () => (RowFactory ?? throw new InvalidOperationException("#SearchTagDynamicList - No row template")).Invoke(),
            ConfigureFunc = ConfigureFunc,
        };
        _tags = [.. Enum.GetValues<GuildSearchTag>().OrderBy(tag => (int)tag)];
        _selectedTagsController = selectedTagsController;
    }

    protected override bool Populate()
    {
        // Before Setup there are no tags and no item class, so false is returned without adding a
        // row.
        if (_tags.Count == 0 || _tagItemClass == null)
            return false;
        foreach (GuildSearchTag tag in _tags)
            AddItem(_tagItemClass, tag, 0);
        return true;
    }

    public void AddSelectedTag(GuildSearchTag tag) => _selectedTagsController?.AddSelectedTag(tag);

    static void ConfigureFunc(SearchTagItemEntry entry, GuildSearchTag searchTag, int index) => entry.UpdateSearchTagItem(searchTag);
}

/// <summary>One tag of the full list.</summary>
public sealed class SearchTagItemEntry : Component
{
    public UIText? _tagLabel;
    GuildSearchTag _tag;

    public GuildSearchTag Tag => _tag;

    /// <summary>
    /// Stores the tag along with its text, because a tap reports whatever tag the row was last
    /// configured with.
    /// </summary>
    public void UpdateSearchTagItem(GuildSearchTag tag)
    {
        _tag = tag;
        SetText(_tagLabel, CrewUI.TagText(tag));
    }

    /// <summary>
    /// Finds the list by searching up through the parents, so the row needs no reference to it but
    /// must stay beneath the list's object. Without a list above it, a tap does nothing.
    /// </summary>
    public void OnSearchTagItemOnClick() => Object.GetComponentInParent<SearchTagDynamicList>()?.AddSelectedTag(_tag);

    internal static SearchTagItemEntry Create(RectLayout parent, IntSize size)
    {
        SceneObject row = Node(parent.Object, "Tag", new Vector2(0f, 1f), new Vector2(size.X, size.Y), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Image(row, Panel(CrewUI.RowColor, 12f, Ink, 2f), Color.White, raycast: true);
        var entry = row.AddComponent<SearchTagItemEntry>();
        // The label is slightly smaller than its row: for an item of 250 by 44 it measures 238 by
        // 40.
        entry._tagLabel = Label(row, "Label", "", 20f, Color.White, new Vector2(size.X - 12f, size.Y - 4f));
        ClickButton(row, entry.OnSearchTagItemOnClick);
        return entry;
    }
}
