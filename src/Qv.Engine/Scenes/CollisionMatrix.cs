namespace Qv.Engine.Scenes;

/// <summary>
/// Which layers collide with which. The game supplies it (its named layers live in the client); the
/// physics system reads it. Symmetric; every pair collides until told otherwise.
/// </summary>
public sealed class CollisionMatrix
{
    readonly uint[] _rows = new uint[LayerMask.LayerCount];

    /// <summary>Counts the changes, so the physics system compares rows only after one.</summary>
    internal int Version { get; private set; }

    public CollisionMatrix()
    {
        Array.Fill(_rows, uint.MaxValue);
    }

    public bool Collides(int layerA, int layerB)
    {
        LayerMask.CheckLayer(layerA);
        LayerMask.CheckLayer(layerB);
        return (_rows[layerA] & (1u << layerB)) != 0;
    }

    public void SetCollides(int layerA, int layerB, bool collides)
    {
        LayerMask.CheckLayer(layerA);
        LayerMask.CheckLayer(layerB);
        Version++;
        if (collides)
        {
            _rows[layerA] |= 1u << layerB;
            _rows[layerB] |= 1u << layerA;
        }
        else
        {
            _rows[layerA] &= ~(1u << layerB);
            _rows[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>The layers that <paramref name="layer"/> collides with.</summary>
    public LayerMask CollidesWith(int layer)
    {
        LayerMask.CheckLayer(layer);
        return new LayerMask(_rows[layer]);
    }
}
