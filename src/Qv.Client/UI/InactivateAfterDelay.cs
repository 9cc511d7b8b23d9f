using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>A floating text that fades along <see cref="fade"/> and hides itself after <see cref="lifeTime"/>; reusable.</summary>
public sealed class InactivateAfterDelay : Component
{
    public Curve fade = Curve.Linear(0f, 1f, 1f, 0f);
    public float lifeTime = 1f;
    public float timer;

    Vector2 _origPosition;
    UIText? _text;

    protected override void OnCreate()
    {
        _origPosition = Transform.Position;
        _text = GetComponent<UIText>();
    }

    protected override void OnEnable()
    {
        timer = 0f;
        Transform.Position = _origPosition;
        if (_text is not null)
            _text.Color = _text.Color.WithAlpha(1f);
    }

    protected override void Update()
    {
        // Real time in slow motion; at a stop (time scale 0) the life stands still.
        if (Clock.TimeScale > 0f)
            timer += Clock.DeltaTime / Clock.TimeScale;
        if (_text is not null)
            _text.Color = _text.Color.WithAlpha(Math.Clamp(fade.Evaluate(lifeTime > 0f ? timer / lifeTime : 1f), 0f, 1f));
        if (lifeTime <= timer)
            Object.SetActive(false);
    }
}
