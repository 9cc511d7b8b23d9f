using System.Collections.Concurrent;
using System.Reflection;

namespace Qv.Engine.Scenes;

/// <summary>
/// What a world hands to its components' <see cref="DependencyAttribute"/> fields when they are
/// created. The composition root says where each type comes from (<see cref="Provide{T}"/>); the
/// fields of a component type are found once per process, so a component's creation costs one table
/// lookup and a field write per dependency, and nothing is looked up again while it runs.
/// </summary>
public sealed class ComponentDependencies
{
    static readonly ConcurrentDictionary<Type, Field[]> s_fields = new();

    readonly Dictionary<Type, Func<object?>> _sources = new();

    /// <summary>Where a field of type <typeparamref name="T"/> takes its value from; null when none runs.</summary>
    public void Provide<T>(Func<T?> source) where T : class
    {
        ArgumentNullException.ThrowIfNull(source);
        _sources[typeof(T)] = source;
    }

    /// <summary>Fills the dependency fields of <paramref name="component"/>; a required one with nothing to give throws.</summary>
    internal void Fill(Component component) => Fill(component, strict: true);

    /// <summary>
    /// Fills the fields with what runs now and leaves the rest null, for a component attached to an object
    /// that is not active yet: its owner may call it before it is created, and it must find the managers
    /// that run then. Its creation fills them again, strictly.
    /// </summary>
    internal void FillAvailable(Component component) => Fill(component, strict: false);

    void Fill(Component component, bool strict)
    {
        Field[] fields = s_fields.GetOrAdd(component.GetType(), FindFields);
        for (int i = 0; i < fields.Length; i++)
        {
            Field field = fields[i];
            object? value = _sources.TryGetValue(field.Type, out Func<object?>? source) ? source() : null;
            if (value == null && strict && !field.Optional)
            {
                throw new InvalidOperationException(
                    $"#{component.GetType().Name} - Needs a {field.Type.Name} (its field {field.Name}) and none runs: "
                    + "the game makes its managers before it loads what uses them");
            }
            field.Info.SetValue(component, value);
        }
    }

    // The fields of the type and its base types, found once a type. They are set through reflection, which
    // writes a reference field without compiling anything: an emitted setter cost a compile per field on the
    // first scene's first frame, for writes made a few times a round.
    static Field[] FindFields(Type type)
    {
        List<Field>? found = null;
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo info in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (info.GetCustomAttribute<DependencyAttribute>() is not { } attribute)
                    continue;
                if (info.IsInitOnly || info.FieldType.IsValueType)
                {
                    throw new InvalidOperationException(
                        $"#{type.Name} - Dependency field {info.Name} must be a writable field of a reference type");
                }
                (found ??= new()).Add(new Field(info.FieldType, attribute.Optional, info.Name, info));
            }
        }
        return found?.ToArray() ?? [];
    }

    sealed record Field(Type Type, bool Optional, string Name, FieldInfo Info);
}
