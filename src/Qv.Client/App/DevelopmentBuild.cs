using System.Collections;
using Qv.Shared.Values;

namespace Qv.Client.App;

/// <summary>Whether development-only controls (debug keys, test buttons) answer: on in debug builds, off in release builds.</summary>
public static class DevelopmentBuild
{
#if DEBUG
    static readonly Qv.Engine.StateSlot<bool> s_enabled = new(() => true);
#else
    static readonly Qv.Engine.StateSlot<bool> s_enabled = new(() => false);
#endif
    static readonly Qv.Engine.StateSlot<bool> s_developerStart = new();

    public static bool Enabled
    {
        get => s_enabled.Value;
        set => s_enabled.Value = value;
    }

    /// <summary>
    /// The game was started as a developer's (the desktop's <c>--developer</c>): the debug tools are
    /// attached, and the offline deployment's in-process server counts this device's player as a developer.
    /// </summary>
    public static bool DeveloperStart
    {
        get => s_developerStart.Value;
        set => s_developerStart.Value = value;
    }

    /// <summary>The developer list of an offline server in a developer start: it holds every player, and this device has only its own.</summary>
    public static IReadOnlySet<EntityId> EveryPlayer { get; } = new EveryPlayerSet();

    sealed class EveryPlayerSet : IReadOnlySet<EntityId>
    {
        public int Count => 0;
        public bool Contains(EntityId item) => true;
        public IEnumerator<EntityId> GetEnumerator() => Enumerable.Empty<EntityId>().GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
        public bool IsProperSubsetOf(IEnumerable<EntityId> other) => false;
        public bool IsProperSupersetOf(IEnumerable<EntityId> other) => true;
        public bool IsSubsetOf(IEnumerable<EntityId> other) => false;
        public bool IsSupersetOf(IEnumerable<EntityId> other) => true;
        public bool Overlaps(IEnumerable<EntityId> other) => other.Any();
        public bool SetEquals(IEnumerable<EntityId> other) => false;
    }
}
