using Qv.Client.UI.Effects;
using Qv.Engine;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena.Movers;

/// <summary>Gives a set of spinning blades new random speeds when told (an animation event of the arena).</summary>
public sealed class SawBladeRamble : Component
{
    public SceneObject[] _sawBlades = [];

    /// <summary>Degrees per second either way.</summary>
    public float _randomSpeed = 180f;

    public void RambleSawBlades()
    {
        foreach (SceneObject blade in _sawBlades)
        {
            if (blade.GetComponent<StaticRotator>() is { } rotator)
                rotator.speed = GameRandom.Range(-_randomSpeed, _randomSpeed);
        }
    }
}
