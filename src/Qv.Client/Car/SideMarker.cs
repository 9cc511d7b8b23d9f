using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// A small arrow in the side's colour over the driver's head, so the two cars can be told apart at a
/// glance even when both sides drive the same car.
/// </summary>
public sealed class SideMarker : Component
{
    public static readonly Color BlueSide = Color.FromBytes(67, 167, 248);
    public static readonly Color RedSide = Color.FromBytes(255, 44, 51);

    /// <summary>How far above the head the arrow floats, in world units.</summary>
    public const float Height = 22f;

    /// <summary>The room left between the arrow and a health gauge it rises above, in world units.</summary>
    public const float GaugeGap = 1f;

    CarBehavior? _car;
    TextRenderer? _arrow;

    /// <summary>The car the marker stands over.</summary>
    public CarBehavior? Car => _car;

    /// <summary>The side's colour the arrow is drawn in.</summary>
    public Color Color => _arrow?.Color ?? Color.White;

    /// <summary>False once the car is out: a wrecked car's parts and its head fly apart, and no arrow follows them.</summary>
    public bool Shown => _arrow is { Enabled: true };

    public static Color ColorOf(int player) => player == 2 ? RedSide : BlueSide;

    /// <summary>Puts a marker of <paramref name="player"/>'s side over <paramref name="car"/>.</summary>
    public static SideMarker Attach(CarBehavior car, int player)
    {
        ArgumentNullException.ThrowIfNull(car);
        SceneObject marker = car.World.CreateObject(nameof(SideMarker));
        var arrow = marker.AddComponent<TextRenderer>();
        arrow.Text = "▼";
        arrow.FontSize = 24f;
        arrow.SortingOrder = 50;
        arrow.Color = ColorOf(player);
        SideMarker side = marker.AddComponent<SideMarker>();
        side._car = car;
        side._arrow = arrow;
        // A mission's enemies arrive in numbers; only the player's own side is marked.
        marker.AddComponent<DisabledFromMissionEnemies>()._car = car;
        side.Follow();
        return side;
    }

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (_car == null || _car.IsDestroyed)
        {
            Object.Destroy();
            return;
        }
        // Level over the head however the car turns; hidden once the car is out (its wreck is blown
        // apart and the head thrown up out of the arena, where the arrow would float in the sky).
        bool wrecked = !_car.alive || _car.HelmetBehaviour is { IsDisabled: true };
        if (_arrow != null && _arrow.Enabled == wrecked)
            _arrow.Enabled = !wrecked;
        if (wrecked)
            return;
        // The anchor's transform, not its body: a car spawned this frame has no physics body yet.
        if ((_car.Helmet ?? _car.Body) is { } anchor)
        {
            Vector2 position = anchor.Transform.Position + new Vector2(0f, Height);
            // Over a shown health gauge the arrow rises clear of it: at the head's height it covers the number.
            if (_arrow != null && _car.HealthBar() is { IsShown: true, IsDestroyed: false } bar)
            {
                float below = Transform.Position.Y - _arrow.Bounds.Y;
                position.Y = MathF.Max(position.Y, bar.ShownTop + GaugeGap + below);
            }
            Transform.Position = position;
            Transform.Rotation = 0f;
        }
    }
}
