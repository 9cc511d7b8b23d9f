namespace Qv.Engine.Physics;

/// <summary>
/// A component that wants the contacts of its object's colliders (and, on the object of a rigid
/// body, those of all colliders on that body). Called after the physics step, once per step and
/// per touching pair; implement only the phases you need (a pair's stays are worked out only while
/// one of its two sides has a listener that implements the stay).
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter(in Collision collision)
    {
    }

    void OnCollisionStay(in Collision collision)
    {
    }

    void OnCollisionExit(in Collision collision)
    {
    }
}
