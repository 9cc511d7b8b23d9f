using System.Reflection;
using System.Text.Json;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Content;

/// <summary>
/// Takes out of an arena template, once when it is loaded, the pieces this build cannot make: a
/// component of a type that is not registered, and an enumeration value (a spawnable key, a
/// sudden-death kind) that names no member. Each is logged once with the template and the name,
/// and the rest of the arena still builds, so the match starts without that piece.
/// </summary>
public static class ArenaTemplateCheck
{
    /// <summary>Cleans <paramref name="template"/> in place; returns how many pieces were taken out.</summary>
    public static int Clean(ObjectTemplate template, string source)
    {
        ArgumentNullException.ThrowIfNull(template);
        var logged = new HashSet<string>(StringComparer.Ordinal);
        return CleanObject(template, source, logged);
    }

    static int CleanObject(ObjectTemplate node, string source, HashSet<string> logged)
    {
        int removed = 0;
        for (int i = node.Components.Count - 1; i >= 0; i--)
        {
            ComponentTemplate component = node.Components[i];
            if (!ComponentTypes.TryGet(component.Type, out Type type))
            {
                Report(source, "component", component.Type, logged);
                node.Components.RemoveAt(i);
                removed++;
                continue;
            }
            removed += CleanFields(component, type, source, logged);
        }
        foreach (ObjectTemplate child in node.Children)
            removed += CleanObject(child, source, logged);
        return removed;
    }

    static int CleanFields(ComponentTemplate component, Type type, string source, HashSet<string> logged)
    {
        int removed = 0;
        List<KeyValuePair<string, JsonElement>> fields = component.Fields;
        for (int i = fields.Count - 1; i >= 0; i--)
        {
            (string name, JsonElement value) = fields[i];
            if (MemberType(type, name) is not { } memberType)
                continue;
            Type? enumType = EnumOf(memberType, out bool many);
            if (enumType == null)
                continue;
            if (!many)
            {
                if (value.ValueKind == JsonValueKind.String && !IsMember(enumType, value.GetString()))
                {
                    Report(source, enumType.Name, value.GetString() ?? "", logged);
                    fields.RemoveAt(i);
                    removed++;
                }
                continue;
            }
            if (value.ValueKind != JsonValueKind.Array)
                continue;
            var kept = new List<JsonElement>();
            foreach (JsonElement item in value.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String && !IsMember(enumType, item.GetString()))
                {
                    Report(source, enumType.Name, item.GetString() ?? "", logged);
                    removed++;
                    continue;
                }
                kept.Add(item);
            }
            if (kept.Count != value.GetArrayLength())
                fields[i] = new KeyValuePair<string, JsonElement>(name, JsonSerializer.SerializeToElement(kept));
        }
        return removed;
    }

    static void Report(string source, string what, string name, HashSet<string> logged)
    {
        if (logged.Add(what + "/" + name))
            Log.Error("#ArenaTemplateCheck - " + source + ": unknown " + what + " '" + name + "' left out");
    }

    static bool IsMember(Type enumType, string? name) => name != null && Enum.TryParse(enumType, name, ignoreCase: false, out _);

    static Type? EnumOf(Type type, out bool many)
    {
        many = false;
        if (type.IsEnum)
            return type;
        Type? element = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        many = element is { IsEnum: true };
        return many ? element : null;
    }

    // The member a template field sets: a public (or template-marked) field or a public property, on the type or a base.
    static Type? MemberType(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            if (t.GetField(name, flags) is { } field)
                return field.FieldType;
            if (t.GetProperty(name, flags) is { } property)
                return property.PropertyType;
        }
        return null;
    }
}
