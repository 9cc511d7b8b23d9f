using System.Text.Json;

namespace Qv.Client.Saga;

/// <summary>
/// The parsed "Missions.json": script name to its object of keys, in the entry's order. A name written
/// twice keeps its last object, as a JSON reader that builds a map would.
/// </summary>
public sealed class MissionScripts
{
    readonly Dictionary<string, JsonElement> _scripts = new(StringComparer.Ordinal);
    readonly List<string> _names = new();

    internal MissionScripts(JsonElement root)
    {
        foreach (JsonProperty member in root.EnumerateObject())
        {
            if (!_scripts.ContainsKey(member.Name))
                _names.Add(member.Name);
            _scripts[member.Name] = member.Value;
        }
    }

    /// <summary>The script names in the entry's order.</summary>
    public IReadOnlyList<string> Names => _names;

    public int Count => _names.Count;

    public bool Contains(string name) => _scripts.ContainsKey(name);

    /// <summary>The member of that name, whatever its JSON kind.</summary>
    public bool TryGet(string name, out JsonElement script) => _scripts.TryGetValue(name, out script);
}
