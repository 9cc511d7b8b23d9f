namespace Qv.Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front. Renderers sort by their layer's place here, then by
/// their order in the layer. Names compare without case ("UI" and "ui" are one layer); a name that
/// is not defined is logged once and sorts as "Default".
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    // Replaced whole, never changed in place, so readers on any thread see one consistent list.
    static volatile string[] s_names = [DefaultName];
    static readonly HashSet<string> s_reported = new(StringComparer.OrdinalIgnoreCase);

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Replaces the layers with <paramref name="backToFront"/>; "Default" is added first when missing.</summary>
    public static void Define(params string[] backToFront)
    {
        ArgumentNullException.ThrowIfNull(backToFront);
        var names = new List<string>();
        if (!backToFront.Contains(DefaultName, StringComparer.OrdinalIgnoreCase))
            names.Add(DefaultName);
        foreach (string name in backToFront)
        {
            if (names.Contains(name, StringComparer.OrdinalIgnoreCase))
                throw new ArgumentException($"Sorting layer \"{name}\" is defined twice", nameof(backToFront));
            names.Add(name);
        }
        s_names = [.. names];
        lock (s_reported)
            s_reported.Clear();
    }

    /// <summary>The layer's place, back to front; the place of "Default" for an unknown name.</summary>
    public static int IndexOf(string? name)
    {
        string[] names = s_names;
        if (string.IsNullOrEmpty(name))
            return Find(names, DefaultName);
        int index = Find(names, name);
        if (index >= 0)
            return index;
        bool first;
        lock (s_reported)
            first = s_reported.Add(name);
        if (first)
            Log.Warning($"#SortingLayers - No sorting layer named \"{name}\"; drawing it as {DefaultName}");
        return Find(names, DefaultName);
    }

    static int Find(string[] names, string name)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }
}
