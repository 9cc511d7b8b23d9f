using System.Reflection;

namespace Qv.Engine.Time;

/// <summary>
/// The track types that sequence files name, by class name. The engine's tracks are known from the
/// start; the game registers its assembly once at start-up.
/// </summary>
public static class SequenceTypes
{
    static readonly object s_gate = new();
    static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);

    static SequenceTypes() => RegisterAssembly(typeof(SequenceTrack).Assembly);

    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (s_gate)
        {
            foreach (Type type in assembly.GetTypes())
            {
                if (type.IsSubclassOf(typeof(SequenceTrack)) && !type.IsAbstract && type.IsPublic
                    && type.GetConstructor(Type.EmptyTypes) != null)
                    s_byName.TryAdd(type.Name, type);
            }
        }
    }

    public static Type? Find(string name)
    {
        lock (s_gate)
            return s_byName.GetValueOrDefault(name);
    }
}
