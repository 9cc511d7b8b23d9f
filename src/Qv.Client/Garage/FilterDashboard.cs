/*
 * Edits the theme, type and rarity lists of a content list's filter directly, so a press changes
 * the record that the list itself handed in. Enabling the dashboard builds a row of buttons from
 * the values of each enum, and disabling it destroys them again. Each button closure holds the
 * list of its group, and every change ends in SetUI, which recolours the buttons by parsing their
 * names back into enum values. FilterToggleButton drives the cycle: one press passes the list's
 * filter to Show, the next assigns the result of Hide back to the list.
 */
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// Edits a content list's filter in place: one toggle per theme, type and rarity, and a reset per group.
/// The buttons live only while the dashboard is shown.
/// </summary>
public sealed class FilterDashboard : Component
{
    /// <summary>
    /// Doubles as a marker: Refresh skips the child with this name, so an enum value called Reset
    /// would not be coloured.
    /// </summary>
    public const string ResetButtonName = "Reset";
    /// <summary>
    /// Buttons repeat every 37 units, so index 0 is centred at 17 and index 1 at 54. Nothing wraps:
    /// 19 buttons take 19 * 34 + 18 * 3 = 700 of the 710 wide row.
    /// </summary>
    const float ButtonSize = 34f, ButtonGap = 3f;

    public enum FilterGroup
    {
        Theme = 0,
        Type = 1,
        Rarity = 2,
    }

    public readonly List<Rarity> _ignoredRarities = [Rarity.Achievement, Rarity.Boss, Rarity.IAP, Rarity.None];
    public IconMap? _iconMap;
    public SceneObject? _themeFilterContainer, _typeFilterContainer, _rarityFilterContainer;
    public SceneObject? _themeSelectionBlocker;
    /// <summary>
    /// Starts as an empty record so that the lists can be read before the first Show.
    /// </summary>
    ContentItemList.ListFilter _localFilter = new();

    public ContentItemList.ListFilter EditedFilter => _localFilter;

    public void Show(ContentItemList.ListFilter activeFilter)
    {
        // The list's own record: the toggle hands the same record back.
        _localFilter = activeFilter ?? throw new ArgumentNullException(nameof(activeFilter));
        // The existing buttons hold the lists of the previous filter. A dashboard that is already
        // active gets no OnEnable from SetActive, so it has to rebuild here.
        if (Object.ActiveSelf)
            Rebuild();
        Object.SetActive(true);
        SetUI();
    }

    public ContentItemList.ListFilter Hide()
    {
        Object.SetActive(false);
        return _localFilter;
    }

    protected override void OnEnable() => Rebuild();

    protected override void OnDisable()
    {
        Clear(_themeFilterContainer);
        Clear(_typeFilterContainer);
        Clear(_rarityFilterContainer);
    }

    /// <summary>
    /// Clears the rows first, so repeated calls do not stack a second set of buttons.
    /// </summary>
    void Rebuild()
    {
        OnDisable();
        Build(_themeFilterContainer, FilterGroup.Theme, _localFilter.themes);
        // The theme buttons are built even when the theme is locked; the blocker is what is shown
        // along with them.
        _themeSelectionBlocker?.SetActive(_localFilter.ThemeLocked);
        Build(_rarityFilterContainer, FilterGroup.Rarity, _localFilter.rarities);
        Build(_typeFilterContainer, FilterGroup.Type, _localFilter.itemTypes);
        SetUI();
    }

    /// <summary>
    /// The closures keep a reference to values itself, so the group's list must be emptied in
    /// place, not replaced, while the buttons exist.
    /// </summary>
    void Build<T>(SceneObject? container, FilterGroup group, List<T> values) where T : struct, Enum
    {
        if (container == null)
            return;
        // Counts the buttons made, not the enum values, so a skipped rarity leaves no gap in the
        // row.
        int index = 0;
        foreach (T value in Enum.GetValues<T>())
        {
            // The group test comes first because a theme or type may share its number with an
            // ignored rarity.
            if (group == FilterGroup.Rarity && _ignoredRarities.Contains((Rarity)Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)))
                continue;
            T captured = value;
            // The plain value name becomes the object's name, which Refresh parses. The icon key
            // has the group in front, such as "Type" plus the value name, so equal names in two
            // groups stay apart.
            Spawn(container, index++, value.ToString(), group + value.ToString(), () =>
            {
                // Remove returns false when the value is absent, and then it is added. Two presses
                // restore the choice, though the value may move to the end of the list.
                if (!values.Remove(captured))
                    values.Add(captured);
                SetUI();
            });
        }
        Spawn(container, index, ResetButtonName, ResetButtonName, () => ClearGroup(group));
    }

    void Spawn(SceneObject container, int index, string name, string icon, Action onClick)
    {
        SceneObject button = Node(container, name, new Vector2(0f, 0.5f), new Vector2(ButtonSize, ButtonSize),
            new Vector2(ButtonSize / 2f + index * (ButtonSize + ButtonGap), 0f));
        Image(button, Sprite.Rectangle(1f, 1f, Color.White, 8f), Color.White, raycast: true);
        Sprite? normal = _iconMap?.GetIcon(icon);
        // Falls back to the normal icon when the map has no entry or no highlight for this key.
        Sprite? highlight = _iconMap?._icons.Find(entry => entry.name == icon)?.highlightIcon ?? normal;
        // Icon and Highlight must stay the first two children in this order, because Refresh swaps
        // them by index 0 and 1.
        Image(Fill(button, "Icon"), normal, normal == null ? Color.Clear : Color.White);
        Image(Fill(button, "Highlight"), highlight, highlight == null ? Color.Clear : Color.White);
        // Without art the button still says what it filters.
        if (normal == null)
            Label(button, "Name", name == ResetButtonName ? "✕" : name[..Math.Min(3, name.Length)], 14f, Ink, new Vector2(ButtonSize, ButtonSize));
        ClickButton(button, onClick);
    }

    public void SetUI()
    {
        Refresh(_themeFilterContainer, _localFilter.themes);
        Refresh(_typeFilterContainer, _localFilter.itemTypes);
        Refresh(_rarityFilterContainer, _localFilter.rarities);
    }

    static void Refresh<T>(SceneObject? container, List<T> values) where T : struct, Enum
    {
        if (container == null)
            return;
        for (int i = 0; i < container.Transform.ChildCount; i++)
        {
            SceneObject button = container.Transform.GetChild(i).Object;
            // Skips the reset button and any child whose name is not a value of T.
            if (button.Name == ResetButtonName || !Enum.TryParse(button.Name, out T value))
                continue;
            bool on = values.Contains(value);
            if (button.GetComponent<UIImage>() is { } image)
                image.Color = on ? Color.Parse("#00FFFF") : Color.White;
            if (button.GetComponent<Button>() is { } pressable)
                pressable.Normal = new ButtonLook(on ? Color.Parse("#00FFFF") : Color.White);
            button.Transform.GetChild(0).Object.SetActive(!on);
            button.Transform.GetChild(1).Object.SetActive(on);
        }
    }

    void ClearGroup(FilterGroup group)
    {
        switch (group)
        {
            case FilterGroup.Theme: OnClickClearTheme(); break;
            case FilterGroup.Type: OnClickClearType(); break;
            default: OnClickClearRarity(); break;
        }
    }

    public void OnClickClearTheme()
    {
        _localFilter.themes.Clear();
        SetUI();
    }

    public void OnClickClearType()
    {
        _localFilter.itemTypes.Clear();
        SetUI();
    }

    public void OnClickClearRarity()
    {
        _localFilter.rarities.Clear();
        SetUI();
    }

    public void OnClickReset()
    {
        _localFilter.themes.Clear();
        _localFilter.itemTypes.Clear();
        _localFilter.rarities.Clear();
        SetUI();
    }

    public static void Clear(SceneObject? container)
    {
        if (container == null)
            return;
        // Runs backwards so that a child leaving the list does not shift those still to be
        // visited.
        for (int i = container.Transform.ChildCount - 1; i >= 0; i--)
            container.Transform.GetChild(i).Object.Destroy();
    }

    /// <summary>The dashboard, hidden, over <paramref name="parent"/>: a row per group.</summary>
    public static FilterDashboard Build(SceneObject parent, Vector2 offset)
    {
        SceneObject root = Node(parent, "FilterDashboard", new Vector2(0.5f, 0.5f), new Vector2(730f, 150f), offset);
        Image(root, Panel(Color.Parse("#14213D"), 18f, Color.Parse("#4FC3F7"), 3f), Color.White, raycast: true);
        // Hidden before the component is added, so that OnEnable does not build rows while the
        // containers are still unset.
        root.SetActive(false);
        SceneObject Row(string name, float y) => Node(root, name, new Vector2(0f, 0.5f), new Vector2(710f, ButtonSize), new Vector2(365f, y));
        FilterDashboard dashboard = root.AddComponent<FilterDashboard>();
        dashboard._themeFilterContainer = Row("Themes", 42f);
        dashboard._typeFilterContainer = Row("Types", 0f);
        dashboard._rarityFilterContainer = Row("Rarities", -42f);
        return dashboard;
    }
}

/// <summary>Shows the dashboard on the list's filter, and on the next press hands the edited filter back to the list.</summary>
public sealed class FilterToggleButton : Component
{
    public FilterDashboard? _filterDasboard;
    public ContentItemList? _list;
    /// <summary>
    /// Follows the presses on this button, not the dashboard's own active state.
    /// </summary>
    bool _visible;

    public void OnClick()
    {
        // Returns before the flag flips, so a press without both references does not put the next
        // one out of step.
        if (_filterDasboard == null || _list == null)
            return;
        _visible = !_visible;
        if (_visible)
            _filterDasboard.Show(_list.Filter);
        else
            _list.Filter = _filterDasboard.Hide();
    }
}
