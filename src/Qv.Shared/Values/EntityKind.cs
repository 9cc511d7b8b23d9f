namespace Qv.Shared.Values;

/// <summary>The kind of an entity (player, crew, ...), the top 6 bits of an <see cref="EntityId"/>.</summary>
public readonly record struct EntityKind(int Value)
{
    public const int MaxValue = 63;

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
