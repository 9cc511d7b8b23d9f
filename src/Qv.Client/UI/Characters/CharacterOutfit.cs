/*
 * Looks up a theme's sprite in the assigned outfit asset and puts it on the first sprite renderer
 * found on or below this object; without an asset or a match it keeps the current picture and logs
 * a warning.
 */
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.UI.Characters;

/// <summary>Dresses a character model for a game theme: its outfit renderer shows that theme's picture.</summary>
public sealed class CharacterOutfit : Component
{
    public CharacterOutfitInfoScriptable? _outfitsAsset;

    public void SetCharacterOutfit(LogicGameTheme theme)
    {
        SpriteRenderer? renderer = Object.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (_outfitsAsset is not null && _outfitsAsset.TryGetCharacterOutfit(theme, out Sprite? outfit))
        {
            if (renderer is not null)
                renderer.Sprite = outfit;
            return;
        }
        Log.Warning($"#CharacterOutfit - outfit asset not set for {Object.Name} or no outfit found for theme {theme}");
    }
}
