using Qv.Client.Car.Gadgets;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>
/// Turns the loose props that enter it into another prop, which then acts for the car that owns the
/// field: it spares the car, aims at its opponents and fires its triggers for it.
/// </summary>
public sealed class ItemReplaceField : TagTriggerBase
{
    [Dependency] ResourceManagerMono _registry = null!;

    public ArenaPropID _propID = ArenaPropID.None;
    public ParticleEffectID _effect = ParticleEffectID.None;
    public bool _ignoreCollisionToOwnHelmet = true;
    public bool _ignoreCollisionToOwnCar = true;

    /// <summary>The prop the last replacement created; none when the registry had no template.</summary>
    public SceneObject? LastReplacement { get; private set; }

    protected override void EnteredTrigger(SceneObject item) => Replace(item);

    public void Replace(SceneObject item)
    {
        if (_propID == ArenaPropID.None)
            return;
        LastReplacement = null;
        SceneObject whole = item.Transform.Parent is { } parent && _tags.Contains(parent.Object.Tag) ? parent.Object : item;
        // A lit fuse is never put out: the mine keeps its blast.
        if (whole.GetComponentInChildren<IMineHazard>() is { IsTriggered: true })
            return;
        var position = item.Transform.Position;
        if (_registry.GetArenaPropTemplate(_propID) is { } template)
        {
            SceneObject copy = TemplateLoader.Instantiate(template, World, position, 0f, _carScript?.Match?.LevelRoot);
            CarEffects.Spawn(World, _effect, position);
            SetPartScripts(copy);
            LastReplacement = copy;
        }
        else
        {
            Log.Warning("#ItemReplaceField - No template for arena prop " + _propID);
            CarEffects.Spawn(World, _effect, position);
        }
        // The whole prop goes, not only the touched piece; a mine goes its own way, so a pooled one is
        // only put away and its pool keeps it.
        if (whole.GetComponent<IMineHazard>() is { } mine)
            mine.DestroyGameObject();
        else
            whole.Destroy();
    }

    /// <summary>Hands <paramref name="replaceItem"/> and everything below it to the owning car.</summary>
    public void SetPartScripts(SceneObject replaceItem)
    {
        IgnoreHelmetCollision(replaceItem);
        SetTriggers(replaceItem);
        SetItemAI(replaceItem);
        SetTriggerScripts(replaceItem);
        IgnoreCarCollision(replaceItem);
        HidePlayerScripts(replaceItem);
        Transform transform = replaceItem.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            SetPartScripts(transform.GetChild(i).Object);
    }

    void IgnoreHelmetCollision(SceneObject target)
    {
        if (!_ignoreCollisionToOwnHelmet || _carScript?.Helmet?.Object.GetComponent<Collider>() is not { } helmet
            || target.GetComponent<Collider>() is not { } collider)
            return;
        PhysicsSystem.Of(World).Simulation.IgnoreCollision(collider, helmet);
    }

    void SetTriggers(SceneObject target)
    {
        if (_carScript != null)
            target.GetComponent<OpponentCollisionTrigger>()?.SetCarScript(_carScript);
    }

    void SetItemAI(SceneObject target) => target.GetComponent<OpponentLocationReader>()?.SetCarScript(_carScript);

    void SetTriggerScripts(SceneObject target) => target.GetComponent<CarTriggerScript>()?.SetCarScript(_carScript);

    void IgnoreCarCollision(SceneObject target)
    {
        if (!_ignoreCollisionToOwnCar || _carScript == null || target.GetComponent<Collider>() is not { } collider)
            return;
        PhysicsWorld simulation = PhysicsSystem.Of(World).Simulation;
        foreach (Collider part in _carScript.AllColliders)
            simulation.IgnoreCollision(collider, part);
    }

    void HidePlayerScripts(SceneObject target)
    {
        if (_carScript != null)
            target.GetComponent<HideForPlayer>()?.SetCar(_carScript);
    }
}
