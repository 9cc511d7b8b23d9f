namespace Qv.Engine.Physics;

/// <summary>
/// A component that wants trigger overlaps of its object's colliders: both the trigger's object and
/// the object of the collider inside it are told. <c>other</c> is the collider on the far side.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
