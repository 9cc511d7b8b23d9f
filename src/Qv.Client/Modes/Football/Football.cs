/*
 * Turns the ball's collisions into sounds, chosen by the tag of what it hit and, for kicks and
 * bounces, by how hard. Three timers, run down in Update and set to 0.2 seconds when a sound
 * plays, keep a rolling or jammed ball from repeating it at once. Start fetches the body and may
 * make the ball heavy, which also changes the impact figure.
 */
using Qv.Client.Audio;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Modes.Football;

/// <summary>
/// The football: kick, post and bounce sounds with short cool-downs, and about one match in
/// nineteen a heavy ball with its own look.
/// </summary>
public sealed class Football : Component, ICollisionListener, Qv.Client.Car.IKickableBall
{
    bool Qv.Client.Car.IKickableBall.Kickable => true;

    void Qv.Client.Car.IKickableBall.Kicked()
    {
    }

    public const float HeavyMass = 10f;
    static readonly string[] s_kicks = ["Football_Kick1", "Football_Kick2"];
    static readonly string[] s_misses = ["Crowd_Miss_01", "Crowd_Miss_02"];
    static readonly string[] s_bounces = ["Football_Bounce1", "Football_Bounce2"];

    public Sprite? alternativeBall;
    float _groundTimer;
    float _shoeTimer;
    float _poleTimer;
    RigidBody? _body;

    public bool IsHeavy { get; private set; }

    protected override void Start()
    {
        // Fetched before the draw, since MakeHeavy changes the mass only through _body.
        _body = GetComponent<RigidBody>();
        // The upper bound is exclusive, so 5 is one of nineteen values, 1 to 19.
        if (GameRandom.Range(1, 20) == 5)
            MakeHeavy();
    }

    /// <summary>The rare heavy ball: its other look and ten times the weight.</summary>
    public void MakeHeavy()
    {
        IsHeavy = true;
        if (alternativeBall != null && GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Sprite = alternativeBall;
        if (_body != null)
            _body.Mass = HeavyMass;
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        _groundTimer -= dt;
        _shoeTimer -= dt;
        _poleTimer -= dt;
    }

    public void OnCollisionEnter(in Collision collision)
    {
        // Only colliders with a rigid body get further, because the impact needs the other mass.
        if (collision.OtherBody is not { } other)
            return;
        float speed = collision.RelativeVelocity.Length();
        // Grows with the square of the speed: at speed 300 and a mass of 12 in all it is
        // 1,080,000, enough for a kick sound but far below the bounce limit of 100,000,000.
        float impact = speed * speed * ((_body?.Mass ?? 0f) + other.Mass);
        string tag = collision.OtherObject.Tag;
        AudioManager? audio = AudioManager.Instance;
        if (tag is "Body" or "InvisibleTyre" or "Helmet")
        {
            if (impact > 1_000_000f && _shoeTimer <= 0f)
            {
                audio?.PlayRandomFXOneShot(s_kicks);
                _shoeTimer = 0.2f;
            }
        }
        else if (tag == "FootballGoal")
        {
            // The goal needs no minimum impact, so even a light touch sounds.
            if (_poleTimer <= 0f)
            {
                audio?.FXPlayOneShot("Ylarima");
                audio?.PlayRandomFXOneShot(s_misses);
                _poleTimer = 0.2f;
            }
        }
        else if (tag == "Ground" && impact > 100_000_000f && _groundTimer <= 0f)
        {
            audio?.PlayRandomFXOneShot(s_bounces);
            _groundTimer = 0.2f;
        }
    }

    /// <summary>Shows the ball and lets it collide again.</summary>
    public void ShowBallOnClient() => SetShown(true);

    /// <summary>Hides the ball and takes its collider away.</summary>
    public void HideBallOnClient() => SetShown(false);

    void SetShown(bool shown)
    {
        if (GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Enabled = shown;
        if (GetComponent<CircleCollider>() is { } collider)
            collider.Enabled = shown;
    }
}
