using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Content;

/// <summary>
/// An element that exists only for a theme: either shown only while its own theme is active, or
/// re-dressed with the active theme's picture of its element. Hidden before the tutorial is done.
/// </summary>
public sealed class ThemeActivatedElement : Component
{
    public bool HideOutsideOfTheme;

    /// <summary>The name of the theme this element belongs to, for <see cref="HideOutsideOfTheme"/>.</summary>
    public string MyTheme = "";

    public CalendarUIElementID elementType;

    protected override void Start()
    {
        ThemeManager? themes = GameManager.Instance?.ThemeManager;
        if (!PlayerDataManager.IsTutorialCompleted() || themes == null)
        {
            Object.SetActive(false);
            return;
        }
        if (HideOutsideOfTheme)
        {
            Object.SetActive(themes.Theme?.themeName == MyTheme);
            return;
        }
        UIImage? image = Object.GetComponent<UIImage>();
        Sprite? themed = themes.HasTheme && image != null ? themes.GetThemedSprite(elementType) : null;
        if (themed == null)
        {
            Object.SetActive(false);
            return;
        }
        image!.Sprite = themed;
    }
}
