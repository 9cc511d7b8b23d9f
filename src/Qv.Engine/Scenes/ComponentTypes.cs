using System.Reflection;

namespace Qv.Engine.Scenes;

/// <summary>
/// The component types that templates name, by type name. The engine's own public components are
/// registered from the start; the game registers its assembly once at start-up
/// (<see cref="RegisterAssembly"/>). An assembly's types are known by their full names and, when no
/// other type took it first, by their class names. Names are compared exactly.
/// </summary>
public static class ComponentTypes
{
    static readonly object s_gate = new();
    static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> s_byType = new();

    static ComponentTypes()
    {
        RegisterAssembly(typeof(Component).Assembly);
    }

    /// <summary>Registers <typeparamref name="T"/> under <paramref name="name"/> (its class name by default).</summary>
    public static void Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
        {
            throw new ArgumentException($"Type {type.FullName} is not a concrete component type with a parameterless constructor", nameof(type));
        }
        name ??= type.Name;
        lock (s_gate)
        {
            if (s_byName.TryGetValue(name, out Type? existing))
            {
                if (existing == type)
                {
                    return;
                }
                throw new InvalidOperationException($"Component name '{name}' already names {existing.FullName}; cannot also name {type.FullName}");
            }
            s_byName.Add(name, type);
            s_byType.TryAdd(type, name);
        }
    }

    /// <summary>
    /// Registers every public concrete component type of <paramref name="assembly"/> by its full and its
    /// class name. Once a process, as the registrations are: a later call for the same assembly (a host
    /// may register it on a worker while its window opens) waits for the first one to end.
    /// </summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        _ = s_registered.GetOrAdd(assembly, static a => new Lazy<bool>(() =>
        {
            Scan(a);
            return true;
        })).Value;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Lazy<bool>> s_registered = new();

    static void Scan(Assembly assembly)
    {
        foreach (Type type in assembly.GetExportedTypes())
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition
                || type.GetConstructor(Type.EmptyTypes) == null)
            {
                continue;
            }
            lock (s_gate)
            {
                if (!s_byName.TryGetValue(type.Name, out Type? existing))
                {
                    s_byName.Add(type.Name, type);
                    s_byType.TryAdd(type, type.Name);
                }
                else if (existing != type)
                {
                    Log.Warning($"#ComponentTypes - '{type.Name}' already names {existing.FullName}; templates name {type.FullName} by its full name");
                }
            }
            Register(type, type.FullName);
        }
    }

    public static bool TryGet(string name, out Type type)
    {
        lock (s_gate)
        {
            return s_byName.TryGetValue(name, out type!);
        }
    }

    /// <summary>The first name a type was registered under (the one captures write), or null.</summary>
    public static string? NameOf(Type type)
    {
        lock (s_gate)
        {
            return s_byType.TryGetValue(type, out string? name) ? name : null;
        }
    }
}
