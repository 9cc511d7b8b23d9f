using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Bosses;

/// <summary>Activates the first boss component on its object on a timer, with a warning shortly before each activation.</summary>
public sealed class BossComponentActivatorWithTelegraph : Component
{
    public float _activationDelay;
    public float _loopTime = 1f;
    public bool _loop;
    public float _randomAmount;
    public BossComponent? _teleGraphComponent;
    public float _teleGraphTime;
    public ParticleSystem? _teleGraphParticles;

    protected override void Start()
    {
        if (_loop)
        {
            float r = GameRandom.Range(-_randomAmount, _randomAmount);
            float period = Math.Max(_loopTime, 0.01f);
            CallRepeating(Activate, Math.Max(0f, r + _activationDelay), period);
            CallRepeating(TeleGraph, Math.Max(0f, r + _activationDelay - _teleGraphTime), period);
        }
        else
        {
            CallLater(Activate, Math.Max(0f, _activationDelay));
            CallLater(TeleGraph, Math.Max(0f, _activationDelay - _teleGraphTime));
        }
    }

    /// <summary>Activates the first boss component on this object, only while the object is active.</summary>
    public void Activate()
    {
        if (Object.ActiveInHierarchy)
            Object.GetComponent<BossComponent>()?.Activate();
    }

    /// <summary>The warning: the telegraph component and particles, each when set.</summary>
    public void TeleGraph()
    {
        _teleGraphComponent?.Activate();
        BossParticles.Play(_teleGraphParticles);
    }
}
