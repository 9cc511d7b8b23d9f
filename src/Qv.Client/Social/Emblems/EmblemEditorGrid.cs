/*
 * Shows the parts of one emblem layer as a scrolling grid of buttons and passes a click on to the
 * emblem. The list turns each EmblemLayerItemInfo into a grid entry, and Configure fills the
 * button that displays it. A click on an unlocked button sets the part on the EmblemController and
 * then sets ActiveItem on the list, which repaints the buttons so that the mark moves. Call Setup
 * before the list is populated, since Populate adds nothing without its data.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Emblems;

/// <summary>One choice of the emblem editor's grid: a layer's part, its picture and whether the owner may pick it.</summary>
public sealed class EmblemLayerItemInfo
{
    public EmblemLayerItemInfo(EmblemLayerTag layerTag, int index, Sprite? sprite, Color color, bool isUnlocked)
    {
        LayerTag = layerTag;
        Index = index;
        Sprite = sprite;
        Color = color;
        IsUnlocked = isUnlocked;
    }

    public EmblemLayerTag LayerTag { get; }
    public int Index { get; }
    public Sprite? Sprite { get; }
    public Color Color { get; }
    public bool IsUnlocked { get; }
}

/// <summary>A grid entry, with the button that shows it while it is on screen.</summary>
public sealed class EmblemLayerDynamicItem : DynamicItem
{
    /// <summary>
    /// The info becomes the entry's Source, and Configure later finds the entry again by that
    /// reference.
    /// </summary>
    public EmblemLayerDynamicItem(DynamicScrollListBase parent, IItemClass itemClass, EmblemLayerItemInfo info)
        : base(parent, itemClass, info, 0)
    {
    }

    /// <summary>
    /// Set by Configure and not cleared there when the button goes on to show another entry, so
    /// Repaint compares indexes before relying on it.
    /// </summary>
    public EditEmblemLayerButton? Component { get; set; }
}

/// <summary>The choices of one emblem layer as a virtualised grid; the chosen one wears the active background.</summary>
public sealed class EmblemLayerCustomisationDynamicList : DynamicScrollListBase
{
    /// <summary>
    /// Setup cuts this to whole numbers for the grid cells, so a fractional size would differ from
    /// the button's own.
    /// </summary>
    public Vector2 _itemSize = new(96f, 96f);
    /// <summary>
    /// Has to be set before the first button is created; otherwise InstantiateFunc throws.
    /// </summary>
    public Func<EditEmblemLayerButton>? ButtonTemplate { get; set; }

    /// <summary>
    /// A part id, not a position in the grid. The two differ as soon as the choices are not sorted
    /// purely by id.
    /// </summary>
    int _activeItem;
    EmblemController? _emblemController;
    ItemClass<EmblemLayerItemInfo, EditEmblemLayerButton>? _itemClass;
    List<EmblemLayerItemInfo>? _layerItemInfos;

    public int ActiveItem
    {
        get => _activeItem;
        set
        {
            _activeItem = value;
            Repaint();
        }
    }

    /// <summary>
    /// Only stores the data; the entries are added in Populate. It writes _activeItem directly
    /// rather than through the property, so that entries from an earlier layer are not repainted
    /// with the new choice.
    /// </summary>
    public void Setup(List<EmblemLayerItemInfo> layerItemInfos, EmblemController emblemController, int itemsPreRow, int activeItem)
    {
        // The template is looked up when a button is created, not here, so it may be assigned
        // after Setup.
        _itemClass = new ItemClass<EmblemLayerItemInfo, EditEmblemLayerButton>
        {
            Size = new IntSize((int)_itemSize.X, (int)_itemSize.Y),
            MaxItemsPerRow = itemsPreRow,
            InstantiateFunc = () => (ButtonTemplate ?? throw new InvalidOperationException("#EmblemLayerCustomisationDynamicList - No button template")).Invoke(),
            ConfigureFunc = Configure,
        };
        _layerItemInfos = layerItemInfos;
        _emblemController = emblemController;
        _activeItem = activeItem;
    }

    protected override bool Populate()
    {
        // False tells the base class that nothing was added, either because Setup has not run or
        // because the layer has no parts.
        if (_layerItemInfos is not { Count: > 0 } || _itemClass == null)
            return false;
        foreach (EmblemLayerItemInfo info in _layerItemInfos)
            AddItem(new EmblemLayerDynamicItem(this, _itemClass, info));
        return true;
    }

    void Configure(EditEmblemLayerButton button, EmblemLayerItemInfo info, int index)
    {
        button.UpdateButton(_emblemController, info.LayerTag, info.Index, info.Sprite, info.Color, info.Index == _activeItem, info.IsUnlocked);
        // Remembers which entry this button now shows, so that Repaint can reach it without a new
        // layout. Entries are matched by reference to their info object.
        foreach (DynamicItem item in Items)
        {
            if (item is EmblemLayerDynamicItem entry && ReferenceEquals(entry.Source, info))
                entry.Component = button;
        }
    }

    // Every button on screen is configured again, so the earlier choice loses its mark.
    void Repaint()
    {
        if (_itemClass == null)
            return;
        foreach (DynamicItem item in Items)
        {
            // A reused button can still be referenced by the entry it showed before. If entry 3
            // points at a button now showing 12, the indexes differ and the entry is skipped, so
            // the button is not painted back to part 3.
            if (item is EmblemLayerDynamicItem { Component: { } button } && item.Source is EmblemLayerItemInfo info && button.Index == info.Index)
                Configure(button, info, item.populateIndex);
        }
    }
}

/// <summary>A choice in the emblem editor's grid; a locked one shows its lock and does nothing.</summary>
public sealed class EditEmblemLayerButton : Component
{
    public Sprite? _defaultButtonBG;
    public Sprite? _activeButtonBG;
    public UIImage? _buttonBG;
    public UIImage? _picture;
    public SceneObject? _lockParent;

    EmblemController? _emblemController;
    EmblemLayerCustomisationDynamicList? _dynamicList;
    /// <summary>
    /// False until UpdateButton runs, so a new button counts as locked and ignores clicks.
    /// </summary>
    bool _isUnLocked;

    public EmblemLayerTag EmblemLayer { get; set; }
    public int Index { get; set; }
    public bool IsActive { get; private set; }
    public bool IsLocked => !_isUnLocked;

    /// <summary>
    /// Overwrites the whole state of the button, including picture, mark and lock, because the same
    /// button may have shown another part before.
    /// </summary>
    public void UpdateButton(EmblemController? controller, EmblemLayerTag layer, int index, Sprite? sprite, Color color, bool isActive, bool isUnlocked)
    {
        _emblemController = controller;
        EmblemLayer = layer;
        Index = index;
        if (_picture != null)
        {
            _picture.Sprite = sprite;
            _picture.Color = color;
        }
        SetActive(isActive);
        _isUnLocked = isUnlocked;
        _lockParent?.SetActive(!isUnlocked);
    }

    /// <summary>
    /// Changes the mark only, by swapping the background sprite; it does not show or hide the
    /// object.
    /// </summary>
    public void SetActive(bool isActive)
    {
        IsActive = isActive;
        if (_buttonBG != null)
            _buttonBG.Sprite = isActive ? _activeButtonBG : _defaultButtonBG;
    }

    public void OnButtonOnClick()
    {
        if (!_isUnLocked)
            return;
        // The controller checks the id against its own available list again, so IsLocked on the
        // button is not the only guard.
        _emblemController?.SetLayerIndex(EmblemLayer, Index);
        SetActive(true);
        // Looked up at the first click and then kept, so later clicks do not walk the parents
        // again.
        _dynamicList ??= FindList();
        // The setter configures all shown buttons anew, this one included, which takes the mark
        // off the earlier choice.
        if (_dynamicList != null)
            _dynamicList.ActiveItem = Index;
    }

    EmblemLayerCustomisationDynamicList? FindList()
    {
        // Starts at the parent and climbs, because the list sits on an ancestor of the buttons: in
        // the editor on the view that holds their content object.
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Object.GetComponent<EmblemLayerCustomisationDynamicList>() is { } list)
                return list;
        }
        return null;
    }

    /// <summary>A rounded cell with the part's picture and a lock over it.</summary>
    public static EditEmblemLayerButton Create(SceneObject parent, Vector2 size)
    {
        // Builds the cell from back to front. Picture and lock state stay blank until UpdateButton
        // supplies them.
        SceneObject root = Node(parent, "Choice", new Vector2(0f, 1f), size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var button = root.AddComponent<EditEmblemLayerButton>();
        button._defaultButtonBG = Panel(Color.Parse("#2B3A5C"), 14f, Color.Parse("#5C6B8A"), 2f);
        button._activeButtonBG = Panel(Color.Parse("#2B3A5C"), 14f, Gold, 5f);
        button._buttonBG = Image(root, button._defaultButtonBG, Color.White, raycast: true);
        ClickButton(root, button.OnButtonOnClick);
        // The picture takes 62% of the cell, about 60 of 96 units, which leaves the border visible
        // around it.
        SceneObject picture = Node(root, "Picture", new Vector2(0.5f, 0.5f), size * 0.62f);
        button._picture = Image(picture, null, Color.White);
        // Created after the picture so that it lies over it. All parts of the lock hang under this
        // one object, so UpdateButton can switch them together.
        button._lockParent = Node(root, "Lock", new Vector2(0.5f, 0.5f), size);
        Image(button._lockParent, Panel(Color.Parse("#000000"), 14f, Color.Clear, 0f), Color.Parse("#00000099"));
        Image(Node(button._lockParent, "Shackle", new Vector2(0.5f, 0.5f), new Vector2(18f, 18f), new Vector2(0f, 7f)), Panel(Color.Clear, 9f, Color.White, 3f), Color.White);
        Image(Node(button._lockParent, "Body", new Vector2(0.5f, 0.5f), new Vector2(24f, 18f), new Vector2(0f, -5f)), Panel(Color.White, 4f, Color.Clear, 0f), Color.White);
        return button;
    }
}
