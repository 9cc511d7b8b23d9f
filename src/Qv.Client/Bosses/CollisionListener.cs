using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses;

/// <summary>Passes its object's contacts and trigger overlaps on to a boss component elsewhere.</summary>
public sealed class CollisionListener : Component, ICollisionListener, ITriggerListener
{
    public BossComponent? _bossComponent;

    public void OnCollisionEnter(in Collision collision) => _bossComponent?.SendCollision(collision, Transform);

    public void OnTriggerEnter(Collider other) => _bossComponent?.SendTrigger(other, Transform);

    public void OnTriggerStay(Collider other) => _bossComponent?.SendTrigger(other, Transform);
}
