/*
 * Turns contacts on the pumpkin head into hits on the spider above it and shows those that count.
 * Both contact handlers ask PumpkinSpider.TakeDamage first and call HitConfirmed only when it
 * returns true, so refused hits leave no mark. Start finds the spider and makes one burst object
 * under the head, which each hit moves, turns and replays.
 */
using System.Numerics;
using Qv.Client.Bosses.Penguin;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Spider;

/// <summary>The pumpkin head: bullets and tyre saws that reach it are the spider's hits, shown with a burst where they landed.</summary>
public sealed class PumpkinSpiderHeadBehavior : Component, ICollisionListener, ITriggerListener
{
    public string hurtEffect = "";

    PumpkinSpider? _spider;
    Animator? _animator;
    ParticleSystem? _hurt;
    SceneObject? _hurtObject;

    protected override void Start()
    {
        _spider = Object.GetComponentInParent<PumpkinSpider>();
        _animator = GetComponent<Animator>();
        // Without a template the hits still count and the animator still reacts; only the burst is
        // missing.
        if (BossEffects.Template(World, null, hurtEffect) is { } template)
        {
            _hurtObject = TemplateLoader.Instantiate(template, World, Transform.Position, 0f, Transform);
            _hurt = _hurtObject.GetComponentInChildren<ParticleSystem>();
        }
    }

    public void OnCollisionEnter(in Collision collision)
    {
        SceneObject other = collision.OtherObject;
        if (_spider == null)
            return;
        if (other.CompareTag(SpiderTags.Bullet))
        {
            if (_spider.TakeDamage(other))
                HitConfirmed(other.Transform.Position);
        }
        else if (other.CompareTag(TyreBehaviour.TyreCuttingSawTag) && other.Transform.Parent?.Object.CompareTag(SpiderTags.Car) == true
            && other.GetComponentInParent<CarBehavior>() is { alive: true })
        {
            // The saw sound follows an accepted hit only, so a saw held against an escaping spider
            // stays silent.
            if (_spider.TakeDamage(other))
            {
                _spider.TryToPlayChainsawSound();
                HitConfirmed(other.Transform.Position);
            }
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_spider == null || !other.Object.CompareTag(TyreBehaviour.TyreCuttingSawTag))
            return;
        // Only saws get past the tag test, and the ignore list is for bullets, so no source is
        // passed.
        if (_spider.TakeDamage(null))
        {
            _spider.TryToPlayChainsawSound();
            HitConfirmed(other.Transform.Position);
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The hit's look at <paramref name="p"/>: the animator's hit, and the burst turned toward where it came from.</summary>
    public void HitConfirmed(Vector2 p)
    {
        _animator?.SetTrigger("Hit");
        // TakeDamage has already taken the life, so the killing hit sees zero here and freezes the
        // animator.
        if (_spider is { Lives: < 1 } && _animator != null)
            _animator.Speed = 0f;
        Vector2 headAt = Transform.Position;
        Vector2 toHit = p - headAt;
        float lengths = toHit.Length();
        // Angle from straight up, 0 to 180. A hit exactly at the centre would divide by zero, and
        // the clamp keeps rounding from pushing Acos out of range into NaN.
        float a = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(toHit.Y / lengths, -1f, 1f)) * 180f / MathF.PI;
        // Acos cannot tell left from right. A hit straight to the right gives 90 and a rotation of
        // 0; one straight to the left gives 270 and a rotation of 180.
        if (p.X < headAt.X)
            a = 360f - a;
        Log.Info("angleToCollision: " + a.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_hurtObject != null)
        {
            // Pulled a tenth of the way inward: a hit 20 units from the centre shows at 18.
            _hurtObject.Transform.Position = p + (headAt - p) * 0.1f;
            _hurtObject.Transform.Rotation = a - 90f;
            BossParticles.Play(_hurt);
        }
    }
}

/// <summary>Tags the spider's parts test against.</summary>
public static class SpiderTags
{
    public const string Bullet = "Bullet";
    public const string Car = "Car";
}
