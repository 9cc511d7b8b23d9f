/*
 * Connects the filter controls to a car list: each change of sort, direction or trait is written
 * into ItemList, then Rebuild makes the list apply it. ItemList has to be assigned before Init,
 * which fills the drop-down and subscribes to it only when both are present. The popup's buttons
 * are made afresh on each opening and destroyed on closing, and choosing one goes through
 * ChooseTrait, which also closes the popup.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// The car list's filter bar: the sort criterion in a drop-down, the direction arrow and a trait
/// filter chosen from a popup. It keeps no state of its own: all of it lives in the list.
/// </summary>
public sealed class CarSelectionFilter : Component
{
    /// <summary>
    /// The order matters: a key's position is the number stored in ItemList.SortValue, so picking
    /// "trophies" stores 2.
    /// </summary>
    public static readonly string[] SortOptionKeys = ["rarity", "level", "trophies", "car_parts", "name", "stunts"];

    public Dropdown? _sortDropdown;
    public SceneObject? _filterPopup;
    public UIText? _filterText;
    public SceneObject? _directionUpIcon;
    public SceneObject? _directionDownIcon;
    public UIText? _filterButtonText;
    readonly List<SceneObject> _traitButtons = [];
    bool _initialized;

    public DynamicContentItemList? ItemList { get; set; }

    public IReadOnlyList<SceneObject> TraitButtons => _traitButtons;

    public void Init()
    {
        if (_sortDropdown != null && ItemList != null)
        {
            _sortDropdown.ClearOptions();
            _sortDropdown.AddOptions(SortOptionKeys.Select(Text));
            // Removing the handler before adding it keeps a single subscription when Init runs
            // again, so one pick does not rebuild the list twice.
            _sortDropdown.ValueChanged -= SortOptionValueChanged;
            _sortDropdown.ValueChanged += SortOptionValueChanged;
            _sortDropdown.SetValueWithoutNotify(ItemList.SortValue);
        }
        RefreshSortArrows();
        _filterPopup?.SetActive(false);
        // Set even when the drop-down or the list was missing and the block above was skipped.
        _initialized = true;
    }

    public bool IsInitialized => _initialized;

    public void SortOptionValueChanged(int i)
    {
        if (ItemList == null)
            return;
        Log.Info("SORT: " + i);
        ItemList.SortValue = i;
        // A new criterion always starts in the normal direction.
        if (ItemList.SortReverse)
        {
            // SortReverse is true here, so the flip makes it false. That call also rebuilds the
            // list and updates the arrows, hence the return before the Rebuild below.
            ChangeSortDirection();
            return;
        }
        Rebuild(true);
    }

    public void ChangeSortDirection()
    {
        if (ItemList == null)
            return;
        ItemList.SortReverse = !ItemList.SortReverse;
        Rebuild(true);
        RefreshSortArrows();
    }

    public void RefreshSortArrows()
    {
        // Without a list the direction counts as normal, which shows the down icon.
        bool reversed = ItemList?.SortReverse ?? false;
        _directionUpIcon?.SetActive(reversed);
        _directionDownIcon?.SetActive(!reversed);
    }

    public void OpenFilterPopup()
    {
        // Clears the buttons of an earlier opening first, otherwise they would pile up with the
        // new ones.
        CloseFilterPopup();
        if (_filterPopup == null || ResourceManagerMono.Instance is not { } resources)
            return;
        _filterPopup.SetActive(true);
        AddTraitButton(Text("show_all"), null, true, () => ChooseTrait(null, false));
        foreach (CarTraits trait in resources.GetFilterTraits())
        {
            // A trait that no listed car has still gets a button with its icon, but with no label
            // and not clickable.
            bool listed = ItemList?.HasCarWith(trait) ?? false;
            AddTraitButton(listed ? Text(resources.GetTraitNameID(trait)) : "", resources.GetTraitIcon(trait), listed, () => ChooseTrait(trait, true));
        }
    }

    void AddTraitButton(string text, Sprite? icon, bool enabled, Action onClick)
    {
        // Callers must have checked _filterPopup for null. Without a "Buttons" child, the buttons
        // go straight under the popup.
        SceneObject content = _filterPopup!.Transform.Find("Buttons")?.Object ?? _filterPopup;
        SceneObject button = Node(content, "Trait", new Vector2(0.5f, 1f), new Vector2(240f, 44f));
        Image(button, Pill(Color.Parse("#5C6BC0"), Color.Parse("#283593"), Ink, 14f), Color.White, raycast: true);
        ClickButton(button, onClick).Interactable = enabled;
        SceneObject image = Node(button, "TraitIcon", new Vector2(0f, 0.5f), new Vector2(32f, 32f), new Vector2(8f, 0f), new Vector2(0f, 0.5f));
        Image(image, icon, Color.White);
        image.SetActive(icon != null);
        Label(button, "Label", text, 20f, Color.White, new Vector2(180f, 40f), new Vector2(16f, 0f));
        _traitButtons.Add(button);
    }

    public void CloseFilterPopup()
    {
        foreach (SceneObject button in _traitButtons)
        {
            button.SetActive(false);
            button.Destroy();
        }
        _traitButtons.Clear();
        _filterPopup?.SetActive(false);
    }

    /// <summary>
    /// Clearing before adding leaves at most one trait in the filter. A null trait, or a missing
    /// resource manager, ends in the show-all state.
    /// </summary>
    public void ChooseTrait(CarTraits? trait, bool resetCentering)
    {
        ItemList?.traitFilter.Clear();
        if (trait is { } chosen && ResourceManagerMono.Instance is { } resources)
        {
            ItemList?.traitFilter.Add(chosen);
            if (_filterButtonText != null)
                _filterButtonText.Text = Text(resources.GetTraitNameID(chosen));
        }
        else
        {
            if (_filterText != null)
                _filterText.Text = "";
            if (_filterButtonText != null)
                _filterButtonText.Text = Text("show_all");
        }
        Rebuild(resetCentering);
        CloseFilterPopup();
    }

    /// <summary>
    /// Drops the trait filter and rebuilds without recentring; sort criterion and direction stay as
    /// they are.
    /// </summary>
    public void ResetValues()
    {
        ItemList?.traitFilter.Clear();
        ChooseTrait(null, false);
        if (_filterText != null)
            _filterText.Text = "";
        _filterPopup?.SetActive(false);
    }

    void Rebuild(bool recentre)
    {
        if (ItemList == null)
            return;
        ItemList.Refresh();
        ItemList.Initialize();
        // Comes after the rebuild, so that index 0 means the first item in the new order.
        if (recentre)
            ItemList.CenterToItem(0, true);
    }
}
