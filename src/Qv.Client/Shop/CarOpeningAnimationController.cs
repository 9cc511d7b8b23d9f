using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

using Qv.Client.UI.Particles;

namespace Qv.Client.Shop;

/// <summary>
/// The unlock of a new car on its gacha card: a flash and a ring of light burst behind the car while
/// sparks fly; the clip reveals the car half way and ends the effect at its end.
/// </summary>
public sealed class CarOpeningAnimationController : Component
{
    public const string StateName = "CarUnlocking";
    public const float RevealTime = 0.55f;
    public const float Length = 1.3f;

    public SceneObject? _parent;
    public ParticleSystem? _particleEffect;
    public Animator? _animator;

    readonly List<ParticleSystem> _particles = [];

    public bool IsPlaying { get; private set; }

    public void PlayCarOpeningAnimation()
    {
        IsPlaying = true;
        _parent?.SetActive(true);
        if (_particleEffect != null)
        {
            _particles.Clear();
            _particleEffect.Object.GetComponentsInChildren(_particles, includeInactive: true);
            foreach (ParticleSystem p in _particles)
            {
                p.Object.SetActive(true);
                p.Play();
            }
        }
        (_animator ?? GetComponent<Animator>())?.Play(StateName);
    }

    /// <summary>Called by the clip: the card that holds this effect shows its car.</summary>
    public void RevealCar() => Object.GetComponentInParent<GachaCarCard>()?.RevealCar();

    /// <summary>Called by the clip at its end.</summary>
    public void CompleteCarOpeningAnimation()
    {
        IsPlaying = false;
        _parent?.SetActive(false);
    }

    /// <summary>
    /// The effect drawn from shapes inside a card, with its clip; <paramref name="sparks"/> are the
    /// world sparks that fly from behind the card.
    /// </summary>
    public static CarOpeningAnimationController Build(SceneObject card, Vector2 offset, ParticleSystem? sparks)
    {
        SceneObject o = UIBuild.Node(card, "CarOpening", new Vector2(0.5f, 0.5f), new Vector2(420f, 420f), offset, new Vector2(0.5f, 0.5f));
        SceneObject rays = UIBuild.Node(o, "Rays", new Vector2(0.5f, 0.5f), new Vector2(420f, 420f), default, new Vector2(0.5f, 0.5f));
        // Rays of light that burst out from behind the car: one star of spikes, so the clip's scale and
        // fade take all of them at once.
        UIBuild.Image(rays, Sprite.Polygon(RayStar(RayCount, 0.12f, 0.5f, 0.07f), Color.Parse("#FFD54F")), Color.White.WithAlpha(0.85f));
        SceneObject flash = UIBuild.Node(o, "Flash", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), default, new Vector2(0.5f, 0.5f));
        UIBuild.Image(flash, Sprite.Circle(0.5f, Color.White) with { GradientEnd = Color.White.WithAlpha(0f), GradientDirection = GradientDirection.Radial }, Color.White);
        var controller = o.AddComponent<CarOpeningAnimationController>();
        controller._parent = o;
        controller._particleEffect = sparks;
        var animator = o.AddComponent<Animator>();
        animator.States =
        [
            new AnimatorState { Name = "Idle", Clip = new AnimationClip { Length = 1f, Loop = true } },
            new AnimatorState
            {
                Name = StateName,
                Clip = new AnimationClip
                {
                    Length = Length,
                    Tracks =
                    [
                        Track("Rays", AnimatedProperty.ScaleX, [(0f, 0.2f), (0.45f, 1.25f), (Length, 1.6f)]),
                        Track("Rays", AnimatedProperty.ScaleY, [(0f, 0.2f), (0.45f, 1.25f), (Length, 1.6f)]),
                        Track("Rays", AnimatedProperty.Alpha, [(0f, 0f), (0.3f, 1f), (0.9f, 0.9f), (Length, 0f)]),
                        Track("Flash", AnimatedProperty.ScaleX, [(0f, 0.3f), (RevealTime, 1.3f), (Length, 0.8f)]),
                        Track("Flash", AnimatedProperty.ScaleY, [(0f, 0.3f), (RevealTime, 1.3f), (Length, 0.8f)]),
                        Track("Flash", AnimatedProperty.Alpha, [(0f, 0f), (RevealTime, 1f), (Length, 0f)]),
                    ],
                    Events =
                    [
                        new AnimationEvent { Time = RevealTime, Method = nameof(RevealCar) },
                        new AnimationEvent { Time = Length, Method = nameof(CompleteCarOpeningAnimation) },
                    ],
                },
            },
        ];
        animator.DefaultState = "Idle";
        controller._animator = animator;
        o.SetActive(false);
        return controller;
    }

    public const int RayCount = 12;

    /// <summary>
    /// A star of <paramref name="rays"/> spikes around the origin: each spike is a rectangle's end
    /// <paramref name="halfWidth"/> radians wide at <paramref name="outer"/>, narrowing to
    /// <paramref name="inner"/>; the points go round once, so the polygon is simple.
    /// </summary>
    public static Vector2[] RayStar(int rays, float inner, float outer, float halfWidth)
    {
        var points = new Vector2[rays * 3];
        float step = MathF.Tau / rays;
        for (int i = 0; i < rays; i++)
        {
            float a = i * step;
            points[i * 3] = Polar(inner, a - step * 0.5f);
            points[i * 3 + 1] = Polar(outer, a - halfWidth);
            points[i * 3 + 2] = Polar(outer, a + halfWidth);
        }
        return points;
    }

    static Vector2 Polar(float radius, float angle) => new(radius * MathF.Cos(angle), radius * MathF.Sin(angle));

    static AnimationTrack Track(string path, AnimatedProperty property, (float, float)[] points) =>
        new() { Path = path, Property = property, Curve = Curve.FromPoints(points) };

    /// <summary>Gold sparks thrown all round from behind the card, played once per unlock.</summary>
    public static ParticleSystem BuildSparks(Scene scene)
    {
        SceneObject o = scene.CreateObject("CarOpeningSparks");
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnStart = false;
        p.Looping = false;
        p.EmissionRate = 0f;
        p.Duration = 1.2f;
        p.MinLifetime = 0.6f;
        p.MaxLifetime = 1.2f;
        p.MinSpeed = 3f;
        p.MaxSpeed = 8f;
        p.MinSize = 0.08f;
        p.MaxSize = 0.2f;
        p.StartColor = Color.Parse("#FFE082");
        p.EmissionSpread = 180f;
        p.MaxParticles = 90;
        p.SortingOrder = 40;
        p.Bursts.Add(new ParticleBurst(0f, 80));
        // A few pictures of the car thrown out with the sparks; the card gives them the car it shows.
        SceneObject thumbs = scene.CreateObject("CarOpeningThumbs");
        thumbs.Transform.SetParent(o.Transform);
        var t = thumbs.AddComponent<ParticleSystem>();
        t.PlayOnStart = false;
        t.Looping = false;
        t.EmissionRate = 0f;
        t.Duration = 1.2f;
        t.MinLifetime = 0.7f;
        t.MaxLifetime = 1.1f;
        t.MinSpeed = 2f;
        t.MaxSpeed = 4f;
        t.StartColor = Color.White;
        t.EmissionSpread = 180f;
        t.MaxParticles = 6;
        t.SortingOrder = 39;
        t.Bursts.Add(new ParticleBurst(0f, 5));
        thumbs.AddComponent<CarMaterialSetter>()._particleSystem = t;
        return p;
    }
}
