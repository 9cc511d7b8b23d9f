/*
 * The coroutine runs the whole death in order. Small explosions repeat in a routine of their own
 * for the given duration, then the giant one is spawned and that routine is stopped. After a short
 * warm-up the joints are released, and only then is the outward force applied. The pieces to
 * release come from the hierarchy below this object or from detachParts, while the pieces to push
 * come from a BlastReach search around the force source.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Bosses.Kit;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.RaidBoss;

/// <summary>
/// The death of a boss built from joined pieces: a burst of small explosions, one giant explosion, then the
/// boss falls apart and its pieces are thrown outwards.
/// </summary>
public sealed class BossExplosion : BossComponent
{
    /// <summary>How long a spawned explosion stays before it is removed.</summary>
    public const float EffectLife = 3f;

    public ObjectTemplate? smallExplosion;
    public string smallExplosionPath = "";
    public float explosionSpawnRate = 0.25f;
    public Vector2 explosionSpawnArea;
    public ObjectTemplate? giantExplosion;
    public string giantExplosionPath = "";
    public Transform? sourceOfExplosionEffects;
    public float giantExplosionWarmUpTime = 0.1f;
    public SceneObject[] detachParts = [];
    public bool DetachEverything;
    public bool RemoveBossCollisionsAfterExplosion;
    public float gravityScaleAfterExplosion = 1f;
    public SceneObject? sourceOfExplosionForce;
    public Vector2 explosionSourceOffSet;
    public SceneObject? detachHelmet;
    public float explosionPower = 1000f;
    public float explosionPowerRandom = 0.25f;
    public float explosionRadius = 100f;
    public float randomTorque;
    public bool explosionAffectsNonBossPieces = true;
    public float ShakeLength = 1.5f;
    public float ShakeSpeed = 44f;
    public float ShakeStrength = 10f;
    public BossSounds? bossSounds;

    /// <summary>
    /// This and the two lists below are reused between calls, so each list is cleared before it is
    /// filled.
    /// </summary>
    readonly BlastReach _reach = new();
    readonly List<SceneObject> _below = new();
    readonly List<Joint> _joints = new();

    /// <summary>Small explosions shown so far, and whether the giant one and the break-up came.</summary>
    public int SmallExplosions { get; private set; }

    public bool GiantExploded { get; private set; }

    public bool BrokenUp { get; private set; }

    protected override void OnCreate() => bossSounds ??= GetComponent<BossSounds>();

    Vector2 EffectSource => (sourceOfExplosionEffects ?? Transform).Position;

    protected override IEnumerator ComponentsCoroutine(float d)
    {
        // A negative duration, as when no override is given, becomes 0, so the giant explosion
        // follows without a burst phase.
        d = Math.Max(d, 0f);
        smallExplosion = BossEffects.Template(World, smallExplosion, smallExplosionPath);
        giantExplosion = BossEffects.Template(World, giantExplosion, giantExplosionPath);
        Routine smalls = StartRoutine(SmallExplosions_());
        yield return Wait.Seconds(d);
        SpawnGiantExplosion();
        // The small explosions loop without an end of their own and would go on after the
        // break-up.
        StopRoutine(smalls);
        yield return Wait.Seconds(giantExplosionWarmUpTime);
        // Joints go before the force, since pieces still joined would hold each other back.
        DetachJoints();
        CarefullyDetachHelmet();
        AddExplosionForce();
        BrokenUp = true;
    }

    IEnumerator SmallExplosions_()
    {
        while (true)
        {
            if (smallExplosion != null)
            {
                // The area is a full size centred on the source: a width of 40 gives offsets from
                // -20 to 20.
                float x = GameRandom.Range(-explosionSpawnArea.X, explosionSpawnArea.X) / 2f;
                float y = GameRandom.Range(-explosionSpawnArea.Y, explosionSpawnArea.Y) / 2f;
                TemplateLoader.Instantiate(smallExplosion, World, EffectSource + new Vector2(x, y), 0f).Destroy(EffectLife);
            }
            // The count and the sound go on even when there is no template to show.
            SmallExplosions++;
            bossSounds?.PlaySound(BossSound.SmallExplosion);
            yield return Wait.Seconds(explosionSpawnRate);
        }
    }

    /// <summary>Kept by name for set-ups that call it; the explosion has nothing to stop.</summary>
    public void DeActivate()
    {
    }

    public void SpawnGiantExplosion()
    {
        GiantExploded = true;
        // Only the effect and the camera shake need the template; the flag and the sound do not.
        if (giantExplosion != null)
        {
            TemplateLoader.Instantiate(giantExplosion, World, EffectSource, 0f).Destroy(EffectLife);
            BossEffects.ShakeCameraFirstCurve(World, ShakeLength, ShakeSpeed, ShakeStrength);
        }
        bossSounds?.PlaySound(BossSound.BigExplosion);
    }

    public void DetachJoints()
    {
        _below.Clear();
        // Gathered in both modes, because the collision change further down covers the whole boss
        // even when only chosen parts are released.
        BossEffects.CollectBelow(Transform, _below);
        if (DetachEverything)
        {
            foreach (SceneObject o in _below)
                DisableJoints(o, false);
        }
        else
        {
            foreach (SceneObject? part in detachParts)
            {
                if (part is { IsDestroyed: false })
                    DisableJoints(part, false);
            }
        }
        if (!RemoveBossCollisionsAfterExplosion)
            return;
        foreach (SceneObject o in _below)
        {
            o.Layer = GameLayers.NoCollisions;
            // Pieces without a body change layer only.
            if (o.GetComponent<RigidBody>() is { } body)
                body.GravityScale = gravityScaleAfterExplosion;
        }
    }

    /// <summary>Releases the head's joints except its hinges.</summary>
    public void CarefullyDetachHelmet()
    {
        // Hinges are kept only if DetachJoints has not already released them, as it does with
        // DetachEverything when the helmet is among the gathered pieces.
        if (detachHelmet is { IsDestroyed: false })
            DisableJoints(detachHelmet, true);
    }

    void DisableJoints(SceneObject o, bool keepHinges)
    {
        _joints.Clear();
        o.GetComponents(_joints);
        foreach (Joint joint in _joints)
        {
            // Joints are switched off, not removed, so the components stay on the piece.
            if (!keepHinges || joint is not HingeJoint)
                joint.Enabled = false;
        }
    }

    public void AddExplosionForce()
    {
        Vector2 m = (sourceOfExplosionForce?.Transform ?? Transform).Position + explosionSourceOffSet;
        // A null filter lets in bodies outside the boss too; otherwise a collider needs a
        // BossController up its hierarchy.
        _reach.Gather(World, m, explosionRadius, true, explosionAffectsNonBossPieces ? null : IsBossPiece);
        foreach (RigidBody body in _reach.Bodies)
        {
            Vector2 u = Vector2.Normalize(body.Position - m);
            // With 0.25 the factor lies between 0.75 and 1.25, so a power of 1000 gives 750 to
            // 1250 per unit of mass. Distance does not weaken it; the radius only decides who is
            // hit.
            float k = GameRandom.Range(1f - explosionPowerRandom, 1f + explosionPowerRandom);
            body.AddForce(u * explosionPower * k * body.Mass);
            // The spin can go either way, and scaling by mass keeps heavy pieces from turning less
            // for their weight.
            body.AddTorque(GameRandom.Range(-randomTorque, randomTorque) * body.Mass);
        }
    }

    static bool IsBossPiece(Collider collider) => collider.Object.GetComponentInParent<BossController>() != null;
}
