/*
 * Turns JSON template text into a tree of ObjectTemplate, builds scene objects from it, copies
 * live objects, and describes live objects as templates again. Parsing checks the structure of
 * objects but keeps component fields as JSON; they are converted during the build, when the
 * component type and its members are known. Building and cloning keep one order: create the
 * objects in the building state, add components, set values and references, end building on the
 * whole tree, and only then refresh it. If a step before the end of building throws, the partial
 * tree is discarded. Both, and capture too, take a component's fields from one static cache of
 * reflected members, filled per type on first use.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Qv.Engine.Rendering;
using Qv.Engine.Time;

namespace Qv.Engine.Scenes;

/// <summary>
/// The one reader and writer of object template files, and the one way templates become scene objects.
/// </summary>
/// <remarks>
/// A template file is JSON (comments and trailing commas allowed) holding one object:
/// <code>
/// {
///   "name": "Car", "tag": "Body", "layer": "Cars", "active": true,
///   "position": [0, 0], "rotation": 0, "scale": [-1, 1],
///   "components": [
///     { "type": "CarBehavior", "tyreAngularVelocity": 30 },
///     { "type": "WheelJoint", "enabled": false, "connectedBody": "Body/Tyre" }
///   ],
///   "children": [ { "name": "Body", ... } ]
/// }
/// </code>
/// Every key but "name" is optional. A component names its registered type (<see cref="ComponentTypes"/>);
/// its other keys are field values, converted to the field's type (numbers, strings, booleans, enum
/// names, [x, y] vectors, lists, nested records); a field marked with <see cref="JsonConverterAttribute"/>
/// is read, written and copied through that converter. A field whose type is <see cref="SceneObject"/>,
/// <see cref="Transform"/> or a component type takes a path of child names from the template's root
/// ("Body/Tyre"; "." is the root itself) and is set once the whole tree exists. "layer" is a layer name
/// or an index. Instantiation builds the whole tree and sets every field before the first component is
/// created.
/// </remarks>
public static class TemplateLoader
{
    /// <summary>
    /// Frozen by CreateValueOptions, so one instance is shared by all members without a converter
    /// of their own; a member that has one works on a copy (see WithConverter).
    /// </summary>
    static readonly JsonSerializerOptions s_values = CreateValueOptions();
    // Nested records read with their object references left empty: the reference pass sets them.
    static readonly JsonSerializerOptions s_valuesWithoutReferences = CreateValueOptions(skipReferences: true);
    /// <summary>
    /// JsonDocument refuses comments and trailing commas by default and does not look at the
    /// serializer options, so they have to be allowed here as well.
    /// </summary>
    static readonly JsonDocumentOptions s_document = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Concurrent because templates may be built on several threads. Two threads may both run
    /// FindMembers for a new type, but only one result is kept, and the inner dictionaries are only
    /// read once they are in here.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Dictionary<string, TemplateMember>> s_members = new();
    /// <summary>
    /// The keys ReadObject accepts, compared exactly. A new key has to be added here as well as in
    /// ReadObject and WriteObject, or files that use it are rejected as having an unknown key.
    /// </summary>
    static readonly string[] s_objectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];

    /// <summary>The options template field values are read and written with (fields included, enums by name, vectors as [x, y]).</summary>
    public static JsonSerializerOptions ValueOptions => s_values;

    /// <summary>Reads a template from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static ObjectTemplate Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_document);
        }
        catch (JsonException e)
        {
            // Syntax errors become FormatException, the type that wrong structure is reported with
            // too, so a caller has one exception to catch for a bad template.
            throw new FormatException($"Template '{source}' is not valid JSON: {e.Message}", e);
        }
        // The elements read below are valid only until the document is disposed. The template
        // outlives it because ReadComponent clones each field value and the rest is copied into
        // strings, numbers and vectors.
        using (document)
        {
            return ReadObject(document.RootElement, source, "");
        }
    }

    /// <summary>Reads a template file.</summary>
    public static ObjectTemplate Load(string path) => Parse(File.ReadAllText(path, Encoding.UTF8), path);

    /// <summary>Writes a template as indented JSON, leaving out values that are at their defaults.</summary>
    public static string Write(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            WriteObject(writer, template);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Creates the template's objects as a root of the world's active scene, or under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(ObjectTemplate template, World world, Transform? parent = null) =>
        Build(template, world, parent, null, null, null);

    /// <summary>Creates the template's objects at a world position and rotation (degrees).</summary>
    public static SceneObject Instantiate(ObjectTemplate template, World world, Vector2 position, float rotation, Transform? parent = null) =>
        Build(template, world, parent, null, position, rotation);

    /// <summary>Creates the template's objects as a root of <paramref name="scene"/>.</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Scene scene) =>
        Build(template, scene.World, null, scene, null, null);

    /// <summary>
    /// Describes a live object and its children as a template: registered components only, field
    /// values that differ from a new component's, references to objects inside the tree as paths.
    /// </summary>
    public static ObjectTemplate Capture(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // The first argument moves down the tree in the recursion; the second stays, because
        // reference paths are counted from it.
        return CaptureObject(root, root);
    }

    /// <summary>
    /// Copies a live object and its children, named "{name}(Clone)", under <paramref name="parent"/>
    /// (the original's parent by default) with the original's local placement. Every component is
    /// copied with its template fields; references to objects inside the copied tree point to their
    /// copies, references outside it stay. As with a template, all fields are set before the first
    /// component of the copy is created.
    /// </summary>
    public static SceneObject Clone(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot clone destroyed object '{original.Name}'");
        }
        // A null parent means "beside the original", so cloning a child without a parent argument
        // gives it a sibling, not a root object.
        parent ??= original.Transform.Parent;
        // Maps each original to its copy. It must hold the whole tree before any field is copied,
        // because a reference may point to any object in it.
        var copies = new Dictionary<SceneObject, SceneObject>();
        // The copies with parents before children: Discard relies on the root being first.
        var built = new List<SceneObject>();
        // A scene is needed only for a root copy; below a parent the copy belongs to the scene of
        // that parent's root.
        Scene? scene = parent == null ? original.Scene : null;
        SceneObject root;
        try
        {
            root = CloneTree(original, parent, scene, copies, built);
            // Only the root gets the suffix. The children keep their names, so paths below the
            // root are the same in the copy as in the original.
            root.Name = original.Name + "(Clone)";
            // The first pass adds components to all copies before the second sets any field, so
            // that a reference to a component later in the tree finds its copy. The objects are
            // still building, so adding a component does not create it yet.
            foreach (var (source, copy) in copies)
            {
                for (int i = 0; i < source.ComponentCount; i++)
                {
                    Component from = source.GetComponentAt(i);
                    if (from.IsDestroyed)
                    {
                        continue;
                    }
                    Component to = copy.AddComponent(from.GetType());
                    to.Enabled = from.Enabled;
                }
            }
            foreach (var (source, copy) in copies)
            {
                // Counts only live components, since the first pass skipped destroyed ones. With
                // the source list A, destroyed B, C, the copy holds A, C: C is at i = 2 in the
                // source and at target = 1 in the copy.
                int target = 0;
                for (int i = 0; i < source.ComponentCount; i++)
                {
                    Component from = source.GetComponentAt(i);
                    if (from.IsDestroyed)
                    {
                        continue;
                    }
                    Component to = copy.GetComponentAt(target++);
                    foreach (TemplateMember member in MembersOf(from.GetType()).Values)
                    {
                        // A member whose getter throws is left out, and the copy keeps the value
                        // its constructor gave it.
                        if (member.TryGet(from, out object? value))
                        {
                            // References are redirected to the copied tree; other values are
                            // copied so that a later change to a list or record in one object does
                            // not show in the other.
                            member.Set(to, member.IsReference ? Remap(value, member, copies) : CopyValue(value, member));
                        }
                    }
                }
            }
        }
        catch
        {
            Discard(built);
            throw;
        }
        return Activate(root, built);
    }

    /// <summary>
    /// Copies one object and then its children, depth first, and records each in both collections.
    /// Components are not touched here: Clone adds them once the whole tree exists.
    /// </summary>
    static SceneObject CloneTree(SceneObject source, Transform? parent, Scene? scene,
        Dictionary<SceneObject, SceneObject> copies, List<SceneObject> built)
    {
        SceneObject copy = source.World.CreateObject(source.Name, parent, scene, building: true);
        built.Add(copy);
        copies.Add(source, copy);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        // Set while the copy has no components, so the refresh this starts has none to enable or
        // disable.
        copy.SetActive(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            // The scene is null for children because their parent decides it.
            CloneTree(source.Transform.GetChild(i).Object, copy.Transform, null, copies, built);
        }
        return copy;
    }

    /// <summary>
    /// Redirects a reference member. An array or list is rebuilt item by item as a new collection,
    /// so the copy never holds the original's own list; null items stay null.
    /// </summary>
    static object? Remap(object? value, TemplateMember member, Dictionary<SceneObject, SceneObject> copies)
    {
        if (value == null)
        {
            return null;
        }
        if (member.ElementType == null)
        {
            return RemapOne(value, copies);
        }
        var items = new List<object?>();
        foreach (object? item in (IList)value)
        {
            items.Add(RemapOne(item, copies));
        }
        return MakeCollection(member.Type, member.ElementType, items);
    }

    /// <summary>
    /// Gives the counterpart in the copied tree of one object, transform or component. What belongs
    /// to an object outside the tree, and null, comes back unchanged.
    /// </summary>
    static object? RemapOne(object? reference, Dictionary<SceneObject, SceneObject> copies)
    {
        switch (reference)
        {
            case SceneObject o:
                return copies.TryGetValue(o, out SceneObject? copy) ? copy : o;
            case Transform t:
                return copies.TryGetValue(t.Object, out SceneObject? copyOfOwner) ? copyOfOwner.Transform : t;
            // The condition sends a component whose owner was not copied to the default case,
            // which keeps the reference as it is.
            case Component c when copies.TryGetValue(c.Object, out SceneObject? copyOfObject):
                // The copy has the original's live components in the same order.
                int index = 0;
                // Counts the live components before the wanted one. For the list destroyed A, B, C
                // and a reference to C, only B is counted, so the index is 1, where C stands in
                // the copy.
                for (int i = 0; i < c.Object.ComponentCount && c.Object.GetComponentAt(i) != c; i++)
                {
                    if (!c.Object.GetComponentAt(i).IsDestroyed)
                    {
                        index++;
                    }
                }
                return copyOfObject.GetComponentAt(index);
            default:
                return reference;
        }
    }

    // Values nothing can change in place: a copy may hold the same one as its template and every other copy.
    // Materials are shared on purpose, as loaded ones are; a script that changes one clones it first.
    static bool IsShareable(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(Vector2)
        || type == typeof(Color) || type == typeof(Curve) || type == typeof(Gradient) || type == typeof(Sprite)
        || type == typeof(Material);

    /// <summary>A copy that shares nothing mutable with the original: plain values as they are, others through JSON.</summary>
    static object? CopyValue(object? value, TemplateMember member)
    {
        Type type = member.Type;
        // These are handed over as they are. The checks on the type look at the declared type of
        // the member, the last one at the value itself.
        if (value == null || type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
            || type == typeof(Vector2) || type == typeof(Color) || value is Curve or Gradient or Material)
        {
            return value;
        }
        // Writing and reading go through the same rules, including the field's own converter if it
        // has one, so the form written is one the reader knows. Lists, arrays and records come
        // back as new instances.
        return JsonSerializer.SerializeToElement(value, type, member.Values).Deserialize(type, member.Values);
    }

    static JsonSerializerOptions CreateValueOptions(bool skipReferences = false)
    {
        // Member names of nested records match in any case. NaN and the infinities, which JSON
        // numbers cannot express, are read and written as the strings "NaN", "Infinity" and
        // "-Infinity".
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new ColorJsonConverter());
        options.Converters.Add(new JsonStringEnumConverter());
        options.Converters.Add(new InlineTemplateConverter());
        // With this converter a path string standing where a record has an object reference is
        // skipped. Without it the serializer would try to build a scene object or component from
        // the path.
        if (skipReferences)
            options.Converters.Add(new SkippedReferenceConverterFactory());
        // Fills in the default type resolver and freezes the options. Converters can no longer be
        // added after this, so a variant has to start from a copy.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>
    /// Reads one object and its children recursively. The path is that of the parent and serves
    /// only error messages; it is empty for the root.
    /// </summary>
    static ObjectTemplate ReadObject(JsonElement element, string source, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Error(source, path, $"an object is a JSON object, not {element.ValueKind}");
        }
        var template = new ObjectTemplate();
        // The name is read before anything else because the messages for all later errors include
        // it.
        if (!element.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String)
        {
            throw Error(source, path, "every object needs a \"name\" string");
        }
        template.Name = name.GetString()!;
        // Error paths start with the root's own name, unlike reference paths: below "Car/Body" an
        // object "Tyre" is reported as "Car/Body/Tyre", while a reference to it is written
        // "Body/Tyre".
        string here = path.Length == 0 ? template.Name : path + "/" + template.Name;
        // Without this check a misspelt key, such as "postion", would be ignored and the object
        // would quietly keep its default.
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (Array.IndexOf(s_objectKeys, property.Name) < 0)
            {
                throw Error(source, here, $"unknown key \"{property.Name}\" (known: {string.Join(", ", s_objectKeys)})");
            }
        }
        // A missing key leaves the default of ObjectTemplate. A value of the wrong kind makes the
        // getters or converters throw, and the catch below adds the source and the object's path
        // to their message.
        try
        {
            if (element.TryGetProperty("tag", out JsonElement tag))
            {
                // GetString gives null only for a JSON null; for a number or another kind it
                // throws by itself.
                template.Tag = tag.GetString() ?? throw new FormatException("\"tag\" is a string");
            }
            if (element.TryGetProperty("layer", out JsonElement layer))
            {
                // A number is kept as text, so 3 becomes "3" and Layer holds one form for both
                // spellings. A fraction such as 1.5 fails here; range and name are checked by
                // ResolveLayer at build time, when a world is known.
                template.Layer = layer.ValueKind == JsonValueKind.Number
                    ? layer.GetInt32().ToString(CultureInfo.InvariantCulture)
                    : layer.GetString() ?? throw new FormatException("\"layer\" is a name or a number");
            }
            if (element.TryGetProperty("active", out JsonElement active))
            {
                template.Active = active.GetBoolean();
            }
            if (element.TryGetProperty("position", out JsonElement position))
            {
                template.Position = position.Deserialize<Vector2>(s_values);
            }
            if (element.TryGetProperty("rotation", out JsonElement rotation))
            {
                template.Rotation = rotation.GetSingle();
            }
            if (element.TryGetProperty("scale", out JsonElement scale))
            {
                template.Scale = scale.Deserialize<Vector2>(s_values);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
        {
            throw Error(source, here, e.Message, e);
        }
        // Components and children are read outside the try. Their errors already name the object
        // they belong to and are FormatExceptions, so the catch above would wrap them again at
        // every level.
        if (element.TryGetProperty("components", out JsonElement components))
        {
            foreach (JsonElement component in EnumerateArray(components, source, here, "components"))
            {
                template.Components.Add(ReadComponent(component, source, here));
            }
        }
        if (element.TryGetProperty("children", out JsonElement children))
        {
            foreach (JsonElement child in EnumerateArray(children, source, here, "children"))
            {
                template.Children.Add(ReadObject(child, source, here));
            }
        }
        return template;
    }

    /// <summary>
    /// Splits a component into its type, its enabled flag and its remaining keys. Neither the type
    /// name nor the field names are looked up here; CreateTree does that, so a template can be
    /// parsed before its component types are registered.
    /// </summary>
    static ComponentTemplate ReadComponent(JsonElement element, string source, string path)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String)
        {
            throw Error(source, path, "every component is an object with a \"type\" string");
        }
        var component = new ComponentTemplate(type.GetString()!);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            switch (property.Name)
            {
                case "type":
                    break;
                // The keys "type" and "enabled" belong to the template format, so a component
                // field with either name cannot be set from a template.
                case "enabled" when property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    component.Enabled = property.Value.GetBoolean();
                    break;
                case "enabled":
                    throw Error(source, path, $"\"enabled\" of {component.Type} is true or false");
                default:
                    // The clone keeps the value readable after the document is disposed. Order and
                    // duplicates are kept, and since the build sets fields in this order, the last
                    // of two equal keys wins.
                    component.Fields.Add(new(property.Name, property.Value.Clone()));
                    break;
            }
        }
        return component;
    }

    static JsonElement.ArrayEnumerator EnumerateArray(JsonElement element, string source, string path, string key)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Error(source, path, $"\"{key}\" is a JSON array");
        }
        return element.EnumerateArray();
    }

    /// <summary>A field holding a template (what a component spawns) is written in place as the template's own JSON object.</summary>
    sealed class InlineTemplateConverter : JsonConverter<ObjectTemplate>
    {
        public override ObjectTemplate Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using JsonDocument document = JsonDocument.ParseValue(ref reader);
            // The template's fields keep their JSON: a clone outlives the document.
            return ReadObject(document.RootElement.Clone(), "inline template", "");
        }

        /// <summary>
        /// The options passed in are not used: an inline template follows the same rules as a
        /// template file.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, ObjectTemplate value, JsonSerializerOptions options) => WriteObject(writer, value);
    }

    /// <summary>
    /// Leaves out each value equal to the default of ObjectTemplate, because ReadObject gives a
    /// missing key that same default. If a default changes there, the comparison here must change
    /// with it, or the value is lost between writing and reading.
    /// </summary>
    static void WriteObject(Utf8JsonWriter writer, ObjectTemplate template)
    {
        writer.WriteStartObject();
        writer.WriteString("name", template.Name);
        if (template.Tag != SceneObject.Untagged)
        {
            writer.WriteString("tag", template.Tag);
        }
        if (template.Layer != "0")
        {
            // Only plain digits count as an index: "5" is written as the number 5, while "-1" or
            // "Cars" stays a string. ResolveLayer draws the same line.
            if (int.TryParse(template.Layer, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            {
                writer.WriteNumber("layer", index);
            }
            else
            {
                writer.WriteString("layer", template.Layer);
            }
        }
        if (!template.Active)
        {
            writer.WriteBoolean("active", false);
        }
        if (template.Position != Vector2.Zero)
        {
            writer.WritePropertyName("position");
            JsonSerializer.Serialize(writer, template.Position, s_values);
        }
        if (template.Rotation != 0f)
        {
            writer.WriteNumber("rotation", template.Rotation);
        }
        if (template.Scale != Vector2.One)
        {
            writer.WritePropertyName("scale");
            JsonSerializer.Serialize(writer, template.Scale, s_values);
        }
        if (template.Components.Count > 0)
        {
            writer.WriteStartArray("components");
            foreach (ComponentTemplate component in template.Components)
            {
                writer.WriteStartObject();
                writer.WriteString("type", component.Type);
                if (!component.Enabled)
                {
                    writer.WriteBoolean("enabled", false);
                }
                // Field values are written as the JSON they hold, without conversion, so a
                // template can be written even when its component types are not registered.
                foreach (var (field, value) in component.Fields)
                {
                    writer.WritePropertyName(field);
                    value.WriteTo(writer);
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        if (template.Children.Count > 0)
        {
            writer.WriteStartArray("children");
            foreach (ObjectTemplate child in template.Children)
            {
                WriteObject(writer, child);
            }
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// The shared path of all Instantiate overloads. A null position or rotation keeps the
    /// template's own local value; a null scene and parent leave the choice of scene to the world.
    /// </summary>
    static SceneObject Build(ObjectTemplate template, World world, Transform? parent, Scene? scene, Vector2? position, float? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(world);
        var references = new List<PendingReference>();
        var built = new List<SceneObject>(CountObjects(template));
        SceneObject root;
        try
        {
            // The root's own name is passed as the path with which errors begin. References are
            // only collected in this call.
            root = CreateTree(template, world, parent, scene, template.Name, references, built);
            // World placement replaces the template's local one. It is set before activation, so
            // components already find the final position when they are created.
            if (position.HasValue)
            {
                root.Transform.Position = position.Value;
            }
            if (rotation.HasValue)
            {
                root.Transform.Rotation = rotation.Value;
            }
            // Paths can be followed only now: a component may name an object that comes later in
            // the template, or a component added after itself.
            foreach (PendingReference reference in references)
            {
                reference.Resolve(root);
            }
        }
        catch
        {
            Discard(built);
            throw;
        }
        // Outside the try, because Discard relies on no component having been created, and from
        // here on that no longer holds.
        return Activate(root, built);
    }

    /// <summary>
    /// Counts the object itself and everything below it: a root with two children, one of which has
    /// a child, gives 4. The number only sizes the list of built objects.
    /// </summary>
    static int CountObjects(ObjectTemplate template)
    {
        int count = 1;
        foreach (ObjectTemplate child in template.Children)
            count += CountObjects(child);
        return count;
    }

    /// <summary>Ends building: the tree's components are created and enabled, parents first.</summary>
    static SceneObject Activate(SceneObject root, List<SceneObject> built)
    {
        // Building must end on all objects before the first component is created. An object still
        // building reports itself inactive, so a component that searches its children while being
        // created would otherwise miss them.
        foreach (SceneObject o in built)
        {
            o.FinishBuilding();
        }
        root.RefreshBuiltTree();
        return root;
    }

    /// <summary>An array or list of <paramref name="type"/> holding <paramref name="items"/>.</summary>
    static object MakeCollection(Type type, Type elementType, List<object?> items)
    {
        // ElementType is set only for arrays and List<T>, so a type that is no array is a List<T>
        // and has a parameterless constructor.
        if (type.IsArray)
        {
            Array array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (object? item in items)
        {
            list.Add(item);
        }
        return list;
    }

    /// <summary>Takes a half-built tree out of its scene; no component was created yet, so no callback runs.</summary>
    static void Discard(List<SceneObject> built)
    {
        // Nothing was recorded when creating the root itself failed.
        if (built.Count == 0)
        {
            return;
        }
        // Only the root is linked to the outside, by its parent or by its scene; the rest hangs
        // below it and leaves with it. RootScene is null when the root was under a parent.
        built[0].Transform.DetachForDestroy();
        built[0].RootScene?.RemoveRoot(built[0]);
        // Each object is marked, not only the root, so that code still holding one sees it as
        // destroyed and cannot add components to it.
        foreach (SceneObject o in built)
        {
            o.MarkDestroyed();
        }
    }

    /// <summary>
    /// Creates one object with its components, then its children. Values are converted and set at
    /// once, while references go to the list for Build to resolve. An unknown type, field or layer
    /// throws, and Build then discards the objects recorded so far.
    /// </summary>
    static SceneObject CreateTree(ObjectTemplate template, World world, Transform? parent, Scene? scene, string path,
        List<PendingReference> references, List<SceneObject> built)
    {
        SceneObject created = world.CreateObject(template.Name, parent, scene, building: true);
        // Recorded before anything below can throw, so Discard knows about this object too.
        built.Add(created);
        created.ReserveComponents(template.Components.Count);
        created.Transform.ReserveChildren(template.Children.Count);
        created.Tag = template.Tag;
        created.Layer = ResolveLayer(world, template.Layer, path);
        created.SetActive(template.Active);
        created.Transform.LocalPosition = template.Position;
        created.Transform.LocalRotation = template.Rotation;
        created.Transform.LocalScale = template.Scale;
        foreach (ComponentTemplate componentTemplate in template.Components)
        {
            if (!ComponentTypes.TryGet(componentTemplate.Type, out Type type))
            {
                throw new FormatException($"Template object '{path}': no component type is registered as '{componentTemplate.Type}'");
            }
            Component component = created.AddComponent(type);
            component.Enabled = componentTemplate.Enabled;
            Dictionary<string, TemplateMember> members = MembersOf(type);
            List<KeyValuePair<string, JsonElement>> fields = componentTemplate.Fields;
            for (int fieldIndex = 0; fieldIndex < fields.Count; fieldIndex++)
            {
                (string field, JsonElement value) = fields[fieldIndex];
                // Field names of a component must match exactly, including case, unlike the
                // members of nested records.
                if (!members.TryGetValue(field, out TemplateMember? member))
                {
                    throw new FormatException($"Template object '{path}': component {componentTemplate.Type} has no template field '{field}'");
                }
                if (member.IsReference)
                {
                    // The JSON path waits with the component and member it is meant for; the
                    // object path goes along only for error messages.
                    references.Add(new PendingReference(component, member, value, path));
                    continue;
                }
                object?[]? shared = componentTemplate.SharedValues;
                // The length check covers a field added to the template after the array was made:
                // with an array of 3, a field at index 3 is converted for each copy. A null entry
                // only means that the value has to be converted.
                if (shared != null && fieldIndex < shared.Length && shared[fieldIndex] is { } known)
                {
                    member.Set(component, known);
                    continue;
                }
                object? converted;
                try
                {
                    // The reading rules leave references inside records empty; they differ from
                    // the writing rules only for members that have such references.
                    converted = member.ReadsEnumNames && TryReadEnumName(value, member.Type, out object? named)
                        ? named
                        : value.Deserialize(member.Type, member.ReadValues);
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
                {
                    throw new FormatException(
                        $"Template object '{path}': field '{field}' of {componentTemplate.Type} expects {member.Type.Name}, got {value.GetRawText()}", e);
                }
                if (converted != null && member.NestedReferences != null)
                {
                    // The record is set now and its references are filled in later. This works
                    // because such records are classes: the pending reference writes into the
                    // instance the component already holds. It also keeps these values out of the
                    // shared array, since each copy needs its own objects.
                    AddNestedReferences(converted, member, value, path, references);
                    member.Set(component, converted);
                    continue;
                }
                // Lists, arrays and records are converted again for each copy, because a script
                // changing one in place would otherwise change it for all copies. A null result is
                // not stored either.
                if (converted != null && IsShareable(member.Type))
                {
                    shared ??= componentTemplate.SharedValues = new object?[fields.Count];
                    if (fieldIndex < shared.Length)
                        shared[fieldIndex] = converted;
                }
                member.Set(component, converted);
            }
        }
        foreach (ObjectTemplate child in template.Children)
        {
            // The children get no scene, as the parent decides it.
            CreateTree(child, world, created.Transform, null, ChildPath(child, path), references, built);
        }
        return created;
    }

    // An enum value written as one of its declared names, as templates write them, read as the serializer's enum
    // reader reads that name, but without it: that reader is compiled anew for every enum type (some thirty
    // methods each), on the main thread when the first scene builds its arena. Anything else goes to the serializer.
    static bool TryReadEnumName(JsonElement value, Type type, [NotNullWhen(true)] out object? result)
    {
        result = null;
        // Only the exact name of one declared value is taken here. Other case, several flags such
        // as "A, B" or a number fail the test and go to the serializer, which decides whether they
        // are valid.
        if (value.ValueKind != JsonValueKind.String || value.GetString() is not { } name || !Enum.IsDefined(type, name))
        {
            return false;
        }
        result = Enum.Parse(type, name);
        return true;
    }

    // A copy's objects are named by the same paths as the last copy's: the string is made once, not per object per copy.
    static string ChildPath(ObjectTemplate child, string parentPath)
    {
        ObjectTemplate.PathMemo? memo = child.Path;
        // Comparing references is enough and cheaper than comparing text. The root's path is its
        // Name string and each level returns its stored one, so an unchanged tree yields the same
        // instances again. A renamed or moved object brings another string and gets a new path.
        if (memo != null && ReferenceEquals(memo.Parent, parentPath) && ReferenceEquals(memo.Name, child.Name))
            return memo.Path;
        memo = new ObjectTemplate.PathMemo(parentPath, child.Name, parentPath + "/" + child.Name);
        child.Path = memo;
        return memo.Path;
    }

    static int ResolveLayer(World world, string layer, string path)
    {
        // Text made only of digits is an index, so a layer whose name is all digits cannot be
        // reached by name. "7" gives 7 and "32" is refused; "-1" is looked up as a name. Negative
        // indices therefore cannot occur, and only the upper bound is checked.
        if (int.TryParse(layer, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            if (index >= LayerMask.LayerCount)
            {
                throw new FormatException($"Template object '{path}': layer {index} is not an index from 0 to 31");
            }
            return index;
        }
        index = world.Layers.IndexOf(layer);
        if (index < 0)
        {
            throw new FormatException($"Template object '{path}': no layer is named '{layer}'");
        }
        return index;
    }

    /// <summary>
    /// Captures one object and its children. The root stays the same through the recursion, as the
    /// start of all reference paths and as the limit for which references can be expressed.
    /// </summary>
    static ObjectTemplate CaptureObject(SceneObject node, SceneObject root)
    {
        var template = new ObjectTemplate
        {
            Name = node.Name,
            Tag = node.Tag,
            Layer = node.World.Layers.NameOf(node.Layer) ?? node.Layer.ToString(CultureInfo.InvariantCulture),
            Active = node.ActiveSelf,
            Position = node.Transform.LocalPosition,
            Rotation = node.Transform.LocalRotation,
            Scale = node.Transform.LocalScale,
        };
        for (int i = 0; i < node.ComponentCount; i++)
        {
            Component component = node.GetComponentAt(i);
            Type type = component.GetType();
            string? name = ComponentTypes.NameOf(type);
            // A type without a registered name is left out because a template could not name it
            // when read back.
            if (name == null || component.IsDestroyed)
            {
                continue;
            }
            var captured = new ComponentTemplate(name) { Enabled = component.Enabled };
            // A new component, never attached to an object, supplies the defaults. Comparing with
            // it keeps fields nobody changed out of the template, but it also runs the type's
            // constructor on each capture.
            object pristine = Activator.CreateInstance(type)!;
            foreach (TemplateMember member in MembersOf(type).Values)
            {
                if (!member.TryGet(component, out object? value))
                {
                    continue;
                }
                JsonElement json;
                if (member.IsReference)
                {
                    // A reference to an object outside the captured tree has no path from the
                    // root, so the whole field is left out.
                    if (!TryCaptureReference(value, root, out json))
                    {
                        continue;
                    }
                }
                else
                {
                    json = JsonSerializer.SerializeToElement(value, member.Type, member.Values);
                }
                // When the new component cannot supply the value, there is nothing to compare with
                // and the field is written.
                if (member.TryGet(pristine, out object? initial) && IsSameValue(member, initial, json, root))
                {
                    continue;
                }
                captured.Fields.Add(new(member.Name, json));
            }
            template.Components.Add(captured);
        }
        for (int i = 0; i < node.Transform.ChildCount; i++)
        {
            template.Children.Add(CaptureObject(node.Transform.GetChild(i).Object, root));
        }
        return template;
    }

    /// <summary>
    /// Compares the two values as JSON text, so lists and records count as equal by content and not
    /// by instance. Two null references both give null and match, which leaves the field out.
    /// </summary>
    static bool IsSameValue(TemplateMember member, object? initial, JsonElement captured, SceneObject root)
    {
        JsonElement initialJson;
        if (member.IsReference)
        {
            if (!TryCaptureReference(initial, root, out initialJson))
            {
                return false;
            }
        }
        else
        {
            initialJson = JsonSerializer.SerializeToElement(initial, member.Type, member.Values);
        }
        return initialJson.GetRawText() == captured.GetRawText();
    }

    /// <summary>
    /// Turns a reference into JSON: null stays null, a list becomes an array of paths, a single
    /// reference becomes one path. The result is false when a path cannot be given.
    /// </summary>
    static bool TryCaptureReference(object? value, SceneObject root, out JsonElement json)
    {
        json = default;
        if (value == null)
        {
            json = JsonSerializer.SerializeToElement<string?>(null);
            return true;
        }
        if (value is IList list)
        {
            var paths = new List<string?>(list.Count);
            foreach (object? item in list)
            {
                if (item == null)
                {
                    paths.Add(null);
                }
                else if (PathOf(item, root) is { } path)
                {
                    paths.Add(path);
                }
                else
                {
                    // One item outside the tree gives up the whole list; dropping just that item
                    // would shift the positions of those after it.
                    return false;
                }
            }
            json = JsonSerializer.SerializeToElement(paths);
            return true;
        }
        if (PathOf(value, root) is { } single)
        {
            json = JsonSerializer.SerializeToElement(single);
            return true;
        }
        return false;
    }

    /// <summary>The path of a referenced object from the root, or null when it lies outside the tree.</summary>
    static string? PathOf(object reference, SceneObject root)
    {
        // A component is reduced to its owner. Which of several components was meant is not
        // recorded; ResolveOne takes the first one that fits the field's type.
        SceneObject target = reference switch
        {
            SceneObject o => o,
            Transform t => t.Object,
            Component c => c.Object,
            _ => throw new InvalidOperationException($"{reference.GetType().Name} is not an object reference"),
        };
        if (target == root)
        {
            return ".";
        }
        var names = new List<string>();
        // Climbs from the target and collects names until it meets the root. For Tyre under Body
        // under the root Car it collects Tyre, Body and, reversed, gives "Body/Tyre"; the root's
        // name is not part of it. Reaching the top without meeting the root means the target is
        // outside.
        for (Transform? t = target.Transform; t != null; t = t.Parent)
        {
            if (t == root.Transform)
            {
                names.Reverse();
                return string.Join('/', names);
            }
            names.Add(t.Object.Name);
        }
        return null;
    }

    // A record (or each record of a list) whose fields name objects of the tree: each named field waits for the tree.
    static void AddNestedReferences(object converted, TemplateMember member, JsonElement value, string path, List<PendingReference> references)
    {
        if (member.ElementType == null)
        {
            AddRecordReferences(converted, member.NestedReferences!, value, path, references);
            return;
        }
        // A field's own converter may read a list from some other JSON form; then there are no
        // items to pair with the records.
        if (value.ValueKind != JsonValueKind.Array || converted is not System.Collections.IList items)
            return;
        // JSON items and converted records are matched by position. The index moves on for a null
        // record too, so in [null, {...}] the second item still meets the second record.
        int index = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (index < items.Count && items[index] is { } record)
                AddRecordReferences(record, member.NestedReferences!, item, path, references);
            index++;
        }
    }

    static void AddRecordReferences(object record, Dictionary<string, TemplateMember> fields, JsonElement value, string path, List<PendingReference> references)
    {
        if (value.ValueKind != JsonValueKind.Object)
            return;
        foreach (JsonProperty property in value.EnumerateObject())
        {
            foreach ((string name, TemplateMember field) in fields)
            {
                // The serializer matches record members in any case, so the references must too;
                // otherwise "Target" written as "target" would stay empty without an error.
                if (string.Equals(name, property.Name, StringComparison.OrdinalIgnoreCase))
                    references.Add(new PendingReference(record, field, property.Value, path));
            }
        }
    }

    static Dictionary<string, TemplateMember> MembersOf(Type type) => s_members.GetOrAdd(type, FindMembers);

    static Dictionary<string, TemplateMember> FindMembers(Type type)
    {
        var members = new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
        // Walks from the type itself up to, but not including, Component, so what Component
        // declares is no template field. Each level is asked separately because reflection on a
        // derived type does not return private fields of its bases. TryAdd keeps the most derived
        // member when a name occurs twice.
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (FieldInfo field in t.GetFields(flags))
            {
                // Read-only fields, the hidden fields behind automatic properties, and delegates
                // are left out, even when they are marked as template fields.
                bool wanted = (field.IsPublic || field.IsDefined(typeof(TemplateFieldAttribute)))
                    && !field.IsInitOnly && !field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))
                    && !typeof(Delegate).IsAssignableFrom(field.FieldType);
                if (wanted)
                {
                    members.TryAdd(field.Name, new TemplateMember(field.Name, field.FieldType, field, null));
                }
            }
            foreach (PropertyInfo property in t.GetProperties(flags))
            {
                // Both accessors must be public, so a property with a private setter is not a
                // template field; indexers are excluded because they need an argument.
                bool wanted = property.GetMethod is { IsPublic: true } && property.SetMethod is { IsPublic: true }
                    && property.GetIndexParameters().Length == 0 && !typeof(Delegate).IsAssignableFrom(property.PropertyType);
                if (wanted)
                {
                    members.TryAdd(property.Name, new TemplateMember(property.Name, property.PropertyType, null, property));
                }
            }
        }
        return members;
    }

    static FormatException Error(string source, string path, string message, Exception? inner = null) =>
        new(path.Length == 0 ? $"Template '{source}': {message}" : $"Template '{source}', object '{path}': {message}", inner);

    /// <summary>
    /// One settable field or property of a component or nested record, with all that is derived
    /// from its type worked out once: whether it is a reference, what its items are, and which
    /// rules read and write it.
    /// </summary>
    sealed class TemplateMember
    {
        /// <summary>
        /// One of these two is set and the other is null; Set and TryGet choose by that.
        /// </summary>
        readonly FieldInfo? _field;
        readonly PropertyInfo? _property;

        public TemplateMember(string name, Type type, FieldInfo? field, PropertyInfo? property)
        {
            Name = name;
            Type = type;
            _field = field;
            _property = property;
            // For Wheel[] and List<Wheel> this is Wheel. Other collection types give null and are
            // treated as single values.
            ElementType = type.IsArray ? type.GetElementType()
                : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
                : null;
            IsReference = IsObjectReference(type) || (ElementType != null && IsObjectReference(ElementType));
            // Skipped for references, which also ends the recursion: the members made for a
            // record's reference fields are references themselves and look no further.
            if (!IsReference)
                NestedReferences = ReferenceFieldsOf(ElementType ?? type);
            Values = s_values;
            ReadValues = NestedReferences != null ? s_valuesWithoutReferences : s_values;
            ReadsEnumNames = type.IsEnum;
            // Only fields are checked for a converter of their own, not properties.
            if (field != null && field.IsDefined(typeof(JsonConverterAttribute)) && field.GetCustomAttribute<JsonConverterAttribute>() is { } own)
            {
                // The attribute may build the converter itself; by default it returns null, and
                // the converter is then made from the type it names, which needs a parameterless
                // constructor.
                JsonConverter converter = own.CreateConverter(type)
                    ?? (JsonConverter)Activator.CreateInstance(own.ConverterType ?? throw new InvalidOperationException(
                        $"Field {field.DeclaringType?.Name}.{name}: its [JsonConverter] names no converter type"))!;
                Values = WithConverter(s_values, converter);
                ReadValues = NestedReferences != null ? WithConverter(s_valuesWithoutReferences, converter) : Values;
                // The shortcut for enum names would bypass the field's own converter.
                ReadsEnumNames = false;
            }
        }

        /// <summary>
        /// A copy made from frozen options can be changed again. The converter goes to the front
        /// because the serializer takes the first one that accepts a type.
        /// </summary>
        static JsonSerializerOptions WithConverter(JsonSerializerOptions rules, JsonConverter converter)
        {
            var options = new JsonSerializerOptions(rules);
            options.Converters.Insert(0, converter);
            options.MakeReadOnly(populateMissingResolver: true);
            return options;
        }

        /// <summary>
        /// The rules the member's values are written and copied with: the template value rules, with the
        /// field's own <see cref="JsonConverterAttribute"/> first when it has one.
        /// </summary>
        public JsonSerializerOptions Values { get; }

        /// <summary>The rules a template's value is read with: as <see cref="Values"/>, records' object references left for the reference pass.</summary>
        public JsonSerializerOptions ReadValues { get; }

        /// <summary>An enum field under the template rules, whose declared names are read without the serializer.</summary>
        public bool ReadsEnumNames { get; }

        // A record's list of objects of the tree (a list of emitters, say) waits for the tree like a single one.
        static Type ListItemType(Type type) =>
            type.IsArray ? type.GetElementType()!
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : typeof(void);

        /// <summary>The fields of a nested record type that name objects of the tree, or null when it has none.</summary>
        public Dictionary<string, TemplateMember>? NestedReferences { get; }

        /// <summary>
        /// Looks at the public fields of the record and its base classes, but not into records
        /// within it.
        /// </summary>
        static Dictionary<string, TemplateMember>? ReferenceFieldsOf(Type record)
        {
            // Structs are excluded because references are written into the record after the
            // component received it, and a struct would have been copied by then. Types from
            // System namespaces, lists among them, are not treated as records.
            if (!record.IsClass || record == typeof(string) || record.IsArray || typeof(Component).IsAssignableFrom(record)
                || record.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
                return null;
            Dictionary<string, TemplateMember>? found = null;
            foreach (FieldInfo field in record.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (field.IsInitOnly || !(IsObjectReference(field.FieldType) || IsObjectReference(ListItemType(field.FieldType))))
                    continue;
                found ??= new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
                found.Add(field.Name, new TemplateMember(field.Name, field.FieldType, field, null));
            }
            return found;
        }

        public string Name { get; }

        public Type Type { get; }

        /// <summary>The item type of an array or list field, else null.</summary>
        public Type? ElementType { get; }

        public bool IsReference { get; }

        public void Set(object target, object? value)
        {
            if (_field != null)
            {
                _field.SetValue(target, value);
            }
            else
            {
                _property!.SetValue(target, value);
            }
        }

        public bool TryGet(object target, out object? value)
        {
            try
            {
                value = _field != null ? _field.GetValue(target) : _property!.GetValue(target);
                return true;
            }
            catch (TargetInvocationException)
            {
                // A property that needs an attached, live component cannot be read on a pristine one.
                value = null;
                return false;
            }
        }

        /// <summary>
        /// The same three kinds that SkippedReferenceConverterFactory accepts. The two must agree:
        /// a kind known only here would have its path handed to the serializer as a value.
        /// </summary>
        static bool IsObjectReference(Type type) =>
            type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);
    }

    /// <summary>
    /// A reference waiting for the finished tree. Its target is a component or, for a nested
    /// reference, the record that holds the field.
    /// </summary>
    sealed class PendingReference(object component, TemplateMember member, JsonElement value, string path)
    {
        public void Resolve(SceneObject root)
        {
            if (member.ElementType == null)
            {
                member.Set(component, ResolveOne(root, value, member.Type));
                return;
            }
            // A list field needs a JSON array even for a single path. Null is accepted only for
            // items, not for the list itself.
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Fail($"expects a list of paths, got {value.GetRawText()}");
            }
            var items = new List<object?>();
            foreach (JsonElement item in value.EnumerateArray())
            {
                items.Add(ResolveOne(root, item, member.ElementType));
            }
            member.Set(component, MakeCollection(member.Type, member.ElementType, items));
        }

        object? ResolveOne(SceneObject root, JsonElement element, Type type)
        {
            if (element.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            if (element.ValueKind != JsonValueKind.String)
            {
                throw Fail($"expects a path from the template's root, got {element.GetRawText()}");
            }
            string targetPath = element.GetString()!;
            // The path is followed from the root of the built tree and not from the object that
            // holds the reference, so "Body/Tyre" means the same wherever it is written. An empty
            // string stands for the root, like ".".
            SceneObject? target = targetPath is "." or "" ? root : root.Transform.Find(targetPath)?.Object;
            if (target == null)
            {
                throw Fail($"names '{targetPath}', which is not in the template");
            }
            if (type == typeof(SceneObject))
            {
                return target;
            }
            if (type == typeof(Transform))
            {
                return target.Transform;
            }
            // Takes the first component the field can hold, so a field of a base type also accepts
            // a derived component.
            for (int i = 0; i < target.ComponentCount; i++)
            {
                if (type.IsInstanceOfType(target.GetComponentAt(i)))
                {
                    return target.GetComponentAt(i);
                }
            }
            throw Fail($"names '{targetPath}', which has no {type.Name}");
        }

        FormatException Fail(string message) =>
            new($"Template object '{path}': field '{member.Name}' of {component.GetType().Name} {message}");
    }
}

/// <summary>Reads a vector as [x, y] or {"x": .., "y": ..}; writes [x, y].</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A converter is called with the reader on the first token of its value and must leave it
        // on the last one, here the closing bracket.
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            reader.Read();
            float x = reader.GetSingle();
            reader.Read();
            float y = reader.GetSingle();
            reader.Read();
            // Refuses a third number, as in [1, 2, 3]. A single one, as in [1], fails earlier,
            // when GetSingle meets the end of the array.
            if (reader.TokenType != JsonTokenType.EndArray)
            {
                throw new JsonException("A vector is [x, y]");
            }
            return new Vector2(x, y);
        }
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            // A coordinate left out is 0, so {"x": 3} gives (3, 0).
            float x = 0, y = 0;
            // The loop ends on the closing brace, the last token of the value.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? name = reader.GetString();
                reader.Read();
                if (string.Equals(name, "x", StringComparison.OrdinalIgnoreCase))
                {
                    x = reader.GetSingle();
                }
                else if (string.Equals(name, "y", StringComparison.OrdinalIgnoreCase))
                {
                    y = reader.GetSingle();
                }
                else
                {
                    throw new JsonException($"A vector has no member '{name}'");
                }
            }
            return new Vector2(x, y);
        }
        throw new JsonException($"A vector is [x, y], not {reader.TokenType}");
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}

/// <summary>Reads a colour as "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)] in 0..1; writes the hex form when it is exact.</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            try
            {
                return Color.Parse(reader.GetString()!);
            }
            catch (FormatException e)
            {
                // Passed on as a JsonException, the error the callers of the serializer here
                // expect for a bad value.
                throw new JsonException(e.Message, e);
            }
        }
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"A colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], not {reader.TokenType}");
        }
        Span<float> channels = stackalloc float[4];
        // Alpha is opaque unless a fourth number replaces it: [0.5, 0, 0] gives alpha 1.
        channels[3] = 1f;
        int count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Checked before the write, so a fifth number gives this message instead of running
            // past the end of the span.
            if (count == 4)
            {
                throw new JsonException("A colour has at most four channels");
            }
            channels[count++] = reader.GetSingle();
        }
        if (count < 3)
        {
            throw new JsonException("A colour has at least three channels");
        }
        return new Color(channels[0], channels[1], channels[2], channels[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // The hex form holds 8 bits per channel, so it is used only when no channel would change
        // by it; otherwise the exact numbers are written.
        if (IsByte(value.R) && IsByte(value.G) && IsByte(value.B) && IsByte(value.A))
        {
            writer.WriteStringValue(value.ToString());
            return;
        }
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }

    /// <summary>
    /// True when the channel is a whole number of 255ths. For 0.2, times 255 is 51, and 51 / 255 is
    /// 0.2 again. For 0.5 the product 127.5 rounds to 128, and 128 / 255 is about 0.502, so it does
    /// not pass.
    /// </summary>
    static bool IsByte(float channel) => channel is >= 0f and <= 1f && MathF.Round(channel * 255f) / 255f == channel;
}

/// <summary>Reads an object reference of a nested record as empty, leaving the path for the reference pass.</summary>
internal sealed class SkippedReferenceConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert == typeof(SceneObject) || typeToConvert == typeof(Transform) || typeof(Component).IsAssignableFrom(typeToConvert);

    /// <summary>
    /// The serializer needs a converter for the exact type, and component types are known only at
    /// run time, so the generic one is closed over the type by reflection.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Skipped<>).MakeGenericType(typeToConvert))!;

    sealed class Skipped<T> : JsonConverter<T> where T : class
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Moves past an array or object to its last token; on a string or another simple value
            // the reader is already there.
            reader.Skip();
            return null;
        }

        /// <summary>
        /// The base class requires a writer, but the options with this converter are used only for
        /// reading template values.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteNullValue();
    }
}
