namespace Qv.Client.Save.Binary;

/// <summary>One stored callback of a callback holder; entries of a combined callback are chained.</summary>
[Serializable]
public sealed class DelegateEntry
{
    /// <summary>The callback type's name.</summary>
    public string? type;

    /// <summary>The library of the callback type.</summary>
    public string? assembly;

    /// <summary>The bag entry name of the target object, or null for a callback without target.</summary>
    public object? target;
    public string? targetTypeAssembly;

    /// <summary>The class that declares the method.</summary>
    public string? targetTypeName;
    public string? methodName;

    /// <summary>The next entry of a combined callback.</summary>
    public DelegateEntry? delegateEntry;
}
