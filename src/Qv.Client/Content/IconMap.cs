using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>Icons, theme frames and rarity borders by name; names compare exactly, letter case included.</summary>
public sealed class IconMap
{
    public class GraphicInformation
    {
        public string name = "";
        public Sprite? icon;
    }

    public sealed class IconInformation : GraphicInformation
    {
        public Sprite? highlightIcon;
    }

    public List<IconInformation> _icons = new();
    public List<FrameInformation> _frames = new();
    public List<GraphicInformation> _rarityBorders = new();

    public Sprite? GetIcon(string name) => _icons.Find(entry => entry.name == name)?.icon;

    public Sprite? GetHighlightIcon(string name) => _icons.Find(entry => entry.name == name)?.highlightIcon;

    /// <summary>The icon named "Theme" followed by the theme's name, without a separator.</summary>
    public Sprite? GetThemeIcon(LevelTheme theme) => GetIcon("Theme" + theme);

    public Sprite? GetFrame(LevelTheme theme) => FindFrame(theme)?.border;

    public Sprite? GetFrameDecoration(LevelTheme theme) => FindFrame(theme)?.borderDecoration;

    /// <summary>The border of the rarity; rarities above legendary share the legendary border.</summary>
    public Sprite? GetRarityBorder(Qv.Shared.Config.LogicRarity rarity)
    {
        string name = (rarity > Qv.Shared.Config.LogicRarity.Legendary ? Qv.Shared.Config.LogicRarity.Legendary : rarity).ToString();
        return _rarityBorders.Find(entry => entry.name == name)?.icon;
    }

    FrameInformation? FindFrame(LevelTheme theme)
    {
        string name = theme.ToString();
        return _frames.Find(entry => entry.name == name);
    }
}
