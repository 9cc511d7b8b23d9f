using System.Collections;
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Garage;

/// <summary>
/// A vertical grid of content records (cars, helmets, arenas) chosen by <see cref="ListFilter"/>, rows of
/// <see cref="_columns"/> buttons built only when they scroll into view. Owned records report a tap to the
/// selection callback; the others say whether they can be unlocked now or at which level.
/// </summary>
public sealed class ContentItemList : ScrollViewBehavior
{
    public delegate void ListUpdatedDelegate();

    /// <summary>What the list shows; the filter controls edit this same object.</summary>
    public sealed class ListFilter
    {
        public List<ItemType> itemTypes = [];
        /// <summary>Empty means all.</summary>
        public List<LogicRarity> rarities = [];
        /// <summary>Empty means all.</summary>
        public List<LevelTheme> themes = [];
        public List<UnlockedBy> unlocks = [];
        /// <summary>Shown as locked even when owned.</summary>
        public List<ContentInfoScriptable> forceLockedItems = [];
        public List<int> idsToHide = [];
        public bool ThemeLocked;
        /// <summary>Records of this theme sort before all others.</summary>
        public LevelTheme forceFirstTheme = LevelTheme.ZaveVodeze;
        /// <summary>The player whose thumbnails the buttons show; 2 shows the red variants.</summary>
        public int useThumbsFromPlayer = 1;
        public bool hideLockedContent;

        public static ListFilter Default => new()
        {
            itemTypes = [ItemType.Car],
            rarities = [.. DefaultRarities],
        };

        public static ListFilter Empty => new();
    }

    /// <summary>The rarities a filter without any lists; uncommon and mythical are not among them.</summary>
    public static readonly LogicRarity[] DefaultRarities = [LogicRarity.Common, LogicRarity.Rare, LogicRarity.Epic, LogicRarity.Legendary];

    const string RowPrefix = "Row ";
    const string FillerName = "Filler";
    static readonly Vector2 FillerSize = new(160f, 50f);
    static readonly string[] ThemeNames = Enum.GetNames<LevelTheme>();

    public event ListUpdatedDelegate? OnListUpdated;

    ListFilter _filter = ListFilter.Default;
    Comparison<ContentInfoScriptable>? _sorter;
    public IconMap? _iconMap;
    public float _secondaryAxisOffsetRatio;
    /// <summary>Makes one item under the given row; the plain code-built tile when none is set.</summary>
    public Func<SceneObject, ContentItemListButton>? _itemTemplate;
    public int _columns = 4;
    public Vector2 _itemSize = new(75f, 75f);
    public float _horizontalSpacing = -15f;
    public int _horizontalPadding;
    public bool _controlChildWidth;
    public bool _requireSetup;
    List<ContentInfoScriptable> _content = [];
    readonly Dictionary<int, SceneObject> _itemCache = [];
    public Action<ContentInfoScriptable?>? _selectionCallback;
    readonly Dictionary<int, ContentItemListButton> _itemButtons = [];
    readonly List<int> _rowsToResize = [];

    public ContentItemList() => vertical = true;

    public ListFilter Filter
    {
        get => _filter;
        set
        {
            _filter = value ?? throw new ArgumentNullException(nameof(value));
            CreateList(true);
        }
    }

    public Comparison<ContentInfoScriptable> Sorter
    {
        get => _sorter ?? DefaultOrder;
        set
        {
            _sorter = value;
            CreateList(true);
        }
    }

    public bool HasBeenSetup { get; set; }

    /// <summary>The records of the last rebuild, in their order.</summary>
    public IReadOnlyList<ContentInfoScriptable> Content => _content;

    public void SetSelectionCallback(Action<ContentInfoScriptable?>? callback) => _selectionCallback = callback;

    public bool TryGetItemButtonWithID(int id, out ContentItemListButton? button)
    {
        if (_itemButtons.TryGetValue(id, out ContentItemListButton? found) && !found.IsDestroyed && !found.Object.IsDestroying)
        {
            button = found;
            return true;
        }
        button = null;
        return false;
    }

    /// <summary>The random choice: the callback receives no record.</summary>
    public void OnClickRandomItem()
    {
        if (_selectionCallback != null && !IsScrolling)
            _selectionCallback(null);
    }

    protected override void CreateList(bool resetPosition)
    {
        if (_requireSetup && !HasBeenSetup)
            return;
        if (!IsActiveAndEnabled)
        {
            // Built on the next enabling instead.
            isCreated = false;
            return;
        }
        if (_filter.rarities.Count == 0)
            _filter.rarities.AddRange(DefaultRarities);
        List<ContentInfoScriptable> records = ResourceManagerMono.Instance?.GetContentInfos(_filter.itemTypes, _filter.themes, _filter.rarities, _filter.idsToHide) ?? [];
        if (_filter.hideLockedContent)
            records = records.Where(record => record.IsOwned).Distinct().ToList();
        records.Sort(Sorter);
        _content = records;

        _itemCache.Clear();
        _rowsToResize.Clear();
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).Object.Destroy();
        itemCount = (_content.Count + _columns - 1) / _columns;
        ItemCountChanged();
        if (resetPosition)
            SetCurrentPosition(ScrollMaxPosition);
        OnListUpdated?.Invoke();
        UpdateItemPositions();
        StartRoutine(LayoutNextFrame());
    }

    IEnumerator LayoutNextFrame()
    {
        yield return null;
        UpdateItemPositions();
    }

    /// <summary>Owned first, then unlockable, then by unlock level, the favoured theme, theme, rarity and id.</summary>
    int DefaultOrder(ContentInfoScriptable a, ContentInfoScriptable b)
    {
        bool ownedA = a.IsOwned, ownedB = b.IsOwned;
        if (ownedA != ownedB)
            return ownedA ? -1 : 1;
        if (a.CanBeUnlocked != b.CanBeUnlocked)
            return a.CanBeUnlocked ? -1 : 1;
        if (!ownedA && a.UnlockLevel != b.UnlockLevel)
            return a.UnlockLevel.CompareTo(b.UnlockLevel);
        bool firstA = a.Theme == _filter.forceFirstTheme, firstB = b.Theme == _filter.forceFirstTheme;
        if (firstA != firstB)
            return firstA ? -1 : 1;
        if (a.Theme != b.Theme)
            return a.Theme.CompareTo(b.Theme);
        if (ResourceManagerMono.Instance is { } resources)
        {
            int rarity = resources.GetLogicRarityFromContentInfo(a).CompareTo(resources.GetLogicRarityFromContentInfo(b));
            if (rarity != 0)
                return rarity;
        }
        return a.ID.CompareTo(b.ID);
    }

    // The scroll base counts from the end, so the first row sits at the scroll maximum.
    protected override SceneObject? ObjectAtIndex(int index, bool loadIfNotInCache)
    {
        int row = itemCount - 1 - index;
        if (row < 0 || row >= itemCount)
            return null;
        if (!_itemCache.TryGetValue(row, out SceneObject? rowObject))
        {
            // A row out of view is only looked up, never built for hiding.
            if (!loadIfNotInCache)
                return null;
            rowObject = CreateRow(row);
            _itemCache[row] = rowObject;
        }
        if (!_rowsToResize.Contains(row))
            _rowsToResize.Add(row);
        return rowObject;
    }

    protected override void ObjectHidden(SceneObject item)
    {
    }

    // Rows touched this frame take their height again once everything else has moved them.
    protected override void LateUpdate()
    {
        for (int i = 0; i < _rowsToResize.Count; i++)
        {
            if (_itemCache.TryGetValue(_rowsToResize[i], out SceneObject? row) && !row.IsDestroyed && !row.IsDestroying)
                LayOutRow(row);
        }
        _rowsToResize.Clear();
    }

    protected override Vector2 ItemAnchoredPosition(float distance) =>
        vertical ? new Vector2(distance / 80f * _secondaryAxisOffsetRatio, distance) : new Vector2(distance, 0f);

    SceneObject CreateRow(int row)
    {
        SceneObject rowObject = World.CreateObject(RowPrefix + row, Transform);
        RectLayout rect = rowObject.AddComponent<RectLayout>();
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        for (int k = 0; k < _columns; k++)
        {
            int n = row * _columns + k;
            if (n < _content.Count)
            {
                CreateItem(rowObject, _content[n]);
            }
            else
            {
                SceneObject filler = World.CreateObject(FillerName, rowObject.Transform);
                filler.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), FillerSize);
            }
        }
        LayOutRow(rowObject);
        return rowObject;
    }

    void CreateItem(SceneObject parent, ContentInfoScriptable record)
    {
        ContentItemListButton button = _itemTemplate?.Invoke(parent) ?? ContentItemListButton.Create(parent, _itemSize);
        bool blockedByFilter = _filter.forceLockedItems.Contains(record);
        button.SetupButton(record, _iconMap, blockedByFilter, () =>
        {
            if (_selectionCallback != null && !IsScrolling)
                _selectionCallback(record);
        }, _filter.useThumbsFromPlayer);
        _itemButtons[record.ID] = button;
    }

    // The row's children side by side, centred, with the spacing between them and the padding at the ends.
    void LayOutRow(SceneObject row)
    {
        RectLayout rect = row.GetComponent<RectLayout>()!;
        rect.SizeDelta = new Vector2(0f, _itemSize.Y);
        Transform transform = row.Transform;
        int count = transform.ChildCount;
        if (count == 0)
            return;
        float rowWidth = OwnRect.Rect.Width > 0f ? OwnRect.Rect.Width : OwnRect.SizeDelta.X;
        float controlledWidth = (rowWidth - 2f * _horizontalPadding - _horizontalSpacing * (count - 1)) / count;
        float total = _horizontalSpacing * (count - 1);
        for (int i = 0; i < count; i++)
            total += ChildWidth(transform.GetChild(i).Object, controlledWidth);
        float x = -total / 2f;
        for (int i = 0; i < count; i++)
        {
            SceneObject child = transform.GetChild(i).Object;
            if (child.GetComponent<RectLayout>() is not { } childRect)
                continue;
            float width = ChildWidth(child, controlledWidth);
            if (_controlChildWidth)
                childRect.SizeDelta = new Vector2(width, childRect.SizeDelta.Y);
            childRect.AnchorMin = childRect.AnchorMax = new Vector2(0.5f, 0.5f);
            childRect.AnchoredPosition = new Vector2(x + width / 2f, 0f);
            x += width + _horizontalSpacing;
        }
    }

    float ChildWidth(SceneObject child, float controlledWidth) =>
        _controlChildWidth ? controlledWidth : child.GetComponent<RectLayout>()?.SizeDelta.X ?? 0f;

    /// <summary>
    /// A masked list under <paramref name="parent"/> showing <paramref name="filter"/>, built when it is first
    /// shown; one row per <paramref name="itemSize"/> height.
    /// </summary>
    public static ContentItemList Build(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, ListFilter filter,
        int columns, Vector2 itemSize, float spacing)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(filter);
        SceneObject root = UI.UIBuild.Node(parent, name, anchor, size, offset);
        root.AddComponent<UI.Scrolling.Touchable>();
        root.AddComponent<RectMask>();
        root.SetActive(false);
        var list = root.AddComponent<ContentItemList>();
        list._columns = columns;
        list._itemSize = itemSize;
        list._horizontalSpacing = spacing;
        list.distanceBetweenItems = itemSize.Y + spacing;
        list.distanceItemVisible = size.Y / 2f + itemSize.Y;
        list.scalingMinDistance = list.scalingMaxDistance = size.Y;
        list.repeating = false;
        list.snapToClosest = false;
        list._filter = filter;
        root.SetActive(true);
        return list;
    }

    public void NextTheme() => StepTheme(next: true);

    public void PreviousTheme() => StepTheme(next: false);

    void StepTheme(bool next)
    {
        if (_filter.ThemeLocked)
            return;
        string picked;
        if (_filter.themes.Count == 1)
        {
            int at = Array.IndexOf(ThemeNames, _filter.themes[0].ToString());
            int step = next ? at + 1 : at - 1 + ThemeNames.Length;
            picked = ThemeNames[step % ThemeNames.Length];
        }
        else
        {
            picked = next ? ThemeNames[^1] : ThemeNames[0];
        }
        _filter.themes.Clear();
        _filter.themes.Add(Enum.Parse<LevelTheme>(picked));
        CreateList(true);
    }

    /// <summary>All four, then common, rare, epic and legendary one at a time, then all four again.</summary>
    public void CycleRarity()
    {
        List<LogicRarity> rarities = _filter.rarities;
        if (rarities.Count == 1)
        {
            switch (rarities[0])
            {
                case LogicRarity.Common: rarities[0] = LogicRarity.Rare; break;
                case LogicRarity.Rare: rarities[0] = LogicRarity.Epic; break;
                case LogicRarity.Epic: rarities[0] = LogicRarity.Legendary; break;
                case LogicRarity.Legendary: rarities.Clear(); break;
            }
        }
        else
        {
            rarities.Clear();
            rarities.Add(LogicRarity.Common);
        }
        CreateList(true);
    }
}
