using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// A marquee of lights among the object and its children: one light on at a time, each fading in over
/// <see cref="fadeTime"/> while the previous one fades out, the next one every <see cref="blinkTime"/>.
/// </summary>
public abstract class ChildBlinkerBase<TLight> : Component where TLight : Component
{
    public float blinkTime = 0.1f;
    public float fadeTime = 0.02f;

    readonly List<TLight> _lights = [];
    int _currentIndex;
    int _previousIndex;
    float _timer;

    /// <summary>The opacity of a fully lit light.</summary>
    protected virtual float MaxOpacity => 1f;

    protected abstract void SetAlpha(TLight light, float alpha);

    protected override void Start()
    {
        Collect(Object, _lights);
        foreach (TLight light in _lights)
            light.Enabled = false;
        _previousIndex = _lights.Count - 1;
        if (_lights.Count > 0)
            _lights[_currentIndex].Enabled = true;
    }

    protected override void Update()
    {
        if (_lights.Count == 0)
            return;
        _timer -= Clock.DeltaTime;
        if (_timer <= 0f)
        {
            _timer += blinkTime;
            _lights[_previousIndex].Enabled = false;
            _previousIndex = _currentIndex;
            _currentIndex = (_currentIndex + 1) % _lights.Count;
            _lights[_currentIndex].Enabled = true;
            SetAlpha(_lights[_currentIndex], 0f);
        }
        float f = fadeTime > 0f ? Math.Clamp((blinkTime - _timer) / fadeTime, 0f, 1f) : 1f;
        float max = MaxOpacity;
        SetAlpha(_lights[_currentIndex], f * max);
        if (_previousIndex != _currentIndex)
            SetAlpha(_lights[_previousIndex], max - f * max);
    }

    static void Collect(SceneObject target, List<TLight> into)
    {
        if (target.GetComponent<TLight>() is { } light)
            into.Add(light);
        for (int i = 0; i < target.Transform.ChildCount; i++)
            Collect(target.Transform.GetChild(i).Object, into);
    }
}

/// <summary>A marquee of UI lights: one image of the object and its children lit at a time, cross-faded.</summary>
public sealed class ChildBlinker : ChildBlinkerBase<UIImage>
{
    protected override void SetAlpha(UIImage light, float alpha) => light.Color = light.Color.WithAlpha(alpha);
}

/// <summary>A marquee of sprite lights, up to <see cref="maxOpacity"/>.</summary>
public sealed class ChildSpriteBlinker : ChildBlinkerBase<SpriteRenderer>
{
    public float maxOpacity = 1f;

    protected override float MaxOpacity => maxOpacity;

    protected override void SetAlpha(SpriteRenderer light, float alpha) => light.Color = light.Color.WithAlpha(alpha);
}
