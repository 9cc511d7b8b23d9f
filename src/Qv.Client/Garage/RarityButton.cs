/*
 * Keeps a button's theme icon and rarity pips in step with the filter of the content list it is
 * bound to. Build creates the nodes, binds the list and icon map, and draws the first state. After
 * that a tap steps the filter, and both taps and the list's update event lead to UpdateIcons,
 * which redraws everything from the filter. The theme routine is the one piece of running state: a
 * redraw or a disable stops it.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// The rarity cycle of a content list: a tap steps the list's rarity filter. It pictures the filter: the
/// theme's icon (the themes in turn when there are several) and the four rarities, dimmed when filtered out.
/// </summary>
public sealed class RarityButton : Component
{
    public const float ThemeCycleSeconds = 0.5f;
    const float DimmedAlpha = 0.5f;

    public IconMap? _iconMap;
    public ContentItemList? _list;
    public UIImage? _theme;
    public UIImage? _common, _rare, _epic, _legendary;
    Routine? _themeCycleCoroutine;

    /// <summary>True while the theme icon runs through several themes.</summary>
    public bool CyclingThemes => _themeCycleCoroutine is { IsRunning: true };

    protected override void OnEnable()
    {
        if (_list == null)
            return;
        // Removing first keeps a repeated enable from subscribing twice; removing a handler that
        // is not there does nothing.
        _list.OnListUpdated -= UpdateIcons;
        _list.OnListUpdated += UpdateIcons;
        UpdateIcons();
    }

    protected override void OnDisable()
    {
        if (_list != null)
            _list.OnListUpdated -= UpdateIcons;
        StopThemeCycle();
    }

    public void OnClick()
    {
        _list?.CycleRarity();
        UpdateIcons();
    }

    public void UpdateIcons()
    {
        // Stopping first means at most one routine writes the theme sprite, and a single-theme
        // picture is not overwritten by an older cycle. A refresh therefore restarts the cycle at
        // its first theme.
        StopThemeCycle();
        if (_list == null)
            return;
        ContentItemList.ListFilter filter = _list.Filter;
        // The routine gets a copy of the themes, so later edits to the filter's list cannot shift
        // its indices. With no theme filtered, the default theme's icon stands in.
        if (filter.themes.Count > 1)
            _themeCycleCoroutine = StartRoutine(CycleThemes(filter.themes.ToArray()));
        else if (_theme != null)
            _theme.Sprite = _iconMap?.GetThemeIcon(filter.themes.Count == 1 ? filter.themes[0] : LevelTheme.Default);
        Dim(_common, LogicRarity.Common, filter.rarities);
        Dim(_rare, LogicRarity.Rare, filter.rarities);
        Dim(_epic, LogicRarity.Epic, filter.rarities);
        Dim(_legendary, LogicRarity.Legendary, filter.rarities);
    }

    static void Dim(UIImage? image, LogicRarity rarity, List<LogicRarity> shown)
    {
        // An empty rarity list dims all four pips.
        if (image != null)
            image.Color = shown.Contains(rarity) ? Color.White : Color.White.WithAlpha(DimmedAlpha);
    }

    IEnumerator CycleThemes(LevelTheme[] themes)
    {
        // Runs until stopped, with three themes as 0, 1, 2, 0. The array must not be empty.
        for (int i = 0; ; i = (i + 1) % themes.Length)
        {
            if (_theme != null)
                _theme.Sprite = _iconMap?.GetThemeIcon(themes[i]);
            yield return Wait.RealSeconds(ThemeCycleSeconds);
        }
    }

    void StopThemeCycle()
    {
        if (_themeCycleCoroutine is { IsRunning: true })
            StopRoutine(_themeCycleCoroutine);
        _themeCycleCoroutine = null;
    }

    /// <summary>The button over <paramref name="parent"/>: the theme icon left, a pip per rarity right.</summary>
    public static RarityButton Build(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, ContentItemList list, IconMap icons)
    {
        ArgumentNullException.ThrowIfNull(list);
        SceneObject root = Node(parent, name, anchor, size, offset);
        Image(root, Pill(Color.Parse("#B39DDB"), Color.Parse("#5E35B1"), Ink, 20f), Color.White, raycast: true);
        RarityButton button = root.AddComponent<RarityButton>();
        button._iconMap = icons;
        button._list = list;
        float icon = size.Y * 0.55f;
        button._theme = Image(Node(root, "Theme", new Vector2(0f, 0.5f), new Vector2(icon, icon), new Vector2(14f + icon / 2f, 0f)), null, Color.White);
        Color[] colours = ItemPodium.RarityFrameColors();
        UIImage Pip(LogicRarity rarity, int index)
        {
            // The pips share the width right of the icon. At 200 by 60 the icon is 33, a pip (200
            // - 33 - 34) / 4 - 3 = 30.25, and centres start at 70.125, 33.25 apart. The width must
            // exceed the icon by more than 46, or pips vanish.
            float pip = (size.X - icon - 34f) / 4f - 3f;
            var at = new Vector2(icon + 22f + pip / 2f + index * (pip + 3f), 0f);
            return Image(Node(root, rarity.ToString(), new Vector2(0f, 0.5f), new Vector2(pip, pip), at),
                Sprite.Rectangle(1f, 1f, colours[(int)rarity], 5f) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
        }
        button._common = Pip(LogicRarity.Common, 0);
        button._rare = Pip(LogicRarity.Rare, 1);
        button._epic = Pip(LogicRarity.Epic, 2);
        button._legendary = Pip(LogicRarity.Legendary, 3);
        ClickButton(root, button.OnClick);
        button.UpdateIcons();
        return button;
    }

    // A bright colour around the colour wheel, 0 to 1.
    static Color Hue(float turn)
    {
        // Channels stay within 0.25 to 0.95. Turn 0 gives red (0.95, 0.25, 0.25) and turn 1/3
        // green.
        float Channel(float offset) => Math.Clamp(Math.Abs((turn * 6f + offset) % 6f - 3f) - 1f, 0f, 1f) * 0.7f + 0.25f;
        return new Color(Channel(0f), Channel(4f), Channel(2f), 1f);
    }

    /// <summary>Drawn theme icons, one disc of its own colour per theme, named as the icon map looks them up.</summary>
    public static void AddThemeIcons(IconMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        LevelTheme[] themes = Enum.GetValues<LevelTheme>();
        for (int i = 0; i < themes.Length; i++)
        {
            string key = "Theme" + themes[i];
            // An icon already in the map wins, so calling again adds no duplicates.
            if (map.GetIcon(key) != null)
                continue;
            // Dividing by the count keeps the last hue from wrapping round to the first.
            Color colour = Hue(i / (float)themes.Length);
            map._icons.Add(new IconMap.IconInformation { name = key, icon = Sprite.Circle(0.5f, colour) with { OutlineWidth = 2f, Outline = Ink } });
        }
    }
}
