namespace Qv.Engine.Scenes;

/// <summary>
/// Names of layers ("Cars", "Water"...), so that templates and code can name a layer instead of its
/// index. The game defines them once from its own table; names are compared exactly.
/// </summary>
public sealed class LayerNames
{
    readonly string?[] _names = new string?[LayerMask.LayerCount];
    readonly Dictionary<string, int> _indices = new(StringComparer.Ordinal);

    public void Define(int layer, string name)
    {
        LayerMask.CheckLayer(layer);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_indices.TryGetValue(name, out int existing) && existing != layer)
        {
            throw new InvalidOperationException($"Layer name '{name}' already names layer {existing}");
        }
        if (_names[layer] is { } old && old != name)
        {
            _indices.Remove(old);
        }
        _names[layer] = name;
        _indices[name] = layer;
    }

    /// <summary>The index of the layer named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => _indices.TryGetValue(name, out int layer) ? layer : -1;

    /// <summary>The name of a layer, or null when it has none.</summary>
    public string? NameOf(int layer)
    {
        LayerMask.CheckLayer(layer);
        return _names[layer];
    }

    /// <summary>The mask of the named layers; an unknown name is an error.</summary>
    public LayerMask MaskOf(params ReadOnlySpan<string> names)
    {
        uint bits = 0;
        foreach (string name in names)
        {
            int layer = IndexOf(name);
            if (layer < 0)
            {
                throw new KeyNotFoundException($"No layer is named '{name}'");
            }
            bits |= 1u << layer;
        }
        return new LayerMask(bits);
    }
}
