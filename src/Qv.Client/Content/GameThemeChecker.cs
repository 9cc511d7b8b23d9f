/*
 * Applies the configured game theme in OnEnable, first to the image groups and then to the object
 * groups. Images fall back to their default-theme sprite, but object groups act only on an exact
 * match. Nothing here reverses the changes when the component is disabled.
 */
using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Content;

/// <summary>Swaps pictures and shows or hides objects by the game theme the configuration sets.</summary>
public sealed class GameThemeChecker : Component
{
    public sealed class ThemeSprite
    {
        public LogicGameTheme Theme;
        public Sprite? Sprite;
    }

    public sealed class ImageGroup
    {
        public UIImage? Image;
        public List<ThemeSprite> Sprites = new();
    }

    public sealed class ThemeObject
    {
        /// <summary>
        /// Objects for the default theme need a group that names it; it is not used as a fallback
        /// for other themes.
        /// </summary>
        public LogicGameTheme Theme;
        public List<SceneObject> EnableObjects = new();
        public List<SceneObject> DisableObjects = new();
    }

    public List<ImageGroup> ImageGroups = new();
    public List<ThemeObject> ObjectGroups = new();

    /// <summary>The configured game theme; the default one before a player model brings a configuration.</summary>
    public static LogicGameTheme ConfiguredGameTheme() =>
        UserStateManager.TryGetPlayer(out var player) ? player.GameConfig.GeneralSettings.GameTheme : LogicGameTheme.Default;

    protected override void OnEnable()
    {
        LogicGameTheme theme = ConfiguredGameTheme();
        foreach (ImageGroup group in ImageGroups)
        {
            // Without an entry for the theme or the default, the image keeps its picture. An entry
            // that is found but has a null sprite still overwrites it with null.
            ThemeSprite? chosen = group.Sprites.Find(entry => entry.Theme == theme) ?? group.Sprites.Find(entry => entry.Theme == LogicGameTheme.Default);
            if (group.Image != null && chosen != null)
                group.Image.Sprite = chosen.Sprite;
        }
        foreach (ThemeObject group in ObjectGroups)
        {
            if (group.Theme != theme)
                continue;
            // Showing comes before hiding, so an object in both lists ends up hidden. Where
            // several groups match the theme, later ones override earlier ones.
            foreach (SceneObject shown in group.EnableObjects)
                shown.SetActive(true);
            foreach (SceneObject hidden in group.DisableObjects)
                hidden.SetActive(false);
        }
    }
}
