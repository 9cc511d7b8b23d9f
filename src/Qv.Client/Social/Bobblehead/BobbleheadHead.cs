using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social.Bobblehead;

/// <summary>
/// The bobblehead's head: a body of unit mass held at its neck by a damped spring and moved one
/// physics step at a time, in the physics world's units. It lives on the menu's canvas, where the
/// physics world's bodies do not, so it carries its own small integration.
/// </summary>
public sealed class BobbleheadHead : Component
{
    /// <summary>Canvas units per physics unit: the physics world's own scale, so a push moves the head as far as it would a body.</summary>
    public const float CanvasUnitsPerUnit = 20f;

    public float mass = 1f;
    public float springFrequency = 2.5f;
    public float dampingRatio = 0.25f;

    Vector2 _rest;
    bool _restKnown;

    /// <summary>Offset from the neck, in physics units.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Physics units a second.</summary>
    public Vector2 Velocity { get; private set; }

    /// <summary>A push: the velocity changes by impulse over mass.</summary>
    public void AddImpulse(Vector2 impulse) => Velocity += impulse / mass;

    protected override void FixedUpdate()
    {
        if (Offset == Vector2.Zero && Velocity == Vector2.Zero)
            return;
        float dt = Clock.FixedDeltaTime;
        float omega = 2f * MathF.PI * springFrequency;
        // Semi-implicit Euler: the spring and its damper change the velocity, the velocity the offset.
        Vector2 acceleration = -omega * omega * Offset - 2f * dampingRatio * omega * Velocity;
        Velocity += acceleration * dt;
        Offset += Velocity * dt;
        if (Offset.LengthSquared() < 1e-6f && Velocity.LengthSquared() < 1e-4f)
            Offset = Velocity = Vector2.Zero;
        Place();
    }

    void Place()
    {
        if (GetComponent<RectLayout>() is not { } layout)
            return;
        if (!_restKnown)
        {
            _rest = layout.AnchoredPosition;
            _restKnown = true;
        }
        layout.AnchoredPosition = _rest + Offset * CanvasUnitsPerUnit;
    }
}
