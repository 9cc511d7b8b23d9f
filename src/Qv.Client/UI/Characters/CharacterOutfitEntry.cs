using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.UI.Characters;

/// <summary>The picture a character wears for one game theme.</summary>
public sealed class CharacterOutfitEntry
{
    public LogicGameTheme _theme;
    public Sprite? _outfitSpriteTexture;

    public LogicGameTheme Theme => _theme;
    public Sprite? OutfitSpriteTexture => _outfitSpriteTexture;
}
