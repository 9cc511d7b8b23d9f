using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.UI.Characters;

/// <summary>The models of a rig by tag; one of them is shown at a time.</summary>
public sealed class CharacterCollection : Component
{
    readonly Dictionary<string, CharacterModelInfo> _characters = new(StringComparer.Ordinal);
    readonly List<CharacterModelInfo> _found = [];
    CharacterModelInfo? _activeCharacter;

    public CharacterModelInfo? ActiveCharacter => _activeCharacter;

    public IReadOnlyDictionary<string, CharacterModelInfo> Characters => _characters;

    /// <summary>Finds every model of the rig (hidden ones too, in hierarchy order), hides them, and shows the first.</summary>
    public void Setup()
    {
        _characters.Clear();
        _found.Clear();
        Object.GetComponentsInChildren(_found, includeInactive: true);
        foreach (CharacterModelInfo model in _found)
        {
            _characters.TryAdd(model.CharacterTag, model);
            model.EnableCharacter(false);
        }
        _activeCharacter = _found.Count > 0 ? _found[0] : null;
        _activeCharacter?.EnableCharacter(true);
    }

    public void SetActiveCharacter(string characterTag)
    {
        if (!_characters.TryGetValue(characterTag ?? "", out CharacterModelInfo? model))
        {
            Log.Warning("#CharacterCollection - character collection doesn't contain a character with the tag " + characterTag);
            return;
        }
        _activeCharacter?.EnableCharacter(false);
        _activeCharacter = model;
        model.EnableCharacter(true);
    }

    public void SetCharacterAnimation(string animation) => _activeCharacter?.SetAnimation(animation);

    /// <summary>Dresses the tagged model for the theme a member name names, in any letter case.</summary>
    public void SetCharacterOutfit(string characterTag, string outfitThemeString)
    {
        if (!TryParseTheme(outfitThemeString, out LogicGameTheme theme))
        {
            Log.Warning("#CharacterCollection - couldn't parse game theme from the string " + outfitThemeString);
            return;
        }
        SetCharacterOutfit(characterTag, theme);
    }

    public void SetCharacterOutfit(string characterTag, LogicGameTheme theme)
    {
        if (_characters.TryGetValue(characterTag ?? "", out CharacterModelInfo? model))
            model.SetCharacterOutfit(theme);
    }

    public void HideAllCharacters()
    {
        foreach (CharacterModelInfo model in _characters.Values)
            model.EnableCharacter(false);
    }

    // Member names only: a number is not a theme's name.
    static bool TryParseTheme(string? text, out LogicGameTheme theme)
    {
        foreach (LogicGameTheme value in Enum.GetValues<LogicGameTheme>())
        {
            if (string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                theme = value;
                return true;
            }
        }
        theme = default;
        return false;
    }
}
