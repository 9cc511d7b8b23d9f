/*
 * Shows which car traits suit the battle arena theme now in play, next to a list of the arena
 * themes. Build makes a fixed set of rows and icons once and leaves the window inactive;
 * OpenTraitInfoWindow activates it and refills them from the player's state and the loaded
 * resources. RecommendedTraits supplies the trait numbers, which RefreshTraitEntries turns into
 * trait records. The content is read at opening, so a theme that changes while the window is open
 * appears only after another call to RefreshTraitEntries.
 */
using System.Numerics;
using System.Text;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>The traits the battle arena's current theme recommends, beside the names and icons of the arena's themes.</summary>
public sealed class TraitInfoWindow : Component
{
    /// <summary>
    /// The most traits the window can show: a fifth recommended trait would get no row.
    /// </summary>
    const int RowCount = 4;
    const int ThemeIconCount = 4;

    public WindowController? _windowController;
    public List<TraitInfoEntry> _traitEntries = [];
    public List<UIImage> _themeIcons = [];
    public UIText? _themeName;
    /// <summary>Shown instead of the rows while no battle arena event runs.</summary>
    public UIText? _noEventText;

    /// <summary>
    /// Stays true while a closing controller runs, because the object is deactivated only in its
    /// callback.
    /// </summary>
    public bool IsOpen => Object.ActiveSelf;

    public void OpenTraitInfoWindow()
    {
        Object.SetActive(true);
        RefreshTraitEntries();
        _windowController?.OpenWindow();
    }

    public void CloseWindow()
    {
        // Without a controller there is nothing to call back, so the object is switched off at
        // once.
        if (_windowController == null)
        {
            Object.SetActive(false);
            return;
        }
        _windowController.CloseWindow(() => Object.SetActive(false));
    }

    /// <summary>
    /// Reuses the rows and icons that Build made: those with data are filled and shown, the rest
    /// hidden. With no player the trait list is empty and the no-event text appears, while the
    /// themes are still listed from the resources.
    /// </summary>
    public void RefreshTraitEntries()
    {
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        ResourceManagerMono? resources = ResourceManagerMono.Instance;
        IReadOnlyList<int> recommended = player is null ? [] : RecommendedTraits(player);
        bool eventRuns = player?.Events.GetActiveBattleArenaEvent(player) != null;
        _noEventText?.Object.SetActive(!eventRuns);
        for (int i = 0; i < _traitEntries.Count; i++)
        {
            TraitInfoEntry entry = _traitEntries[i];
            // With three recommended traits, rows 0 to 2 are filled and row 3 is hidden.
            if (i >= recommended.Count)
            {
                entry.EnableTraitInfoEntry(false);
                continue;
            }
            var trait = (CarTraits)recommended[i];
            if (resources != null && resources.TryGetCarTraitInfo(trait, out CarTraitSprite? record) && record != null)
            {
                entry.RefreshTraitInfoEntry(record);
                entry.EnableTraitInfoEntry(true);
            }
            else
            {
                // The row is hidden but not closed up: later traits keep their own rows, so a
                // missing record leaves a gap.
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "trait info not found for {0}", trait));
                entry.EnableTraitInfoEntry(false);
            }
        }
        var names = new StringBuilder();
        List<BattleArenaThemeScriptable> themes = resources?.BattleArenaThemes.Values.ToList() ?? [];
        // The loop runs over the icons, which also limits the names: with six themes and four
        // icons, four names are written, in the same order as the icons.
        for (int i = 0; i < _themeIcons.Count; i++)
        {
            UIImage icon = _themeIcons[i];
            if (i < themes.Count)
            {
                names.Append(Text(themes[i]._nameKey)).Append('\n');
                icon.Sprite = themes[i]._themeIcon;
                icon.Object.SetActive(true);
            }
            else
            {
                icon.Object.SetActive(false);
            }
        }
        if (_themeName != null)
            _themeName.Text = names.ToString();
    }

    /// <summary>The trait numbers the active event's current theme recommends; none without an event or theme row.</summary>
    public static IReadOnlyList<int> RecommendedTraits(PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (player.Events.GetActiveBattleArenaEvent(player) is not { } active || active.BattleThemes.Count == 0)
            return [];
        // An event without a rotation shows its first theme.
        int index = Math.Max(0, active.GetThemeIndex(player));
        // A theme index past the event's list gives no traits instead of an exception.
        if (index >= active.BattleThemes.Count)
            return [];
        // The event holds only theme ids; the traits come from the game config, and an id without
        // a config row gives an empty list.
        return player.GameConfig.BattleThemeInfos.TryGetValue(active.BattleThemes[index], out LogicBattleThemeInfo? theme)
            ? theme.RecommendedTraitIds
            : [];
    }

    /// <summary>A closed window over the whole of <paramref name="parent"/>: the trait rows, then the theme icons and names.</summary>
    public static TraitInfoWindow Build(SceneObject parent)
    {
        SceneObject root = Fill(parent, "TraitInfoWindow");
        // A modal window: the world behind it stands still, drawn once and then copied back each frame.
        Image(root, null, Color.Black.WithAlpha(0.6f), raycast: true).HoldsWhatIsBelow = true;
        var window = root.AddComponent<TraitInfoWindow>();
        SceneObject panel = Node(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(900f, 560f));
        Image(panel, Panel(Color.Parse("#1A2540"), 24f, Gold, 3f), Color.White, raycast: true);
        window._windowController = panel.AddComponent<WindowController>();
        Label(panel, "Title", Text("trait_info_title"), 34f, Gold, new Vector2(600f, 50f), new Vector2(0f, 245f));
        TextButton(panel, "Close", "close", new Vector2(1f, 1f), new Vector2(120f, 50f), new Vector2(-70f, -34f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Ink, window.CloseWindow, 24f);
        SceneObject rows = Node(panel, "Rows", new Vector2(0f, 1f), new Vector2(600f, 430f), new Vector2(20f, -90f), new Vector2(0f, 1f));
        for (int i = 0; i < RowCount; i++)
        {
            TraitInfoEntry entry = TraitInfoEntry.Create(rows, new Vector2(600f, 96f));
            // Each row starts 106 below the one before, which leaves a gap of 10 under its height
            // of 96: 0, -106, -212, -318. The last ends at 414 of the 430 available, so a fifth
            // row would need a taller panel.
            entry.Object.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(0f, -i * 106f);
            window._traitEntries.Add(entry);
        }
        window._noEventText = Label(rows, "NoEvent", Text("trait_info_no_event"), 24f, Color.White, new Vector2(560f, 60f), new Vector2(0f, 0f));
        SceneObject themes = Node(panel, "Themes", new Vector2(1f, 1f), new Vector2(250f, 430f), new Vector2(-20f, -90f), new Vector2(1f, 1f));
        Image(themes, Panel(Ink.WithAlpha(0.8f), 16f, Color.Parse("#5C6BC0"), 2f), Color.White);
        // The icons side by side on top, the names one per line below them.
        for (int i = 0; i < ThemeIconCount; i++)
        {
            // Icons 50 wide at steps of 58 start at 14, 72, 130 and 188; the last ends at 238
            // inside the 250 wide box.
            SceneObject icon = Node(themes, "Theme" + i, new Vector2(0f, 1f), new Vector2(50f, 50f), new Vector2(14f + i * 58f, -14f), new Vector2(0f, 1f));
            window._themeIcons.Add(Image(icon, null, Color.White));
        }
        window._themeName = Label(themes, "Names", "", 24f, Color.White, new Vector2(220f, 330f), new Vector2(0f, -40f));
        window._themeName.VerticalAlignment = VerticalAlignment.Top;
        // Deactivated last, so the window is complete but hidden until OpenTraitInfoWindow
        // activates it.
        root.SetActive(false);
        return window;
    }
}
