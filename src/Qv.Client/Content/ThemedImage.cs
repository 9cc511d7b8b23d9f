using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Content;

/// <summary>Shows the picture its entries give for the active theme, at the picture's own size.</summary>
public class ThemedImage : Component
{
    public sealed class ThemedImageEntry
    {
        public string theme = "";
        public Sprite? themedSprite;
    }

    public List<ThemedImageEntry> entries = new();

    protected override void Start()
    {
        if (GameManager.Instance?.ThemeManager.Theme is { } active)
            ChangeImage(active.themeName);
    }

    /// <summary>The first entry of the theme gives its picture to the object's image.</summary>
    public virtual void ChangeImage(string theme)
    {
        UIImage? image = Object.GetComponent<UIImage>();
        ThemedImageEntry? entry = entries.Find(candidate => candidate.theme == theme);
        if (image == null || entry == null)
            return;
        image.Sprite = entry.themedSprite;
        if (entry.themedSprite != null)
            image.Layout.SizeDelta = entry.themedSprite.Size;
    }
}
