using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Garage.Collection;

/// <summary>A page of the collection book as the inventory sees it: its slots, filled in order from a list of records.</summary>
public sealed class InventoryPage : Component
{
    readonly List<InventoryPageSlot> _slots = [];

    public IReadOnlyList<InventoryPageSlot> Slots => _slots;

    /// <summary>Fills slot i with record i; missing records leave their slots disabled, records beyond the slots are ignored.</summary>
    public void InitInventoryPage(IReadOnlyList<ContentInfoScriptable?> infos)
    {
        ArgumentNullException.ThrowIfNull(infos);
        CollectSlots();
        for (int i = 0; i < _slots.Count; i++)
        {
            _slots[i].InitInventoryPageSlot();
            _slots[i].PopulateSlot(i < infos.Count ? infos[i] : null);
        }
    }

    /// <summary>Takes the slots among the page's children, in child order.</summary>
    public void CollectSlots()
    {
        _slots.Clear();
        Object.GetComponentsInChildren(_slots, includeInactive: true);
    }
}

/// <summary>
/// A slot of an inventory page: the item's picture, white when owned and greyed when not, in its rarity
/// frame, with its button; pressing the button opens the item's crafting dialog and marks the slot as the
/// one to repaint after a craft.
/// </summary>
public sealed class InventoryPageSlot : Component
{
    public SlotThumbBehavior? thumbBehavior;
    public RarityFrameBehaviour? _rarityFrame;
    public SlotButtonBehaviour? slotButton;
    public float _dim = 0.2f;

    ContentInfoScriptable? _info;
    LogicRarity _rarity;
    LogicRewardSource _rewardSource;
    readonly List<UIImage> _slotImages = [];
    bool _wired;

    public ContentInfoScriptable? Info
    {
        get => _info;
        set => PopulateSlot(value);
    }

    public LogicRarity ItemRarity => _rarity;

    public LogicRewardSource RewardSource => _rewardSource;

    public IReadOnlyList<UIImage> SlotImages => _slotImages;

    public void InitInventoryPageSlot()
    {
        _slotImages.Clear();
        Object.GetComponentsInChildren(_slotImages, includeInactive: true);
        thumbBehavior ??= Object.GetComponentInChildren<SlotThumbBehavior>(includeInactive: true);
    }

    /// <summary>Takes the slot's record, its rarity and where it comes from, without repainting.</summary>
    internal void Bind(ContentInfoScriptable? info)
    {
        _info = info;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        _rarity = info == null ? LogicRarity.Common : registry?.GetLogicRarityFromContentInfo(info) ?? LogicRarity.Common;
        _rewardSource = info == null ? LogicRewardSource.Normal : registry?.GetLogicRewardSourceFromContentInfo(info) ?? LogicRewardSource.Normal;
    }

    public void PopulateSlot(ContentInfoScriptable? info)
    {
        _rarityFrame ??= Object.GetComponentInChildren<RarityFrameBehaviour>(includeInactive: true);
        slotButton ??= Object.GetComponentInChildren<SlotButtonBehaviour>(includeInactive: true);
        if (!_wired && slotButton?.Button is { } button)
        {
            _wired = true;
            button.Clicked += OnSlotButtonClick;
        }
        if (info == null)
        {
            _info = null;
            DisableSlot();
            return;
        }
        Bind(info);
        Refresh();
    }

    public void Refresh()
    {
        if (_info is not { } info)
            return;
        // A slot of the book repaints by the book's rules: its picture fits its box and its border is the book's.
        if (GetComponent<CollectionSlotController>() is { } bookSlot)
        {
            bookSlot.Refresh();
            return;
        }
        if (thumbBehavior != null)
        {
            thumbBehavior.Object.SetActive(true);
            thumbBehavior.ThumbImage = info.Thumb;
            thumbBehavior.SetThumbImageColor(info.IsOwned ? Color.White : new Color(_dim, _dim, _dim, 1f));
            float scale = ThumbScale(info.ItemType);
            thumbBehavior.SetThumbImageSize(scale, scale);
        }
        _rarityFrame?.UpdateRarityFrame(_rarity, _rewardSource, info.Theme);
        slotButton?.RefreshSlotButton(info, _rarity, _rewardSource);
    }

    /// <summary>How much larger than its sprite a kind's picture is drawn.</summary>
    public static float ThumbScale(ItemType type) => type switch
    {
        ItemType.Car => 1.15f,
        ItemType.Level => 0.8f,
        _ => 3f,
    };

    public void DisableSlot()
    {
        thumbBehavior?.Object.SetActive(false);
        _rarityFrame?.Object.SetActive(false);
        if (GetComponent<SlotBackground>() is { } background)
            background.IsActive = false;
        slotButton?.DisableButton();
    }

    public void OnSlotButtonClick() => OpenCraftingDialog();

    /// <summary>Marks this slot as the one to repaint and shows its item's crafting dialog; true when the dialog's show started.</summary>
    public bool OpenCraftingDialog()
    {
        if (_info is not { } info)
            return false;
        if (Object.GetComponentInParent<InventoryScrollView>() is { } list)
            list.ActiveSlot = this;
        InventoryDialogManager? manager = InventoryView.DialogManagerAbove(Object);
        if (manager == null)
        {
            Log.Warning("#InventoryPageSlot - no crafting dialog above the slot of " + info.NameKey);
            return false;
        }
        return manager.ShowContentItemInfoDialog(info, true);
    }
}
