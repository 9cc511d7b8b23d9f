using System.Collections;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A boss's path through the arena's nodes and its attack keys: the nodes are gathered from the arena
/// one frame after the start; the kinds move the boss. A hit on the boss's head starts the attack of the
/// node named "hit_trigger" every time.
/// </summary>
public class SagaBossFollow : Component, IBossHitAbilities
{
    public const string HitTriggerName = "hit_trigger";

    public CarBehavior? _carScript;
    public bool _loop;

    protected readonly List<SagaBossTargetTag> _targets = new();
    protected SagaBossTargetTag? _hitTarget;
    protected int _targetIndex;
    /// <summary>Where the keys go; a boss car's own activations replace these at the start.</summary>
    public List<SagaBossAttackActivation> _attackAbilities = new();
    bool _started;

    public IReadOnlyList<SagaBossTargetTag> Targets => _targets;
    public int TargetIndex => _targetIndex;
    public bool Started => _started;

    public SagaBossTargetTag? Destination => _targetIndex >= 0 && _targetIndex < _targets.Count ? _targets[_targetIndex] : null;

    protected override void Start() => StartRoutine(StartNextFrame());

    IEnumerator StartNextFrame()
    {
        // The nodes prepare their waits on their own first frame.
        yield return null;
        if (_carScript is { IsDestroyed: false } car)
        {
            _attackAbilities.Clear();
            car.Object.GetComponents(_attackAbilities);
        }
        _targets.Clear();
        _hitTarget = null;
        if (BaseScene.instance?.Level is { } arena)
            Gather(arena.Object);
        _targetIndex = 0;
        Advance();
        _started = true;
    }

    void Gather(SceneObject node)
    {
        if (!node.ActiveInHierarchy)
            return;
        if (node.GetComponent<SagaBossTargetTag>() is { } tag)
        {
            if (node.Name == HitTriggerName)
                _hitTarget = tag;
            else
                _targets.Add(tag);
        }
        Transform t = node.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Gather(t.GetChild(i).Object);
    }

    /// <summary>Moves the destination on unless the boss still waits at it; true when it moved.</summary>
    protected bool Advance()
    {
        if (Destination is { } current && current.GetDelay() > 0.01f)
        {
            current.LowerDelay();
            return false;
        }
        _targetIndex++;
        if (_targetIndex >= _targets.Count)
        {
            if (!_loop)
                return true;
            foreach (SagaBossTargetTag node in _targets)
                node.ResetNode();
            _targetIndex = 0;
        }
        if (Destination is { } next)
            next.SetUsed(true);
        return true;
    }

    protected bool CanFollow() =>
        _started && Destination is { IsDestroyed: false, Active: true } && (_carScript == null || _carScript.alive);

    /// <summary>The boss is at its destination: the node's key goes out once a lap, then the path moves on.</summary>
    protected bool NodeReached()
    {
        string key = Destination!.ActivatesAbility();
        if (key.Length > 0)
            SendKey(key);
        return Advance();
    }

    void SendKey(string key)
    {
        foreach (SagaBossAttackActivation ability in _attackAbilities)
        {
            if (!ability.IsDestroyed)
                ability.ActivateTriggers(key);
        }
    }

    public void ActivateBossHitTrigger()
    {
        if (_hitTarget is { IsDestroyed: false } hit && hit.Key.Length > 0)
            SendKey(hit.Key);
    }

    void IBossHitAbilities.FireHitAbilities() => ActivateBossHitTrigger();
}
