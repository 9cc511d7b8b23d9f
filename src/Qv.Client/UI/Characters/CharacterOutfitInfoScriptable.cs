using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.UI.Characters;

/// <summary>A character's outfits by game theme, as content.</summary>
public sealed class CharacterOutfitInfoScriptable
{
    public List<CharacterOutfitEntry> _outfits = [];

    /// <summary>The picture of the first outfit for <paramref name="theme"/>.</summary>
    public bool TryGetCharacterOutfit(LogicGameTheme theme, out Sprite? outfitTexture)
    {
        foreach (CharacterOutfitEntry entry in _outfits)
        {
            if (entry.Theme == theme)
            {
                outfitTexture = entry.OutfitSpriteTexture;
                return true;
            }
        }
        outfitTexture = null;
        return false;
    }
}
