using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.UI;

/// <summary>Starts its own emitter each time it becomes active.</summary>
public sealed class PlayEffectOnEnable : Component
{
    protected override void OnEnable() => GetComponent<ParticleSystem>()?.Play();
}

/// <summary>Starts its own emitter on the first frame and, when asked, removes the object once the effect is over.</summary>
public sealed class PlayEffectOnStart : Component
{
    public bool destroyWhenFinished;

    ParticleSystem? _emitter;

    protected override void Start()
    {
        _emitter = GetComponent<ParticleSystem>();
        _emitter?.Play();
    }

    protected override void Update()
    {
        if (destroyWhenFinished && _emitter is not null && !_emitter.IsPlaying && _emitter.ParticleCount == 0)
            Object.Destroy();
    }
}
