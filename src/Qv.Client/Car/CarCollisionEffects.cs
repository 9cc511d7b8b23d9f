/*
 * Turns a reported collision into sparks, a camera shake or nothing. Init must run first, since
 * without a car every collision is ignored. OnCollisionEnter drops hits within the cooldown or
 * against the car's own parts, then grades car hits by relative speed and checks ground hits for a
 * heavy landing. Both kinds stamp the same _lastHit, so either one silences this component for
 * Cooldown seconds.
 */
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// Sparks and a shake where a car part hits another car hard, and a shake when a big car lands heavily.
/// The car adds it to its tyres (ground only), body and parts when car effects are on.
/// </summary>
public sealed class CarCollisionEffects : Component, ICollisionListener
{
    public const float EffectSeconds = 2f;
    public const float Cooldown = 0.33f;
    public const float LandingTyreAge = 0.66f;

    public float _velocityMagnitudeSmallHit = 30f;
    public float _velocityMagnitudeBigHit = 250f;
    public float _velocityMagnitudeHeavyLanding = 150f;
    public int _carSizeLimitForHeacyLanding = 5;
    public bool _onlyCollideWithGround;
    public List<string> _tags = [CarBehavior.BodyTag, CarBehavior.PartTag, CarBehavior.TyreTag, CarBehavior.HelmetTag];

    float _lastHit = -99f;
    CarBehavior? _carScript;
    IReadOnlyList<SceneObject> _ownParts = [];
    int _size = 1;

    public void Init(CarBehavior carScript, IReadOnlyList<SceneObject> parts, bool onlyCollideGround)
    {
        _carScript = carScript;
        _ownParts = parts;
        _onlyCollideWithGround = onlyCollideGround;
        // Without car info the size is 1, under the default limit of 5, so landings cause no
        // shake.
        _size = carScript.Info?.GetSize() ?? 1;
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (_carScript == null || Clock.Time - _lastHit < Cooldown)
            return;
        SceneObject other = collision.OtherObject;
        // Parts of the same car can carry the listed tags too, so they are dropped before they can
        // start the cooldown.
        for (int i = 0; i < _ownParts.Count; i++)
            if (_ownParts[i] == other)
                return;
        float speed = collision.RelativeVelocity.Length();
        if (!_onlyCollideWithGround && _tags.Contains(other.Tag))
        {
            // Both limits are exclusive: with the defaults, a speed of 250 gives small sparkles
            // and 30 gives nothing.
            if (speed > _velocityMagnitudeBigHit)
            {
                _lastHit = Clock.Time;
                Spawn(ParticleEffectID.CarCollisionParticles, _carScript.Player == 1, collision);
                _carScript.Match?.ShakeCamera("gentle");
            }
            else if (speed > _velocityMagnitudeSmallHit)
            {
                _lastHit = Clock.Time;
                Spawn(ParticleEffectID.CarCollisionSmallSparkles, true, collision);
            }
        }
        // Applies with or without _onlyCollideWithGround. Only vertical speed counts, in either
        // direction: -160 passes the default 150.
        if (other.CompareTag("Ground") && _carScript.alive && _size >= _carSizeLimitForHeacyLanding
            && Clock.Time - _carScript.LastTimeTyreOnGround >= LandingTyreAge
            && MathF.Abs(collision.RelativeVelocity.Y) > _velocityMagnitudeHeavyLanding)
        {
            _lastHit = Clock.Time;
            _carScript.Match?.ShakeCamera("gentle");
        }
    }

    void Spawn(ParticleEffectID id, bool blue, in Collision collision)
    {
        if (collision.ContactCount == 0 || World.GetSystem<AssetStore>() is not { } assets
            || ResourceManagerMono.Instance?.GetParticleEffectInfo(id) is not { } info)
            return;
        // A missing red prefab falls back to blue; a missing blue one spawns nothing.
        if ((blue ? info.BluePrefab(assets) : info.RedPrefab(assets) ?? info.BluePrefab(assets)) is { } template)
            TemplateLoader.Instantiate(template, World, collision.GetContact(0).Point, 0f).Destroy(EffectSeconds);
    }
}
