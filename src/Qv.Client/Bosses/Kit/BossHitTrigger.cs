using Qv.Client.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses.Kit;

/// <summary>On a saga boss's head: a health hit of the head fires the boss's hit abilities through its follow behaviour.</summary>
public sealed class BossHitTrigger : Component, IHeadHitReaction
{
    public CarBehavior? _bossCar;
    public Component? _followScript;

    public void OnHeadHit() => Activate();

    public void Activate()
    {
        if (_bossCar is { alive: true, IsDestroyed: false } && _followScript is IBossHitAbilities abilities)
            abilities.FireHitAbilities();
    }
}
