using Qv.Engine.Scenes;

namespace Qv.Client.Saga.Kit;

/// <summary>One node of a flying boss's path: how long the boss waits there and the attack it starts on arriving.</summary>
public sealed class SagaBossTargetTag : Component
{
    public bool _active = true;
    public float _delay;
    public string _bossAbility = "";

    float _currentDelay;
    bool _abilityActivated;
    bool _used;

    public string Key => _bossAbility;
    public bool Active => _active;
    public bool Used => _used;

    public void SetUsed(bool value) => _used = value;

    public void Activate() => _active = true;

    public float GetDelay() => _currentDelay;

    public void LowerDelay() => _currentDelay -= Clock.DeltaTime;

    protected override void Start() => ResetNode();

    public void ResetNode()
    {
        _currentDelay = _delay;
        _abilityActivated = false;
        _used = false;
    }

    /// <summary>The node's attack key the first time after a reset, "" afterwards.</summary>
    public string ActivatesAbility()
    {
        if (_abilityActivated)
            return "";
        _abilityActivated = true;
        return _bossAbility;
    }
}
