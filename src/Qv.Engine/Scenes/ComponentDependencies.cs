using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Qv.Engine.Scenes;

/// <summary>
/// What a world hands to its components' <see cref="DependencyAttribute"/> fields when they are
/// created. The composition root says where each type comes from (<see cref="Provide{T}"/>); the
/// fields of a component type are found once per process and set through compiled setters, so a
/// component's creation costs one table lookup, and nothing is looked up again while it runs.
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
            field.Set(component, value);
        }
    }

    // The fields of the type and its base types, found and compiled once a type.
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
                (found ??= new()).Add(new Field(info.FieldType, attribute.Optional, info.Name, CompileSetter(info)));
            }
        }
        return found?.ToArray() ?? [];
    }

    // Emitted directly rather than through an expression tree: the expression compiler's first use cost the
    // first scene's first frame about 6 ms of loading and compiling on the main thread.
    static Action<Component, object?> CompileSetter(FieldInfo info)
    {
        var method = new DynamicMethod($"Set{info.DeclaringType!.Name}.{info.Name}", typeof(void),
            [typeof(Component), typeof(object)], typeof(ComponentDependencies).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, info.DeclaringType);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, info.FieldType);
        il.Emit(OpCodes.Stfld, info);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, object?>>();
    }

    readonly record struct Field(Type Type, bool Optional, string Name, Action<Component, object?> Set);
}
