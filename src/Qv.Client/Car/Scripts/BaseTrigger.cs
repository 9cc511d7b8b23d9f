using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// Holds the car scripts a car gained from a trait at run time: the trait's template is created under
/// the car once, and its car scripts are activated together.
/// </summary>
public class BaseTrigger : Component
{
    [Dependency] ResourceManagerMono _registry = null!;

    public CarBehavior? _carScript;
    public CarTraits _trait = CarTraits.None;
    public List<CarTriggerScript> _components = new();

    public CarTraits Trait => _trait;

    protected override void Start() => _carScript ??= Object.GetComponentInParent<CarBehavior>();

    /// <summary>Takes the trait only while none is set: the first trait stays.</summary>
    public void SetTrait(CarTraits trait)
    {
        if (_trait == CarTraits.None)
            _trait = trait;
    }

    public void ActivateTraitComponents()
    {
        if (_components.Count == 0)
            CreateTraitComponents();
        foreach (CarTriggerScript script in _components)
            script.Activate();
    }

    void CreateTraitComponents()
    {
        if (_carScript == null || _registry.GetTraitPrefab(_trait) is not { } template)
            return;
        SceneObject created = TemplateLoader.Instantiate(template, World, _carScript.Transform.Position, 0f, _carScript.Transform);
        var scripts = new List<CarTriggerScript>();
        created.GetComponentsInChildren(scripts, includeInactive: true);
        foreach (CarTriggerScript script in scripts)
        {
            script.SetCarScript(_carScript);
            _components.Add(script);
        }
    }
}
