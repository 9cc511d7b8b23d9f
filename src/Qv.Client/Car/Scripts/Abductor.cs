/*
 * Makes tagged props float when they enter the beam and puts an AbductedItemTag on each, which
 * watches its height. Once the prop is above TakenHeight, the tag calls AbductionCompleted, which
 * activates _scriptToActivate, and destroys the prop.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>A tractor beam: loose props with its tags that enter it float up and, high enough, are taken away.</summary>
public sealed class Abductor : TagTriggerBase
{
    public CarTriggerScript? _scriptToActivate;
    public float _gravityScale = -1f;
    public float _drag = 2f;
    public List<SceneObject> _abductedThings = new();

    protected override void EnteredTrigger(SceneObject item) => Abduct(item);

    public void Abduct(SceneObject item)
    {
        // The list stops a repeat by this beam, the tag stops another beam from claiming the same
        // item, and an item the match resolves to a car is left alone.
        if (_abductedThings.Contains(item) || item.GetComponent<AbductedItemTag>() != null
            || _carScript?.Match?.LookForCar(item, false) != null)
            return;
        _abductedThings.Add(item);
        SetGravity(item);
        CarEffects.Spawn(World, ParticleEffectID.AbductionParticle, item.Transform.Position, item.Transform);
        item.AddComponent<AbductedItemTag>().SetAbductor(this);
        // The whole prop floats, not only the touched piece.
        if (item.Transform.Parent is { } parent && _tags.Contains(parent.Object.Tag))
        {
            // The loop covers the touched piece again, which is harmless because SetGravity
            // assigns fixed values.
            for (int i = 0; i < parent.ChildCount; i++)
                SetGravity(parent.GetChild(i).Object);
        }
    }

    public void SetGravity(SceneObject item)
    {
        if (item.GetComponent<RigidBody>() is not { } body)
            return;
        body.GravityScale = _gravityScale;
        item.Layer = GameLayers.FloatingVehicle;
        body.LinearDrag = _drag;
    }

    public void AbductionCompleted() => _scriptToActivate?.Activate();
}
