using System.Globalization;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>A damage or heal number that rises from a head, fades and goes.</summary>
public sealed class FloatingNumberBehaviour : Component
{
    public TextRenderer? _text;

    /// <summary>Units per second the number rises.</summary>
    public float _riseSpeed = 30f;

    /// <summary>Seconds the number shows before it is gone.</summary>
    public float _lifetime = 0.9f;

    float _age;
    Color _color = Color.White;

    protected override void Start()
    {
        if (_text != null)
            _color = _text.Color;
    }

    /// <summary>Shows <paramref name="number"/> cut toward zero to a whole number.</summary>
    public void SetNumber(float number)
    {
        if (_text != null)
            _text.Text = ((int)MathF.Truncate(number)).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        _age += dt;
        Transform.Position += new Vector2(0f, _riseSpeed * dt);
        if (_text != null)
            _text.Color = _color.WithAlpha(_color.A * MathF.Max(0f, 1f - _age / _lifetime));
        if (_age >= _lifetime)
            Object.Destroy();
    }
}
