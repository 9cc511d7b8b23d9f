using System.Collections;
using System.Numerics;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Robot;

/// <summary>
/// The robot boss: three lives, a set of arms, guns and saws lowered into the arena for each phase, a
/// sweep across the floor after every hit on its head, and a slow-motion break-up at the end, which
/// counts the mission's boss kill. The head decides what a hit is; this only counts lives.
/// </summary>
public sealed class MasterComputer : Component
{
    /// <summary>Entries of <see cref="robotParts"/> the phases and the sweep use.</summary>
    public const int RequiredParts = 10;
    public const int SweeperPart = 9;
    const float EnterLength = 180f;
    const float SweepDrop = 230f;
    const float SweepAcross = 340f;
    const float EnterSpeed = 1.5f;
    const float SweepSpeed = 1.7f;
    const float SlowMotionScale = 0.2f;
    static readonly string[] s_eyeHits = ["robotboss_EyeHit1", "robotboss_EyeHit2"];

    public int _maxLives = 3;
    public bool _escaping;
    public robotBossEye? iris;
    public SceneObject? eyeDamaged1;
    public SceneObject? eyeDamaged2;
    public SceneObject? _smoke1;
    public SceneObject? _smoke2;
    public SceneObject?[] robotParts = [];
    public SceneObject? head;

    /// <summary>Hidden models, copied where the death sequence needs them.</summary>
    public SceneObject? bossExplosion1;
    public SceneObject? fieryExplosionPrefab;
    public SceneObject? afterGlowParticles;

    public Curve? generalEnterTween;
    public Curve? sawEnterTween;
    public Curve? sweeperEnterTween;
    public Curve? escapeTween;
    public Curve? sweeperBottomTween;

    BaseScene? _sceneScript;
    [Dependency(Optional = true)] AudioManager? _audioMan = null;
    Routine? _smallExplosions;
    bool _ready;
    Wait? _whilePaused;

    public int Lives { get; set; }

    /// <summary>True once the break-up is over and the kill was reported.</summary>
    public bool IsDead { get; private set; }

    protected override void OnCreate() => Lives = _maxLives;

    protected override void Start()
    {
        _sceneScript = World.FindObject(HelmetBehavior.SceneManagerName)?.GetComponent<BaseScene>();
        foreach (SceneObject? part in robotParts)
            part?.SetActive(false);
        foreach (SceneObject? model in new[] { bossExplosion1, fieryExplosionPrefab, afterGlowParticles })
            model?.SetActive(false);
        // The phases and the sweep name entries 0 to 9: a shorter list would leave a phase without its parts.
        _ready = CountParts() >= RequiredParts;
        if (!_ready)
        {
            Log.Error($"#MasterComputer - {Object.Name} has {CountParts()} of the {RequiredParts} robot parts it needs; the robot stays idle");
            return;
        }
        StartRoutine(EnterAll(2f));
    }

    int CountParts()
    {
        int count = 0;
        for (int i = 0; i < robotParts.Length && i < RequiredParts; i++)
        {
            if (robotParts[i] != null)
                count++;
        }
        return count;
    }

    SceneObject? Part(int index) => index >= 0 && index < robotParts.Length ? robotParts[index] : null;

    public IEnumerator EnterAll(float wait)
    {
        if (Lives == 3)
            Play("robotboss_RoBossTurnOn", 1.5f);
        yield return Wait.Seconds(wait);
        _escaping = false;
        switch (Lives)
        {
            case 3:
                StartEnter(0, 2f, false);
                StartEnter(1, 0f, false);
                StartEnter(2, 0.5f, true);
                break;
            case 2:
                Play("robotboss_RoboIn", 1f);
                StartEnter(0, 2f, false);
                StartEnter(3, 0f, true);
                StartEnter(4, 1f, true);
                break;
            case 1:
                Play("robotboss_RoboIn", 1f);
                StartEnter(5, 0f, true);
                StartEnter(6, 0.5f, true);
                StartEnter(7, 1.5f, false);
                StartEnter(8, 2f, false);
                StartEnter(0, 2.5f, false);
                break;
        }
        yield return Wait.Seconds(5f);
    }

    void StartEnter(int index, float wait, bool eased)
    {
        if (Part(index) is { } part)
            StartRoutine(Enter(part, wait, EnterSpeed, eased));
    }

    public IEnumerator Enter(SceneObject part, float wait, float speed, bool easedMovement)
    {
        yield return Wait.Seconds(wait);
        part.SetActive(true);
        Curve? curve = easedMovement ? sawEnterTween : generalEnterTween;
        float i = 1f;
        while (i <= EnterLength)
        {
            // A hit while coming down leaves the part where it is; the escape takes it from there.
            if (_escaping)
                yield break;
            float step = Clock.DeltaTime * 50f * speed * Evaluate(curve, i / EnterLength);
            i += step;
            part.Transform.Translate(new Vector2(0f, -step));
            yield return null;
        }
        part.GetComponent<ArmController>()?.ToggleArmMechanics(true);
    }

    /// <summary>Takes a life unless the robot is between phases or already beaten; true when one was taken.</summary>
    public bool TakeDamage()
    {
        if (_escaping || Lives <= 0 || !_ready)
            return false;
        _escaping = true;
        _audioMan?.PlayRandomFXOneShot(s_eyeHits, 1f, 1f, 0f);
        Lives--;
        ShowDamageLayer(Lives);
        iris?.TakeDamage();
        if (Lives == 2)
            _smoke1?.SetActive(true);
        if (Lives == 1)
            _smoke2?.SetActive(true);
        StartRoutine(Lives <= 0 ? Explode() : EscapeAll());
        return true;
    }

    public void ShowDamageLayer(int lives)
    {
        eyeDamaged1?.SetActive(false);
        eyeDamaged2?.SetActive(false);
        if (lives <= 1)
            eyeDamaged2?.SetActive(true);
        else if (lives == 2)
            eyeDamaged1?.SetActive(true);
    }

    public IEnumerator EscapeAll()
    {
        yield return Wait.Seconds(1.5f);
        float delay = 0f;
        foreach (SceneObject? part in robotParts)
        {
            if (part == null || !part.ActiveSelf)
                continue;
            StartRoutine(Escape(part, delay, 2f + GameRandom.Range(0f, 1f)));
            delay += GameRandom.Range(0f, 1f);
        }
        yield return Wait.Seconds(4f);
        if (Part(SweeperPart) is { } sweeper)
            StartRoutine(DoSweep(sweeper, Lives == 2 ? 1 : -1));
    }

    public IEnumerator Escape(SceneObject part, float wait, float speed)
    {
        part.GetComponent<ArmController>()?.ToggleArmMechanics(false);
        yield return Wait.Seconds(wait);
        if (part.Name == "head_attachpoint")
            Play("robotboss_RoboIn", 1f);
        float x0 = part.Transform.Position.X;
        float i = 1f;
        while (i <= EnterLength)
        {
            float step = Clock.DeltaTime * 50f * speed * Evaluate(escapeTween, i / EnterLength);
            i += step;
            Vector2 at = part.Transform.Position;
            // A shudder on the way up.
            part.Transform.Position = new Vector2(x0 + GameRandom.Range(-1f, 1f), at.Y + step);
            yield return null;
        }
        part.SetActive(false);
    }

    public IEnumerator DoSweep(SceneObject part, int dir)
    {
        part.SetActive(true);
        Play("robotboss_RoboIn", 1f);
        float i = 1f;
        while (i <= SweepDrop)
        {
            float step = SweepStep(sweeperEnterTween, i / SweepDrop);
            i += step;
            part.Transform.Translate(new Vector2(0f, -step));
            yield return null;
        }
        i = 0f;
        while (i <= SweepAcross)
        {
            float step = SweepStep(sweeperBottomTween, i / SweepAcross);
            i += step;
            part.Transform.Translate(new Vector2(step * dir, 0f));
            yield return null;
        }
        i = 0f;
        while (i <= SweepDrop)
        {
            float step = SweepStep(escapeTween, i / SweepDrop);
            i += step;
            part.Transform.Translate(new Vector2(0f, step));
            yield return null;
        }
        part.SetActive(false);
        StartRoutine(EnterAll(0f));
    }

    float SweepStep(Curve? curve, float t) => Clock.DeltaTime * 50f * SweepSpeed * Evaluate(curve, t);

    // A curve that is missing, or that reads zero where a movement starts, would never move the part:
    // such a movement goes at its plain speed instead.
    static float Evaluate(Curve? curve, float t)
    {
        if (curve == null)
            return 1f;
        float value = curve.Evaluate(Math.Clamp(t, 0f, 1f));
        return value > 0.01f ? value : 0.01f;
    }

    /// <summary>The death sequence: the robot stops, smokes, slows the game down, blows apart and counts the boss kill.</summary>
    public IEnumerator Explode()
    {
        if (PlayerCar() is { HelmetBehaviour: { } playerHead })
            playerHead.SetImmunity(true, HelmetImmunitySource.CampaignBossPlayerImmunity);
        foreach (SceneObject? part in robotParts)
            part?.GetComponent<ArmController>()?.ToggleArmMechanics(false);
        iris?.TakeDamage();
        yield return Wait.Seconds(0.5f);

        RigidBody? headBody = head?.GetComponent<RigidBody>();
        if (headBody != null)
            headBody.Type = BodyType.Kinematic;
        Part(0)?.GetComponentInChildren<RobotBossMovingArm>(true)?.ToggleMoving(false);
        _smallExplosions = StartRoutine(SmallExplosions());
        StartRoutine(ShakeHead());
        yield return Wait.Seconds(2.5f);

        // A paused match (time scale 0) is left paused: the slow motion waits for it to go on.
        float scale = Clock.TimeScale > 0f ? Clock.TimeScale : 1f;
        while (scale > SlowMotionScale)
        {
            if (Clock.TimeScale > 0f)
            {
                scale = MathF.Max(SlowMotionScale, Clock.TimeScale - 0.4f * Clock.UnscaledDeltaTime);
                Clock.TimeScale = scale;
            }
            yield return null;
        }

        StopRoutine(_smallExplosions);
        Play("robotboss_FinalExplo", 2f);
        // Real time: at a fifth of the speed a wait in game time would last more than ten seconds.
        yield return Wait.RealSeconds(2.5f);
        yield return _whilePaused ??= Wait.While(() => Clock.TimeScale == 0f);

        Clock.TimeScale = 1f;
        if (headBody != null)
            headBody.Type = BodyType.Dynamic;
        Vector2 centre = head?.Transform.Position ?? Transform.Position;
        for (int n = 0; n < 8; n++)
            SpawnCopy(fieryExplosionPrefab, centre + new Vector2(GameRandom.Range(-30f, 30f), GameRandom.Range(-30f, 30f)));
        head?.SetActive(false);
        _smoke1?.SetActive(false);
        _smoke2?.SetActive(false);
        SpawnCopy(bossExplosion1, centre)?.GetComponentInChildren<ParticleSystem>()?.Play();
        ThrowDebris(centre);
        if (head?.GetComponent<SpringJoint>() is { } spring)
            spring.Enabled = false;
        Play("robotboss_RoBossShutDown", 1f);
        yield return Wait.Seconds(1f);

        SpawnCopy(afterGlowParticles, Vector2.Zero)?.GetComponentInChildren<ParticleSystem>()?.Play();
        yield return Wait.Seconds(3f);
        ReportKill();
    }

    void ThrowDebris(Vector2 centre)
    {
        foreach (SceneObject? part in robotParts)
        {
            if (part == null || !part.ActiveSelf)
                continue;
            if (part.GetComponent<HingeJoint>() is { } hinge)
                hinge.Enabled = false;
            Transform root = part.Transform;
            for (int c = 0; c < root.ChildCount; c++)
            {
                SceneObject child = root.GetChild(c).Object;
                if (child.GetComponent<HingeJoint>() is { } childHinge)
                    childHinge.Enabled = false;
                if (child.GetComponent<RigidBody>() is not { } body)
                    continue;
                Vector2 away = child.Transform.Position - centre;
                // A piece sitting on the head's centre has no direction to fly in: it only spins.
                if (away.LengthSquared() > 1e-6f)
                    body.AddForce(Vector2.Normalize(away) * body.Mass * 150f, ForceMode.Impulse);
                body.AddTorque(GameRandom.Range(-500f * body.Mass, 500f * body.Mass), ForceMode.Impulse);
            }
        }
    }

    void ReportKill()
    {
        IsDead = true;
        RobotMission.CountBossKill();
    }

    public IEnumerator SmallExplosions()
    {
        for (int n = 0; n < 50; n++)
        {
            Vector2 at = (head?.Transform.Position ?? Transform.Position) + new Vector2(GameRandom.Range(-40f, 40f), GameRandom.Range(-40f, 40f));
            SpawnCopy(fieryExplosionPrefab, at);
            _audioMan?.FXPlayOneShot("mine_explosion3", 1f, GameRandom.Range(0.7f, 1f), 0f);
            yield return Wait.Seconds(0.15f);
        }
    }

    public IEnumerator ShakeHead()
    {
        while (true)
        {
            for (int frame = 0; frame < 6; frame++)
            {
                head?.Transform.Translate(new Vector2(frame < 3 ? 1f : -1f, 0f));
                yield return null;
            }
        }
    }

    // Explosions hang under the boss's parent (the arena) and clean themselves up; a copy that has no
    // cleanup of its own goes after a few seconds.
    SceneObject? SpawnCopy(SceneObject? model, Vector2 position)
    {
        if (model == null)
            return null;
        SceneObject copy = TemplateLoader.Clone(model, Transform.Parent);
        copy.Transform.Position = position;
        copy.SetActive(true);
        copy.Destroy(6f);
        return copy;
    }

    CarBehavior? PlayerCar() => RobotTargets.PlayerCar(_sceneScript);

    void Play(string sound, float volume) => _audioMan?.FXPlayOneShot(sound, volume, 1f, 0f);
}
