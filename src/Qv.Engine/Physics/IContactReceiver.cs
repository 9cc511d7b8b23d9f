namespace Qv.Engine.Physics;

/// <summary>
/// Where the world delivers contacts and joint breaks after each step. The scene layer implements
/// it and forwards to the components of the objects involved; tests may record instead.
/// </summary>
public interface IContactReceiver
{
    void OnCollision(ContactPhase phase, in Collision collision);

    /// <summary>Called on both sides: once with the trigger as <paramref name="self"/>, once with the collider inside it.</summary>
    void OnTrigger(ContactPhase phase, Collider self, Collider other);

    void OnJointBreak(Joint joint);

    /// <summary>
    /// Whether a collision stay of <paramref name="collider"/> reaches anyone. A pair still touching
    /// after a step gets its stay only when this holds for one of its two colliders; nearly every pair
    /// in play has no reader for it, and working out its points costs more than the rest of its
    /// dispatch.
    /// </summary>
    bool WantsCollisionStay(Collider collider) => true;

    /// <summary>The same for a trigger pair's stay: a pair still overlapping gets it only when this holds for one of its two colliders.</summary>
    bool WantsTriggerStay(Collider collider) => true;
}
