using System.Numerics;
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>A car's kicking area: a ball entering it while the car is alive is kicked away.</summary>
public sealed class BallKicker : Component, ITriggerListener
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    public Vector2 _kickForce = new(60f, 80f);
    public CarBehavior? _carScript;
    public ObjectTemplate? _effect;
    public bool _adjustedToCarAngle;
    public string _kickSound = "";

    protected override void OnCreate() => _carScript ??= Object.GetComponentInParent<CarBehavior>();

    public void OnTriggerEnter(Collider other)
    {
        if (_carScript is not { alive: true } car || car.IsDestroyed)
            return;
        SceneObject ball = other.AttachedBody?.Object ?? other.Object;
        // A collectable that is no ball is ignored even when it also carries a ball's parts.
        if (ball.GetComponent<IKickableBall>() is not { Kickable: true } kickable || ball.GetComponent<RigidBody>() is not { } body)
            return;
        Vector2 k = _adjustedToCarAngle
            ? Transform.Right * _kickForce.X + Transform.Up * _kickForce.Y
            : new Vector2(car.Player == 2 ? -_kickForce.X : _kickForce.X, _kickForce.Y);
        body.Velocity = Vector2.Zero;
        body.AddForce(k * body.Mass, ForceMode.Impulse);
        kickable.Kicked();
        if (_kickSound.Length > 0)
            _audioManager?.FXPlayOneShot(_kickSound, 1f, GameRandom.Range(0.7f, 1f), 0f);
        if (_effect != null)
            TemplateLoader.Instantiate(_effect, World, Transform.Position, 0f);
    }
}
