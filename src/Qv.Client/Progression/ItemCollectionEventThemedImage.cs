/*
 * Shows the picture that matches the theme of the player's active collection event. Enabling the
 * component runs Refresh, which picks the theme, finds its sprite in the list and assigns it. A
 * theme that changes while the component stays enabled needs another call to Refresh.
 */
using Qv.Client.App;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>One picture per collection-event theme, with "Default" for the rest.</summary>
public sealed class ThemedSprite
{
    public string theme = ItemCollectionEventThemedImage.DefaultTheme;
    public Sprite? sprite;
}

/// <summary>An image showing the picture of the running collection event's theme.</summary>
public sealed class ItemCollectionEventThemedImage : Component
{
    public const string DefaultTheme = "Default";

    public UIImage? _image;
    public List<ThemedSprite> _themedSprites = [];

    protected override void OnEnable()
    {
        // Without an image there is nothing to update, so the component switches itself off.
        if (_image is null)
        {
            Enabled = false;
            return;
        }
        Refresh();
    }

    public void Refresh()
    {
        string theme = UserStateManager.TryGetPlayer(out PlayerModel? player) && player.Events.TryGetActiveCollectionEvent(player, out var active) && !string.IsNullOrEmpty(active.Theme)
            ? active.Theme
            : DefaultTheme;
        // If neither the theme nor "Default" has an entry, the image keeps its present sprite.
        if (_image is not null && TryFindThemeSprite(theme, out Sprite? sprite))
            _image.Sprite = sprite;
    }

    public bool TryFindThemeSprite(string theme, out Sprite? sprite)
    {
        // Searches the whole list for the exact theme before trying "Default", so a default entry
        // placed first cannot hide a better match. Among duplicates the first one wins.
        foreach (ThemedSprite entry in _themedSprites)
        {
            if (entry.theme == theme)
            {
                sprite = entry.sprite;
                return true;
            }
        }
        foreach (ThemedSprite entry in _themedSprites)
        {
            if (entry.theme == DefaultTheme)
            {
                sprite = entry.sprite;
                return true;
            }
        }
        sprite = null;
        return false;
    }
}
