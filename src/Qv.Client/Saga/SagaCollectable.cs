/*
 * Decides when an object lying in a saga arena counts as taken, and keeps the mission's ball in
 * play. Trigger contacts reach Touch, which picks one rule from the flags: ball first, then saw,
 * then bullet target, and otherwise the touch of a player's car. A contact that passes ends in
 * CollectThis, which needs SetScene to have been called and tells the scene through
 * AddCollectable. The ball also uses Update and the collision callback, and both leaving the arena
 * and an own goal bring it back through ReturnBallToMiddle.
 */
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Bosses;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Modes.Football;
using Qv.Client.Saga.Kit;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga;

/// <summary>
/// A saga collectable: taken by the player's touch, a bullet (a shooting-range target), a saw (an object
/// to cut) or a goal (the ball). A take reports to the scene; a ball leaving the arena comes back.
/// </summary>
public class SagaCollectable : Component, ITriggerListener, ICollisionListener, IKickableBall
{
    public const string SpawnEffectPath = "Level Items/CarSpawnEffect_Blue";
    public static readonly Vector2 BallMiddle = new(0f, 50f);

    protected SagaMissionScene? _scene;
    protected bool _collected;
    public ObjectTemplate? _pickUpEffect;
    public string _pickUpSound = "";
    public string _pickUpSecondarySound = "";
    public bool _isShootingRangeTarget;
    public bool _destroyableWithSaw;
    public bool _isSoccerBall;
    public string _soccerSadSound = "";
    public string _soccerSadSecondarySound = "";
    public ObjectTemplate? _soccerFailEffect;
    public float _ownGoalDamage = 5f;
    public string _kickSound = "";
    public string _GoalPoleSound = "";
    public string _GoalPoleAudienceSound = "";
    public string _footballBounceSound = "";
    public float _timeOutsideArena;
    /// <summary>
    /// The three sound times start far in the past so that the first sound passes its minimum gap
    /// even at clock time 0.
    /// </summary>
    public float _kickSoundTime = -99f;
    public float _bounceSoundTime = -99f;
    public float _poleHitSoundTime = -99f;

    public bool IsSoccerBall() => _isSoccerBall;

    public bool IsCollected() => _collected;

    public void SetScene(SagaMissionScene scene) => _scene = scene;

    /// <summary>Ties the collectable to the boss: a beam runs from it to the target while it lies there.</summary>
    public Transform? connectionBeamTarget
    {
        get => _connectionBeamTarget;
        set
        {
            _connectionBeamTarget = value;
            // A beam is attached only while none is held, so setting a target again does not stack
            // a second one.
            if (value != null && _beam == null)
                _beam = SagaWaveBeams.AttachBeam(World, Transform, value, null);
        }
    }

    Transform? _connectionBeamTarget;
    SceneObject? _beam;

    bool IKickableBall.Kickable => _isSoccerBall;

    void IKickableBall.Kicked() => PlayKickSound();

    protected override void Start()
    {
        if (!_isSoccerBall || BaseScene.instance?.Level is not { } arena)
            return;
        SpawnEffectAtMiddle(arena);
        // The arena holds the ball's object from here on; other collectables never register.
        arena.FootballObject = Object;
    }

    protected override void Update()
    {
        if (!_isSoccerBall || BaseScene.instance?.Level is not { } arena)
            return;
        Vector2 p = Transform.Position;
        // A ball that fell below -100 comes back at once, without the one-second wait used for the
        // sides and the top.
        if (p.Y < -100f)
        {
            ReturnBallToMiddle();
            return;
        }
        Vector2 border = arena.LevelBorders;
        // The borders are measured from the origin: with a border X of 200, both -201 and 201 are
        // outside.
        if (MathF.Abs(p.X) > border.X || p.Y > border.Y)
        {
            _timeOutsideArena += Clock.DeltaTime;
            if (_timeOutsideArena > 1f)
                ReturnBallToMiddle();
        }
        else
            _timeOutsideArena = 0f;
    }

    /// <summary>Back to the middle of the arena, at rest.</summary>
    public void ReturnBallToMiddle()
    {
        _timeOutsideArena = 0f;
        Transform.Position = BallMiddle;
        if (Object.GetComponent<RigidBody>() is { } body)
        {
            // Without clearing both velocities the ball would leave the middle with the speed and
            // spin it had when it went out.
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        if (BaseScene.instance?.Level is { } arena)
            SpawnEffectAtMiddle(arena);
    }

    void SpawnEffectAtMiddle(Qv.Client.Arena.Arena arena)
    {
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(SpawnEffectPath) is { } effect)
            TemplateLoader.Instantiate(effect, World, BallMiddle, 0f, arena.Transform);
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (!_isSoccerBall)
            return;
        // A goal hit does not end the method, so the pole sound comes on top of the bounce or kick
        // sound chosen below.
        if (collision.OtherObject.Tag == "FootballGoal")
            PlayPoleSound();
        if (BaseScene.instance?.LookForCar(collision.OtherObject, false) == null)
            PlayBounceSound();
        else
            PlayKickSound();
    }

    public void OnTriggerEnter(Collider other) => Touch(other);

    /// <summary>
    /// Contacts are tested again while they last, so one that did not qualify on entry can still
    /// take the object later.
    /// </summary>
    public void OnTriggerStay(Collider other) => Touch(other);

    void Touch(Collider other)
    {
        // The body's object is preferred because a bullet's collider may sit on a child, while its
        // tag and BulletBehaviour are looked for on one object.
        SceneObject target = other.AttachedBody?.Object ?? other.Object;
        if (_isSoccerBall)
        {
            TestGoal(other);
            return;
        }
        if (_destroyableWithSaw)
        {
            // The tag is read from the touching collider's own object, so another part of the same
            // car does not cut. A missing or AI-controlled car fails the pattern.
            if (!_collected && other.Object.Tag == "TyreCuttingSaw" && BaseScene.instance?.LookForCar(other.Object, true) is { AIControlled: false })
                CollectThis();
            return;
        }
        // Triggers are turned away only here, after the ball and saw cases, so goals and saws may
        // themselves be triggers.
        if (_collected || other.IsTrigger)
            return;
        if (_isShootingRangeTarget)
        {
            if (target.Tag == "Bullet" && target.GetComponent<BulletBehaviour>() is { owner: not null })
                CollectThis();
            return;
        }
        if (BaseScene.instance?.LookForCar(other.Object, false) is { AIControlled: false })
            CollectThis();
    }

    void TestGoal(Collider other)
    {
        // The goal is looked for on the collider's object first, then on its body's object; any
        // other contact is ignored.
        if (_collected || (other.Object.GetComponent<FootballGoal>() ?? other.AttachedBody?.Object.GetComponent<FootballGoal>()) is not { } goal)
            return;
        if (goal.scoringPlayer == 1)
        {
            CollectThis();
            return;
        }
        // An own goal: the player's head pays for it and the ball starts again from the middle.
        if (BaseScene.instance?.GetPlayerCar(1)?.HelmetBehaviour is { IsDestroyed: false } head)
            head.TakeDamage(_ownGoalDamage, true);
        // The effect must come before the return to the middle, since it is placed where the ball
        // is now.
        if (_soccerFailEffect != null && BaseScene.instance?.Level is { } arena)
            TemplateLoader.Instantiate(_soccerFailEffect, World, Transform.Position, 0f, arena.Transform);
        Play(_soccerSadSound, 1f);
        Play(_soccerSadSecondarySound, 1f);
        ReturnBallToMiddle();
    }

    /// <summary>Takes the collectable: effect, sounds, the scene's count, and it is gone.</summary>
    public virtual void CollectThis()
    {
        if (_scene == null)
            return;
        if (_pickUpEffect != null)
            TemplateLoader.Instantiate(_pickUpEffect, World, Transform.Position, 0f);
        Play(_pickUpSound, 1f);
        Play(_pickUpSecondarySound, 1f);
        // Set before AddCollectable, which may check whether the whole layout is collected; this
        // object still exists then and would hold back the next layout.
        _collected = true;
        _scene.AddCollectable();
        Object.Destroy();
    }

    public void PlayKickSound()
    {
        // Collisions with cars and Kicked both come here, so one kick reported twice sounds once.
        // Kicks at 10.0, 10.2 and 10.3 s sound at 10.0 and 10.3, because a silent one does not
        // move the stored time.
        if (World.Clock.Time - _kickSoundTime < 0.25f)
            return;
        _kickSoundTime = World.Clock.Time;
        Play(_kickSound, GameRandom.Range(0.7f, 1f));
    }

    public void PlayBounceSound()
    {
        if (World.Clock.Time - _bounceSoundTime < 0.15f)
            return;
        _bounceSoundTime = World.Clock.Time;
        Play(_footballBounceSound, GameRandom.Range(0.7f, 1f));
    }

    public void PlayPoleSound()
    {
        if (World.Clock.Time - _poleHitSoundTime < 1f)
            return;
        _poleHitSoundTime = World.Clock.Time;
        Play(_GoalPoleSound, GameRandom.Range(0.7f, 1f));
        Play(_GoalPoleAudienceSound, 1f);
    }

    static void Play(string sound, float pitch)
    {
        if (sound.Length > 0)
            AudioManager.Instance?.FXPlayOneShot(sound, 1f, pitch, 0f);
    }
}
