using System.Collections;
using System.Numerics;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Saga.Kit;

/// <summary>
/// A scripted saga boss brought in by an obstacle: it appears, takes hits in its normal state only and,
/// as the scene answers each hit, stays, escapes for a while or dies. The bodies give it its looks.
/// </summary>
public class SagaBossBehaviour : Component
{
    public enum State
    {
        Appearing = 0,
        Normal = 1,
        AfterHitImmunity = 2,
        Escaping = 3,
        Returning = 4,
        Dead = 5,
    }

    public SagaBossCollider? _collider;
    public List<SceneObject> _disabledOnDeath = new();
    public ParticleSystem? _deathParticles;
    public Animator? _animator;
    public string _deathState = "";
    public string _escapeState = "";
    public string _returnState = "";
    public float _appearDuration = 2f;
    public float _defaultImmunityDuration = 3f;
    public float _defaultEscapeDuration = 10f;
    public float _defaultReturnDuration = 2f;
    public List<SceneObject> _damagedBodyparts = new();
    public List<SceneObject> _disabledParts = new();
    public bool _remainsImmuneAfterHit;
    public bool _remainsImmuneAfterEscape;

    protected State _state = State.Appearing;
    protected SagaMissionScene? _scene;
    Routine? _defaultImmunityRoutine;
    Routine? _defaultEscapeRoutine;
    Routine? _returnRoutine;

    public SagaMissionScene? Scene
    {
        get => _scene;
        set => _scene = value;
    }

    public State CurrentState => _state;

    public void SetScene(SagaMissionScene scene) => _scene = scene;

    public void Init(bool remainsImmuneAfterHit, bool remainsImmuneAfterEscape)
    {
        _remainsImmuneAfterHit = remainsImmuneAfterHit;
        _remainsImmuneAfterEscape = remainsImmuneAfterEscape;
    }

    public bool IsImmune() => _state != State.Normal;

    protected override void Start() => StartRoutine(Appear());

    IEnumerator Appear()
    {
        yield return Wait.Seconds(_appearDuration);
        if (_state == State.Appearing)
            SetToNormalState();
    }

    public void SetToNormalState()
    {
        _state = State.Normal;
        SetAll(_disabledParts, true);
        SetAll(_damagedBodyparts, false);
    }

    /// <summary>A hit in the normal state; the scene's answer says whether the boss stays, escapes or dies.</summary>
    public SagaBossStatus TakeDamage()
    {
        if (_state != State.Normal || _scene == null || _scene.IsDestroyed)
            return SagaBossStatus.Immune;
        ShakeCamera(World);
        SagaBossStatus status = _scene.DecreaseExternalBossHealth();
        SetAll(_damagedBodyparts, true);
        switch (status)
        {
            case SagaBossStatus.Escape:
                _state = State.Escaping;
                if (!_remainsImmuneAfterEscape)
                    _defaultEscapeRoutine = Restart(_defaultEscapeRoutine, ReturnAfterEscape());
                Escape();
                return SagaBossStatus.Escape;
            case SagaBossStatus.Dead:
                _state = State.Dead;
                StopRoutine(_defaultImmunityRoutine);
                StopRoutine(_defaultEscapeRoutine);
                StopRoutine(_returnRoutine);
                KillBoss();
                return SagaBossStatus.Dead;
            default:
                _state = State.AfterHitImmunity;
                if (!_remainsImmuneAfterHit)
                    _defaultImmunityRoutine = Restart(_defaultImmunityRoutine, NormalAfterHit());
                TakeHit();
                return SagaBossStatus.Alive;
        }
    }

    Routine Restart(Routine? running, IEnumerator next)
    {
        StopRoutine(running);
        return StartRoutine(next);
    }

    IEnumerator NormalAfterHit()
    {
        yield return Wait.Seconds(_defaultImmunityDuration);
        if (_state == State.AfterHitImmunity)
            SetToNormalState();
    }

    IEnumerator ReturnAfterEscape()
    {
        yield return Wait.Seconds(_defaultEscapeDuration);
        _defaultEscapeRoutine = null;
        if (_state != State.Escaping)
            yield break;
        _state = State.Returning;
        Return();
    }

    /// <summary>A wave or obstacle run has ended the boss's immunity: a hit boss is hittable again, an escaped one comes back.</summary>
    public void RemoveBossImmunity()
    {
        if (_state == State.AfterHitImmunity)
        {
            StopRoutine(_defaultImmunityRoutine);
            SetToNormalState();
        }
        if (_state != State.Escaping)
            return;
        // Brought back early: the escape timer must not send it back to returning, immune, in mid-fight.
        StopRoutine(_defaultEscapeRoutine);
        _defaultEscapeRoutine = null;
        _state = State.Returning;
        Return();
    }

    /// <summary>The look of a hit the boss survives.</summary>
    public virtual void TakeHit()
    {
    }

    public virtual void Escape()
    {
        SetAll(_disabledParts, false);
        if (_animator != null && _escapeState.Length > 0)
            _animator.Play(_escapeState);
    }

    public virtual void Return()
    {
        if (_animator != null && _returnState.Length > 0)
            _animator.Play(_returnState);
        StopRoutine(_returnRoutine);
        _returnRoutine = StartRoutine(NormalAfterReturn());
    }

    IEnumerator NormalAfterReturn()
    {
        yield return Wait.Seconds(_defaultReturnDuration);
        if (_state == State.Returning)
            SetToNormalState();
    }

    public virtual void KillBoss()
    {
        SetAll(_disabledOnDeath, false);
        PlayDeathParticles();
        if (_animator != null && _deathState.Length > 0)
            _animator.Play(_deathState);
    }

    protected void PlayDeathParticles()
    {
        if (_deathParticles is { IsDestroyed: false } particles)
        {
            particles.Object.SetActive(true);
            particles.Play();
        }
    }

    protected static void SetAll(List<SceneObject> objects, bool active)
    {
        foreach (SceneObject o in objects)
        {
            if (o is { IsDestroyed: false })
                o.SetActive(active);
        }
    }

    /// <summary>
    /// Breaks the boss apart from <paramref name="centre"/>: each body of the object and its descendants,
    /// depth first, is flung outwards and spun by amounts per unit of mass, and every joint lets go.
    /// </summary>
    protected static void BreakUp(SceneObject item, Vector2 centre, float force, float torque)
    {
        if (item.GetComponent<RigidBody>() is { IsDestroyed: false } body)
        {
            Vector2 away = item.Transform.Position - centre;
            Vector2 direction = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : Vector2.UnitY;
            body.AddForce(direction * GameRandom.Range(force, 2f * force) * body.Mass);
            body.AddTorque(GameRandom.Range(-torque, torque) * body.Mass);
        }
        for (int i = 0; i < item.ComponentCount; i++)
        {
            if (item.GetComponentAt(i) is Joint joint)
                joint.Enabled = false;
        }
        Transform t = item.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            BreakUp(t.GetChild(i).Object, centre, force, torque);
    }

    internal static void ShakeCamera(World world) =>
        world.FindObjectWithTag(BaseScene.MainCameraTag)?.GetComponent<CameraPerlinShake>()?.shakeScreen();
}
