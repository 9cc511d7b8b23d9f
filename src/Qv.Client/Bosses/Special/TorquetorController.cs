using Qv.Client.Arena.Movers;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Special;

/// <summary>Holds a group of torquetors at one spin speed, every frame, whatever they picked themselves.</summary>
public sealed class TorquetorController : Component
{
    public Torquetor?[] _torquetors = [];
    public float _angularVelocity;

    protected override void Update()
    {
        foreach (Torquetor? torquetor in _torquetors)
        {
            if (torquetor != null)
                torquetor.angularVelocity = _angularVelocity;
        }
    }
}
