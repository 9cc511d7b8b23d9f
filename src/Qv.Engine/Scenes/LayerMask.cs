namespace Qv.Engine.Scenes;

/// <summary>A set of layers (0 to 31) as a bit mask, as ray casts, overlaps and cameras take it.</summary>
public readonly record struct LayerMask(uint Bits)
{
    public const int LayerCount = 32;

    public static LayerMask None => new(0u);

    public static LayerMask All => new(uint.MaxValue);

    public static LayerMask Of(int layer)
    {
        CheckLayer(layer);
        return new LayerMask(1u << layer);
    }

    public bool Contains(int layer) => layer is >= 0 and < LayerCount && (Bits & (1u << layer)) != 0;

    public LayerMask With(int layer) => new(Bits | Of(layer).Bits);

    public LayerMask Without(int layer) => new(Bits & ~Of(layer).Bits);

    internal static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is an index from 0 to 31");
        }
    }
}
