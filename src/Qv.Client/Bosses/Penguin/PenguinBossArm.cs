/*
 * Turns the penguin's arm and saw, in an endless swing or in one charged sweep. Update writes the
 * arm's rotation while isSwingingNormally is set; ChargedSwing waits for the arm to pass the
 * bottom, clears that flag to take the rotation over, and sets it again when the sweep is done.
 * The arm's and the saw's speeds then climb back to the values their Start methods recorded. One
 * charged swing has to end before the next begins, as each saves and restores the same fields.
 */
using System.Collections;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Penguin;

/// <summary>
/// The penguin's arm: swings to and fro about the bottom, and after a hit winds up and sweeps its saw a
/// full turn toward the player's side before easing back into the swing.
/// </summary>
public sealed class PenguinBossArm : Component
{
    public Curve? normalSwingCurve;
    public float limit = 20f;
    public float speed = 25f;
    public float chargedPreparationTime = 1f;
    public float chargedSwingTime = 2f;
    public float chargedReturnTime = 1f;
    public float chargedSwingAmount = 360f;
    public Curve? chargedSwingCurve;
    /// <summary>
    /// How far the swing has travelled, not the arm's angle: it keeps growing with speed, and
    /// PingPong folds it into a to-and-fro.
    /// </summary>
    public float currentRot;
    public bool isSwingingNormally = true;
    public PenguinBossSawBlade? saw;
    public ParticleSystem? chargeLeft;
    public ParticleSystem? chargeRight;
    public ParticleSystem? chargeLeftSmoke;
    public ParticleSystem? chargeRightSmoke;

    float _defaultSpeed;
    float _startRot;
    /// <summary>
    /// The half of the circle the arm was in when a charged swing was asked for, true above 180
    /// degrees. Update looks for the other half to see that the bottom was passed.
    /// </summary>
    bool _onRight;

    public bool IsInBottomPosition { get; private set; } = true;
    public bool Charging { get; private set; }
    public int ChargedSwings { get; private set; }

    protected override void Start()
    {
        _startRot = Transform.LocalRotation;
        _defaultSpeed = speed;
    }

    static float Angle360(float degrees)
    {
        // The remainder keeps the sign of its input, so negatives need a turn added: -30 becomes
        // 330, and 390 becomes 30.
        float a = degrees % 360f;
        return a < 0f ? a + 360f : a;
    }

    protected override void Update()
    {
        if (!isSwingingNormally)
            return;
        currentRot += Clock.DeltaTime * speed;
        // Reads the rotation left by the last frame, before the new one is written, so a crossing
        // is noticed one frame late.
        float z = Angle360(Transform.LocalRotation);
        if (_onRight ? z < 180f : z > 180f)
            IsInBottomPosition = true;
        float span = 2f * limit;
        // With limit 20 the span is 40. A currentRot of 50 folds to 30, so t is 0.75, and without
        // a curve a is 0.75 * 40 - 20 = 10 degrees. A limit of 0 gives t = 0 and avoids dividing
        // by zero.
        float t = span > 0f ? PingPong(currentRot, span) / span : 0f;
        float a = Evaluate(normalSwingCurve, t) * span - limit;
        Transform.LocalRotation = Transform.LocalScale.X > 0f ? 180f - a : a + _startRot;
    }

    static float PingPong(float t, float length)
    {
        // For length 40, 0 gives 0, 40 gives 40, 50 gives 30 and 80 gives 0 again. A negative
        // input is moved up one period first: -10 becomes 70 and gives 10.
        float m = t % (2f * length);
        if (m < 0f)
            m += 2f * length;
        return length - MathF.Abs(m - length);
    }

    /// <summary>
    /// With no curve the clamped time itself is the result, a straight line from 0 to 1.
    /// </summary>
    static float Evaluate(Curve? curve, float t) => curve?.Evaluate(Math.Clamp(t, 0f, 1f)) ?? Math.Clamp(t, 0f, 1f);

    public void StartChargedSwing() => StartRoutine(ChargedSwing());

    public IEnumerator ChargedSwing()
    {
        Charging = true;
        // Cleared first so that Update can report a fresh crossing. The wait also ends if the
        // normal swing is switched off, since Update would then report none.
        IsInBottomPosition = false;
        _onRight = Angle360(Transform.LocalRotation) > 180f;
        while (!IsInBottomPosition && isSwingingNormally)
            yield return null;
        // The phase is kept so that the swing later goes on from where it stopped.
        float kept = currentRot;
        isSwingingNormally = false;
        if (saw != null)
            saw.speed = 0f;
        speed = 0f;
        // Without a player's head, x = 0 stands in for its place. The side is 1 for a player to
        // the right and -1 otherwise.
        float headX = BossEffects.PlayerOneHead()?.Transform.Position.X ?? 0f;
        float side = headX > Transform.Position.X ? 1f : -1f;
        BossParticles.Play(side > 0f ? chargeRight : chargeLeft);
        BossParticles.Play(side > 0f ? chargeRightSmoke : chargeLeftSmoke);
        float start = Transform.LocalRotation;
        // The arm is held still while the saw spins up to nearly 500 against the coming sweep and
        // reddens.
        for (float t = 0f; t < chargedPreparationTime; t += Clock.DeltaTime)
        {
            float p = chargedPreparationTime > 0f ? t / chargedPreparationTime : 1f;
            if (saw != null)
            {
                saw.speed = p * 500f * -side;
                saw.SetRedness(p * 128f);
            }
            Transform.LocalRotation = start;
            yield return null;
        }
        saw?.SetRedness(0f);
        BossFx.PlayRandom(["penguinboss_laugh1", "penguinboss_laugh2", "penguinboss_laugh3"]);
        // The end test sits after the work, so p = 1 is applied whatever the frame length, and a
        // swing time of 0 is done in one pass.
        for (float t = 0f; ; t += Clock.DeltaTime)
        {
            float p = chargedSwingTime > 0f ? Math.Min(1f, t / chargedSwingTime) : 1f;
            float c = Evaluate(chargedSwingCurve, p);
            // With side 1 and an amount of 360, a curve value of 0.5 puts the arm 180 degrees on
            // and the saw at 250.
            Transform.LocalRotation = start + c * chargedSwingAmount * side;
            if (saw != null)
                saw.speed = (500f - c * 500f) * side;
            if (p >= 1f)
                break;
            yield return null;
        }
        // After a full 360 degrees this is the same pose, so nothing jumps; another amount would
        // show a snap here.
        Transform.LocalRotation = start;
        currentRot = kept;
        isSwingingNormally = true;
        ChargedSwings++;
        // Update is swinging again by now. The speed climbs from 0, so the arm starts gently.
        for (float t = 0f; ; t += Clock.DeltaTime)
        {
            float p = chargedReturnTime > 0f ? Math.Min(1f, t / chargedReturnTime) : 1f;
            speed = _defaultSpeed * p;
            if (saw != null)
                saw.speed = saw.DefaultSpeed * p;
            if (p >= 1f)
                break;
            yield return null;
        }
        if (saw != null)
            saw.speed = saw.DefaultSpeed;
        speed = _defaultSpeed;
        Charging = false;
    }
}

/// <summary>The saw on the penguin's arm: turns at its speed, and glows red while the arm winds up.</summary>
public sealed class PenguinBossSawBlade : Component
{
    public float speed = 180f;
    public SpriteRenderer? sprite;

    public float DefaultSpeed { get; private set; }

    protected override void Start()
    {
        DefaultSpeed = speed;
        sprite ??= GetComponent<SpriteRenderer>();
    }

    protected override void Update() => Transform.LocalRotation += speed * Clock.DeltaTime;

    /// <summary>Green and blue fall to 256 − <paramref name="red"/> (of 255); red and alpha stay.</summary>
    public void SetRedness(float red)
    {
        if (sprite == null)
            return;
        // A red of 128 gives about 0.5. A red of 0 gives 256 / 255, which the clamp brings down to
        // 1, the full colour.
        float gb = Math.Clamp((256f - red) / 255f, 0f, 1f);
        sprite.Color = sprite.Color with { G = gb, B = gb };
    }
}
