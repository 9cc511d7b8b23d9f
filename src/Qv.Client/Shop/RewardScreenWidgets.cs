using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Shop;

/// <summary>
/// A tap shakes the machine it sits on and throws the loose props near its foot away from a point
/// under it: one shake at a time.
/// </summary>
public sealed class TapToShake : Component
{
    public const int FirstPushLayer = 22;
    public const int SecondPushLayer = 23;
    public const float PushRadius = 40f;

    static readonly float[] ShakeSteps = [1.5f, 1.5f, -1.5f, -1.5f];

    public int _power = 44;
    Transform? _transform;
    Vector2 _originalPosition;
    bool _isShaking;
    bool _isInited;
    readonly List<Collider> _overlaps = [];

    /// <summary>Where the push lands across the foot of the machine; a test may fix it.</summary>
    internal Random Generator { get; set; } = new();

    public bool IsShaking => _isShaking;

    protected override void OnCreate() => _transform = Transform;

    public void Init()
    {
        if (_isInited)
            return;
        _isInited = true;
        _originalPosition = (_transform ?? Transform).LocalPosition;
    }

    /// <summary>Bound to a tap.</summary>
    public void Shake()
    {
        Init();
        if (_isShaking)
            return;
        StartRoutine(ShakeHead());
        StartRoutine(Shaking());
    }

    /// <summary>Four frames sideways and back, then the machine stands where it stood.</summary>
    public IEnumerator ShakeHead()
    {
        _isShaking = true;
        AudioManager.Instance?.FXPlayOneShot("Loot machine heavy", playInMenu: true);
        Transform t = _transform ?? Transform;
        foreach (float dx in ShakeSteps)
        {
            t.LocalPosition = t.LocalPosition with { X = t.LocalPosition.X + dx };
            yield return null;
        }
        t.LocalPosition = _originalPosition;
        _isShaking = false;
    }

    /// <summary>Two frames of pushes: the props of one layer, then of the other.</summary>
    public IEnumerator Shaking()
    {
        Push(FirstPushLayer);
        yield return null;
        Push(SecondPushLayer);
    }

    void Push(int layer)
    {
        Vector2 position = (_transform ?? Transform).Position;
        int r = Generator.Next(0, 250);
        var point = new Vector2(position.X + r - 125f, position.Y - 40f);
        _overlaps.Clear();
        PhysicsSystem.Of(World).Simulation.OverlapCircle(point, PushRadius, LayerMask.Of(layer), _overlaps);
        foreach (Collider collider in _overlaps)
        {
            if (collider.AttachedBody is not { } body || body.Object.Layer != layer)
                continue;
            Vector2 towards = point - body.Position;
            if (towards.LengthSquared() < 1e-6f)
                continue;
            body.AddForce(-Vector2.Normalize(towards) * body.Mass * _power, ForceMode.Impulse);
        }
    }
}
