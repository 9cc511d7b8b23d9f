using Qv.Client.Content;
using Qv.Engine.Assets;

namespace Qv.Client.App;

// The theme manager lives as long as the game manager, so a theme chosen once stays across scenes.
public sealed partial class GameManager
{
    /// <summary>The name of the theme template the theme manager starts with.</summary>
    public string defaultThemeTemplate = ThemeManager.DefaultThemeName;

    ThemeManager? _themeManager;

    /// <summary>The theme manager, created on first use with the default theme template.</summary>
    public ThemeManager ThemeManager => _themeManager ??= CreateThemeManager();

    ThemeManager CreateThemeManager()
    {
        AssetStore? assets = World.GetSystem<AssetStore>();
        Func<string, QVThemeTemplate?> load = name => assets == null ? null : QVThemeTemplate.Load(assets.LoadResourceText, name);
        return new ThemeManager(load(defaultThemeTemplate), load);
    }
}
