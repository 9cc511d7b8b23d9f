using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Scrolling;

/// <summary>One text choice of a multi-selection list.</summary>
public sealed class MultiSelectionItemData
{
    /// <summary>The caller's identifier of the choice.</summary>
    public int Index;

    /// <summary>A localization key, or plain text.</summary>
    public string Text = "";
}

/// <summary>The item class of the choices; the list lays its entries again when one is toggled.</summary>
public sealed class MultiSelectionItemClass : ItemClass<MultiSelectionItemData, MultiSelectionListItem>
{
    public Action? SelectCallback;
}

/// <summary>A choice's entry: keeps its selected state, so that a view reused while scrolling shows it again.</summary>
public sealed class MultiSelectionDynamicItem : DynamicItem
{
    public MultiSelectionDynamicItem(DynamicScrollListBase parent, IItemClass itemClass, object sourceItem, long sortPriority)
        : base(parent, itemClass, sourceItem, sortPriority)
    {
    }

    public bool Selected { get; private set; }

    /// <summary>The view last bound to this entry.</summary>
    public MultiSelectionListItem? Component { get; private set; }

    public void Configure(MultiSelectionListItem component) => Component = component;

    public void ToggleSelected(bool select)
    {
        if (ItemClass is not MultiSelectionItemClass itemClass)
            return;
        if (!select)
            Selected = false;
        else if (itemClass.Size is not null)
            Selected = true;
        else
            return;
        itemClass.SelectCallback?.Invoke();
    }
}

/// <summary>
/// A grid of text choices of which up to <see cref="_maxSelectionCount"/> can be selected at once; the
/// selected ones are shown between "&lt;" and "&gt;". The selection lives in the entries and in
/// <see cref="SelectedIndices"/>, never in the pooled views.
/// </summary>
public sealed class MultiSelectionDynamicList : DynamicScrollListBase
{
    MultiSelectionItemData[]? _data;
    bool _localize;
    int _maxSelectionCount;
    public ObjectTemplate? _template;
    public int _itemsPerRow = 2;
    public IntSize _itemSize = new(100, 10);
    MultiSelectionItemClass? _itemClass;

    /// <summary>The <see cref="MultiSelectionItemData.Index"/> values of the selected choices, in selection order.</summary>
    public readonly List<int> SelectedIndices = [];

    public void Setup(MultiSelectionItemData[] data, int maxSelectionCount, bool localize)
    {
        _data = data;
        _maxSelectionCount = maxSelectionCount;
        _localize = localize;
        _itemClass = new MultiSelectionItemClass
        {
            Size = _itemSize,
            MaxItemsPerRow = _itemsPerRow,
            OverrideType = typeof(MultiSelectionListItem),
            InstantiateFunc = InstantiateFunc,
            SelectCallback = SelectCallback,
            ConfigureFunc = ConfigureFunc,
        };
        SelectedIndices.Clear();
    }

    protected override bool Populate()
    {
        if (_data is null || _itemClass is null)
            return false;
        foreach (MultiSelectionItemData choice in _data)
            AddItem(new MultiSelectionDynamicItem(this, _itemClass, choice, 0));
        return true;
    }

    /// <summary>Forgets the data: the next build shows the loading indicator.</summary>
    public void Clear() => _data = null;

    void SelectCallback() => RefreshItemPositions();

    MultiSelectionListItem InstantiateFunc()
    {
        ObjectTemplate template = _template ?? throw new InvalidOperationException($"#MultiSelectionDynamicList - '{Object.Name}' has no choice template");
        return TemplateLoader.Instantiate(template, World, Content.Transform).GetComponent<MultiSelectionListItem>()
            ?? throw new InvalidOperationException($"#MultiSelectionDynamicList - The choice template of '{Object.Name}' carries no MultiSelectionListItem");
    }

    void ConfigureFunc(MultiSelectionListItem component, MultiSelectionItemData data, int index)
    {
        component.Setup(data, _localize);
        MultiSelectionDynamicItem? entry = null;
        foreach (DynamicItem item in Items)
        {
            if (ReferenceEquals(item.Source, data))
            {
                entry = item as MultiSelectionDynamicItem;
                break;
            }
        }
        if (entry is null)
            return;
        entry.Configure(component);
        component.SetSelectedStatus(entry.Selected);
        component.ToggleAction = (choice, select) => Toggle(entry, choice, select);
    }

    bool Toggle(MultiSelectionDynamicItem entry, int index, bool select)
    {
        if (select && SelectedIndices.Count >= _maxSelectionCount)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Toggle fail, too many selections: {0}", SelectedIndices.Count));
            return false;
        }
        entry.ToggleSelected(select);
        if (!SelectedIndices.Remove(index))
            SelectedIndices.Add(index);
        return true;
    }
}
