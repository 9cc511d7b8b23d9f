using System.Numerics;
using System.Text.Json;

namespace Qv.Engine.Scenes;

/// <summary>
/// One object of a template file and its children: name, transform, tag, layer, active flag and
/// components with their field values. Read and written by <see cref="TemplateLoader"/>.
/// </summary>
public sealed class ObjectTemplate
{
    public string Name { get; set; } = "Object";

    public string Tag { get; set; } = SceneObject.Untagged;

    /// <summary>A layer name (resolved through the world's <see cref="LayerNames"/>) or a number "0" to "31".</summary>
    public string Layer { get; set; } = "0";

    public bool Active { get; set; } = true;

    public Vector2 Position { get; set; }

    /// <summary>Degrees counter-clockwise.</summary>
    public float Rotation { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    public List<ComponentTemplate> Components { get; } = new();

    public List<ObjectTemplate> Children { get; } = new();

    // This object's path in the last tree it was built in, kept as one object so threads building copies see a whole one.
    internal PathMemo? Path;

    internal sealed record PathMemo(string Parent, string Name, string Path);
}

/// <summary>A component of an <see cref="ObjectTemplate"/>: its registered type name and field values as JSON.</summary>
public sealed class ComponentTemplate
{
    public ComponentTemplate(string type)
    {
        Type = type;
    }

    public string Type { get; }

    public bool Enabled { get; set; } = true;

    /// <summary>Field values by field name, in file order. References to objects are paths from the template's root.</summary>
    public List<KeyValuePair<string, JsonElement>> Fields { get; } = new();

    // Values of fields whose type every copy may share, converted from their JSON at the first copy
    // and handed to every later one; by field index, null where not converted yet.
    internal object?[]? SharedValues;
}
