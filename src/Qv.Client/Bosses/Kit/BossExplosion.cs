/*
 * Plays a car's destruction as one timed sequence. Start settles the two effect templates, and
 * StartExplosion then launches the Explosion coroutine. That makes the player's head immune,
 * zeroes the car's drive values and scatters blasts round the body, before SpawnFinal, BreakApart
 * and the Exploded flag follow in that order. Missing templates or car parts only leave out their
 * own step; the sequence still runs to its end.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Car;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Bosses.Kit;

/// <summary>Blows up a boss car at the end of a monster-boss mission: its drive stops, explosions run over it and its parts fly apart.</summary>
public sealed class BossExplosion : Component
{
    [Dependency(Optional = true)] AudioManager? _audioManager = null;

    /// <summary>
    /// 20 blasts at 0.15 s take 3 s, and one more gap follows, so the final explosion comes about
    /// 3.15 s after the start.
    /// </summary>
    public const int Explosions = 20;
    public const float ExplosionGap = 0.15f;
    public const float EffectLife = 3f;

    public SceneObject? carBody;
    public ObjectTemplate? explosionPrefab;
    public string explosionPrefabPath = "";
    public ObjectTemplate? finalExplosionPrefab;
    public string finalExplosionPrefabPath = "";
    public CarBehavior? carBehaviour;
    public SceneObject? carGameObject;

    InputSystem? _input;
    readonly List<Joint> _joints = new();

    // The E key is a tester's shortcut; a player's build never answers it, and content cannot turn it on.
    internal bool DebugKeys { get; set; } = DevelopmentBuild.Enabled;

    /// <summary>
    /// Turns true only after the parts have been thrown, and nothing here sets it back.
    /// </summary>
    public bool Exploded { get; private set; }

    protected override void Start()
    {
        _input = World.GetSystem<InputSystem>();
        explosionPrefab = BossEffects.Template(World, explosionPrefab, explosionPrefabPath);
        finalExplosionPrefab = BossEffects.Template(World, finalExplosionPrefab, finalExplosionPrefabPath);
    }

    public void StartExplosion()
    {
        // On an inactive object the call does nothing, and Exploded stays false.
        if (Object.ActiveInHierarchy)
            StartRoutine(Explosion());
    }

    protected override void Update()
    {
        if (!DebugKeys || _input == null || !_input.GetKeyDown(Key.E))
            return;
        // Shows the final effect alone: the joints hold and Exploded does not change.
        SpawnFinal();
    }

    void SpawnFinal()
    {
        if (finalExplosionPrefab != null && carBody != null)
            TemplateLoader.Instantiate(finalExplosionPrefab, World, carBody.Transform).Destroy(EffectLife);
    }

    IEnumerator Explosion()
    {
        if (BossEffects.PlayerOneHead() is { } head)
        {
            head.SetImmunity(true, HelmetImmunitySource.CampaignBossPlayerImmunity);
            // The tentacle boss's player head also needs its death immunity; that head is not part of this kit.
        }
        if (carBehaviour != null)
        {
            carBehaviour.tyreAngularVelocity = 0f;
            carBehaviour.bodyTorqueFactorAir = 0f;
            carBehaviour.bodyTorqueFactorGround = 0f;
        }
        _audioManager?.FXPlayOneShot("robotboss_RoBossShutDown", 1f, 1f, 0f);
        for (int i = 0; i < Explosions; i++)
        {
            if (explosionPrefab != null && carBody != null)
            {
                // The spread leans upward: round a body at (100, 50) blasts land between 70 and
                // 130 across and between 40 and 80 up.
                Vector2 at = carBody.Transform.Position + new Vector2(GameRandom.Range(-30f, 30f), GameRandom.Range(-10f, 30f));
                // Blasts are placed under the body's parent, not the body, so they do not hang on
                // the moving body.
                SceneObject blast = TemplateLoader.Instantiate(explosionPrefab, World, carBody.Transform.Parent);
                blast.Transform.Position = at;
                blast.Destroy(EffectLife);
            }
            _audioManager?.FXPlayOneShot("mine_explosion3", 1f, GameRandom.Range(0.7f, 1f), 0f);
            yield return Wait.Seconds(ExplosionGap);
        }
        yield return Wait.Seconds(ExplosionGap);
        _audioManager?.FXPlayOneShot("Explo_Medium_Vehicle4", 2f, GameRandom.Range(0.7f, 1f), 0f);
        SpawnFinal();
        BreakApart();
        Exploded = true;
    }

    void BreakApart()
    {
        if (carGameObject == null || carBody == null)
            return;
        Transform root = carGameObject.Transform;
        Vector2 centre = carBody.Transform.Position;
        // Only direct children of the car are visited; joints and bodies deeper down are left as
        // they are.
        for (int i = 0; i < root.ChildCount; i++)
        {
            SceneObject child = root.GetChild(i).Object;
            _joints.Clear();
            child.GetComponents(_joints);
            foreach (Joint joint in _joints)
            {
                // The helmet's hinge stays enabled, while its spring and wheel joints are still
                // switched off below.
                if (joint is HingeJoint && child.Name == "Helmet")
                    continue;
                if (joint is HingeJoint or SpringJoint or WheelJoint)
                    joint.Enabled = false;
            }
            if (child.GetComponent<RigidBody>() is { } body)
            {
                // This points from the part to the centre, and the negative factor turns it
                // outward. A part 3 right and 4 up of the centre gets 1000 times its mass along
                // (0.6, 0.8); the mass cancels out, so heavy and light parts leave equally fast.
                Vector2 towards = centre - body.Position;
                // The body itself sits on the centre: it has no away to be thrown.
                if (towards.LengthSquared() > 1e-8f)
                    body.AddForce(-1000f * body.Mass * Vector2.Normalize(towards), ForceMode.Impulse);
            }
        }
    }
}
