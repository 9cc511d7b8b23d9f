namespace Qv.Engine.Physics;

/// <summary>
/// Which of the 32 layers collide with which. Symmetric: allowing (a, b) allows (b, a). Every
/// pair collides until the game says otherwise. Queries do not read it; they take a layer mask.
/// </summary>
public sealed class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _rows = new uint[LayerCount];

    public LayerCollisionMatrix()
    {
        Array.Fill(_rows, uint.MaxValue);
    }

    /// <summary>Raised after any change, so the world can refilter its colliders.</summary>
    internal event Action? Changed;

    public bool Collides(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_rows[layerA] & (1u << layerB)) != 0;
    }

    public void SetCollides(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            _rows[layerA] |= 1u << layerB;
            _rows[layerB] |= 1u << layerA;
        }
        else
        {
            _rows[layerA] &= ~(1u << layerB);
            _rows[layerB] &= ~(1u << layerA);
        }
        Changed?.Invoke();
    }

    /// <summary>The mask of layers that layer <paramref name="layer"/> collides with.</summary>
    public uint MaskOf(int layer)
    {
        CheckLayer(layer);
        return _rows[layer];
    }

    internal static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"A layer is an index from 0 to {LayerCount - 1}");
    }
}
