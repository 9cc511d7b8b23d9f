using Qv.Shared.Values;

namespace Qv.Backend.Session;

/// <summary>The kinds of entity the server keeps.</summary>
public static class EntityKinds
{
    public static readonly EntityKind Player = new(1);
    public static readonly EntityKind Guild = new(2);
}
