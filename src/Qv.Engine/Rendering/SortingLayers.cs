namespace Qv.Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front. Renderers sort by their layer's place here, then by
/// their order in the layer. Names compare without case ("UI" and "ui" are one layer); a name that
/// is not defined is logged once and sorts as "Default".
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    static readonly List<string> s_names = [DefaultName];
    static readonly HashSet<string> s_reported = new(StringComparer.OrdinalIgnoreCase);

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Replaces the layers with <paramref name="backToFront"/>; "Default" is added first when missing.</summary>
    public static void Define(params string[] backToFront)
    {
        ArgumentNullException.ThrowIfNull(backToFront);
        s_names.Clear();
        if (!backToFront.Contains(DefaultName, StringComparer.OrdinalIgnoreCase))
            s_names.Add(DefaultName);
        foreach (string name in backToFront)
        {
            if (s_names.Contains(name, StringComparer.OrdinalIgnoreCase))
                throw new ArgumentException($"Sorting layer \"{name}\" is defined twice", nameof(backToFront));
            s_names.Add(name);
        }
        s_reported.Clear();
    }

    /// <summary>The layer's place, back to front; the place of "Default" for an unknown name.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return DefaultIndex;
        for (int i = 0; i < s_names.Count; i++)
        {
            if (string.Equals(s_names[i], name, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        if (s_reported.Add(name))
            Log.Warning($"#SortingLayers - No sorting layer named \"{name}\"; drawing it as {DefaultName}");
        return DefaultIndex;
    }

    static int DefaultIndex
    {
        get
        {
            for (int i = 0; i < s_names.Count; i++)
            {
                if (string.Equals(s_names[i], DefaultName, StringComparison.OrdinalIgnoreCase))
                    return i;
            }
            return 0;
        }
    }
}
