using System.Text.Json;
using Qv.Engine.Scenes;

namespace Qv.Client.UI.Characters;

/// <summary>Renderer rig templates, as content: resource paths of templates whose root is a <see cref="CharacterRenderer"/>.</summary>
public sealed class CharacterTemplatesScriptable
{
    public List<string> _characterTemplates = [];

    readonly List<ObjectTemplate> _loaded = [];
    bool _resolved;

    /// <summary>Loads the listed templates once; a path that loads nothing is left out.</summary>
    public void Resolve(Func<string, ObjectTemplate?> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (_resolved)
            return;
        _resolved = true;
        foreach (string path in _characterTemplates)
        {
            if (load(path) is { } template)
                _loaded.Add(template);
        }
    }

    /// <summary>Adds a template made in code.</summary>
    public void Add(ObjectTemplate template) => _loaded.Add(template ?? throw new ArgumentNullException(nameof(template)));

    public bool TryGetCharacterTemplate(CharacterType character, out ObjectTemplate? template)
    {
        template = _loaded.Find(t => CharacterOf(t) == character);
        return template is not null;
    }

    /// <summary>The character a renderer template shows: its root renderer's "_character" (0 when unset), or null when it has no renderer.</summary>
    public static CharacterType? CharacterOf(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        foreach (ComponentTemplate component in template.Components)
        {
            if (component.Type is not (nameof(CharacterRenderer) or "Qv.Client.UI.Characters.CharacterRenderer"))
                continue;
            foreach (var (field, value) in component.Fields)
            {
                if (field != nameof(CharacterRenderer._character))
                    continue;
                return value.ValueKind == JsonValueKind.Number
                    ? (CharacterType)value.GetInt32()
                    : Enum.TryParse(value.GetString(), out CharacterType parsed) ? parsed : null;
            }
            return default(CharacterType);
        }
        return null;
    }
}
