using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>
/// Dresses a screen element in the current rift event's theme: every setting of that theme puts its
/// sprite on the element's image (the later one wins) and switches its objects on; the other settings'
/// objects are switched off.
/// </summary>
public sealed class TimeAttackThemeSwapper : Component
{
    public sealed class ThemeSetting
    {
        public TimeAttackTheme theme;
        public Sprite? sprite;
        public SceneObject?[] enableElements = [];
    }

    public ThemeSetting[] themeSettings = [];
    public TimeAttackTheme currentTheme;

    /// <summary>Where the theme comes from; the player's current event unless a screen or test sets it.</summary>
    public Func<TimeAttackTheme>? ThemeSource { get; set; }

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        currentTheme = ThemeSource?.Invoke() ?? PlayerDataManager.Instance?.GetTimeAttackTheme() ?? TimeAttackTheme.Default;
        UIImage? image = GetComponent<UIImage>();
        foreach (ThemeSetting setting in themeSettings)
        {
            bool chosen = setting.theme == currentTheme;
            if (chosen && setting.sprite != null && image != null)
                image.Sprite = setting.sprite;
            foreach (SceneObject? element in setting.enableElements)
                element?.SetActive(chosen);
        }
    }
}
