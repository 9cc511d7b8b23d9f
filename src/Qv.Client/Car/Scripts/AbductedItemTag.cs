using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Marks a prop that a beam is taking away; above the arena the prop goes and the beam's script runs.</summary>
public sealed class AbductedItemTag : Component
{
    public const float TakenHeight = 160f;

    Abductor? _abductedBy;
    bool _completed;
    bool _abductorSet;

    public void SetAbductor(Abductor abductor)
    {
        _abductedBy = abductor;
        _abductorSet = true;
    }

    protected override void Update()
    {
        if (!_abductorSet || _completed || Transform.Position.Y <= TakenHeight)
            return;
        _completed = true;
        _abductedBy?.AbductionCompleted();
        // The whole prop goes; a piece lying loose in the scene is itself the prop.
        (Transform.Parent?.Object ?? Object).Destroy();
    }
}
