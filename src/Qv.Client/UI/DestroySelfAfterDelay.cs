using System.Collections;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.UI;

/// <summary>Destroys its object after a delay (game time), leaving a destruction effect behind when it has one.</summary>
public sealed class DestroySelfAfterDelay : Component
{
    public float delay;
    public ObjectTemplate? _destructionEffect;
    public Transform? _destructionEffectPosition;

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        yield return Wait.Seconds(delay);
        if (_destructionEffect is not null)
            TemplateLoader.Instantiate(_destructionEffect, World, (_destructionEffectPosition ?? Transform).Position, 0f);
        Object.Destroy();
    }
}
