using Qv.Client.Arena.Movers;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Special;

/// <summary>Reverses a group of torquetors' spin on request, always relative to the speeds they started with.</summary>
public sealed class TorquetorFlipper : Component
{
    public Torquetor?[] _torquetors = [];
    public List<float> _defaultTorques = new();

    // Taken at the first frame rather than on creation: a torquetor settles its random direction when it
    // is created, and the flipper may be created before the torquetors it lists.
    protected override void Start() => Remember();

    void Remember()
    {
        if (_defaultTorques.Count == _torquetors.Length)
            return;
        _defaultTorques.Clear();
        foreach (Torquetor? torquetor in _torquetors)
            _defaultTorques.Add(torquetor?.angularVelocity ?? 0f);
    }

    /// <summary>Each torquetor spins at its remembered speed, negated when <paramref name="value"/> is true (two flips do not cancel out).</summary>
    public void Flip(bool value)
    {
        Remember();
        for (int i = 0; i < _torquetors.Length; i++)
        {
            if (_torquetors[i] is { } torquetor)
                torquetor.angularVelocity = value ? -_defaultTorques[i] : _defaultTorques[i];
        }
    }
}
