/*
 * Turns collisions of one car part into sparks and camera shakes. Init must run first, since
 * without a car script every collision is ignored, and UseEffects supplies the sparks. Each
 * collision then goes through two separate tests, one for hits on tagged car parts and one for a
 * heavy car coming down on the ground. Both share one timer, which starts only when a test
 * succeeds, so weak touches don't delay the next effect.
 */
using Qv.Client.Content;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Scripts;

/// <summary>Sparks and camera shakes when a part of the car hits something hard, and the thud of a big car landing.</summary>
public sealed class CarCollisionEffects : Component, ICollisionListener
{
    public const float HitInterval = 0.33f;
    public const float LandingAirTime = 0.66f;

    public float _velocityMagnitudeSmallHit = 30f;
    public float _velocityMagnitudeBigHit = 250f;
    public float _velocityMagnitudeHeavyLanding = 150f;
    public int _carSizeLimitForHeacyLanding = 5;
    public bool _onlyCollideWithGround;
    public List<string> _tags = new() { CarBehavior.BodyTag, CarBehavior.PartTag, CarBehavior.TyreTag, CarBehavior.HelmetTag };
    /// <summary>
    /// Far enough in the past that a hit right after the clock starts is not held off.
    /// </summary>
    float _lastHit = -99f;
    CarBehavior? _carScript;
    List<Transform> _ownParts = new();
    int _size = 1;
    ReusedEffect? _bigHit;
    ReusedEffect? _smallHit;

    public void Init(CarBehavior carScript, List<Transform> parts, bool onlyCollideGround)
    {
        _carScript = carScript;
        // Keeps the caller's list itself, so parts added to it later also count as the car's own.
        _ownParts = parts;
        _onlyCollideWithGround = onlyCollideGround;
        // Without car info the size is 1, below the default limit of 5, so no landing shake
        // happens.
        _size = carScript.Info?.GetSize() ?? 1;
    }

    /// <summary>The car's two spark effects, shared by all its parts so that each is made once.</summary>
    public void UseEffects(ReusedEffect bigHit, ReusedEffect smallHit)
    {
        _bigHit = bigHit;
        _smallHit = smallHit;
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (_carScript == null || Clock.Time - _lastHit < HitInterval)
            return;
        SceneObject other = collision.OtherObject;
        if (_ownParts.Contains(other.Transform))
            return;
        float speed = collision.RelativeVelocity.Length();
        if (!_onlyCollideWithGround && _tags.Contains(other.Tag))
        {
            // The spark needs a contact point; without one the landing test below is skipped too.
            if (collision.ContactCount == 0)
                return;
            var point = collision.GetContact(0).Point;
            // With the default limits a speed of 300 gives the big spark and a shake, 100 or
            // exactly 250 the small spark, and 30 nothing.
            if (speed > _velocityMagnitudeBigHit)
            {
                _lastHit = Clock.Time;
                _bigHit?.Play(World, point, red: _carScript.Player != 1);
                _carScript.Match?.ShakeCamera(CarScriptShakes.Gentle);
            }
            else if (speed > _velocityMagnitudeSmallHit)
            {
                _lastHit = Clock.Time;
                _smallHit?.Play(World, point);
            }
        }
        // Only the vertical speed counts, so sliding fast along the ground is no landing, and the
        // tyres must have been off the ground for LandingAirTime.
        if (other.CompareTag("Ground") && _carScript.alive && _size >= _carSizeLimitForHeacyLanding
            && Clock.Time - _carScript.LastTimeTyreOnGround >= LandingAirTime
            && MathF.Abs(collision.RelativeVelocity.Y) > _velocityMagnitudeHeavyLanding)
        {
            _lastHit = Clock.Time;
            _carScript.Match?.ShakeCamera(CarScriptShakes.Gentle);
        }
    }
}
