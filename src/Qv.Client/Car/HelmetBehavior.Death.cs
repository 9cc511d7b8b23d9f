using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Audio;
using Qv.Client.Content;
using Qv.Engine.Assets;
using Qv.Engine;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Car;

// The end of a head: falling out of the world, leaving the arena, water, the death explosion and the thrown driver.
public partial class HelmetBehavior
{
    /// <summary>A head below this height has fallen out of the world.</summary>
    public const float FallOutHeight = -200f;

    /// <summary>Inside the arena a sinking head this far below the water's rest level is lifted out; above it the water retreats instead.</summary>
    public const float RescueDepth = 125f;
    public const float DriverThrowForce = 25_000f;
    public const string ExplosionSound = "mine_explosion3";

    float _timeOutOfArena;
    bool _isBeingReturned;
    bool _ignoreUfoRescue;
    float _underWaterTimer;
    bool _isDisabled;

    public bool IsBeingReturned => _isBeingReturned;

    public bool IsDisabled => _isDisabled;

    public float TimeOutOfArena => _timeOutOfArena;

    Vector2 LevelBorders => _match?.LevelBorders ?? new Vector2(200f, 150f);

    protected override void Update()
    {
        float height = Transform.Position.Y;
        if (height < FallOutHeight)
            KillPlayer();
        Vector2 borders = LevelBorders;
        bool outside = height > borders.Y || MathF.Abs(Transform.Position.X) > borders.X;
        if (_car is { alive: true } && outside)
            _timeOutOfArena += Clock.DeltaTime;
        else
            _timeOutOfArena = 0f;
        // The match's rules are asked only once a head has been out long enough: every head looks every frame.
        if (_timeOutOfArena > _maxTimeOutArena && !_isBeingReturned && !_ignoreUfoRescue && (Settings?.ReturnTeleportFromOffArena ?? false))
        {
            _isBeingReturned = true;
            _match?.MoveCarOutOfWater(_car);
        }
    }

    /// <summary>The head is in water: a swimmer's driver may dive a while; anyone else takes a hit and is rescued or ends.</summary>
    void WaterHit()
    {
        if (_car is { isWaterVehicle: true } swimmer)
        {
            _underWaterTimer += Clock.DeltaTime;
            if (_underWaterTimer < swimmer.diveTime)
                return;
        }
        if (Mode == GameMode.Battle && _immuneHelmet)
            return;
        RecordLayerStatistics(_waterLayerMask);
        TakeDamage(1f, true);
        if (Settings?.UfoRescuesFromWater ?? false)
            RescueAttempt();
        else
            KillPlayer();
    }

    void RescueAttempt()
    {
        if (_isBeingReturned)
            return;
        float restLevel = _match?.MinWaterHeight ?? Content.GlobalConstants.DefaultMinWaterLevel;
        if (Transform.Position.Y > restLevel - RescueDepth && MathF.Abs(Transform.Position.X) < LevelBorders.X)
        {
            RetractSuddenDeath();
            return;
        }
        if (_car is { isWaterVehicle: true })
            return;
        _isBeingReturned = true;
        _match?.MoveCarOutOfWater(_car);
        RetractSuddenDeath();
    }

    void RetractSuddenDeath()
    {
        if ((Settings?.EnemiesTriggerRetract ?? true) || _car?.Player != 2)
            _match?.RetractWater();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Object.Layer == _waterLayerMask)
            _underWaterTimer = 0f;
    }

    /// <summary>The saucer has set the car down again.</summary>
    public void WaterRescueFinished() => _isBeingReturned = false;

    public void SetIgnoreUfoReturnToArena(bool value) => _ignoreUfoRescue = value;

    /// <summary>Blows the car up without ending anything else, for the garage podium.</summary>
    public void DoPodiumExplosion() => StartRoutine(DeathExplosion());

    /// <summary>Seconds before an execution's effect shows, and from the effect to the end of the car.</summary>
    public const float ExecutionDelay = 1f;

    /// <summary>The part of the thrown driver that shows the head.</summary>
    public const string DriverFaceName = "Face";
    public const float ExecutionEffectSeconds = 0.5f;

    /// <summary>Ends this car after a short warning: the penguin assassin's strike.</summary>
    public void ExecuteHelmet() => StartRoutine(Execution());

    IEnumerator Execution()
    {
        yield return Wait.Seconds(ExecutionDelay);
        if (World.GetSystem<AssetStore>() is { } assets
            && _registry.GetParticleEffectInfo(ParticleEffectID.PenguinAssassinEffect)?.BluePrefab(assets) is { } effect)
            TemplateLoader.Instantiate(effect, World, Transform.Position, 0f, Transform).Destroy(HitEffectSeconds);
        yield return Wait.Seconds(ExecutionEffectSeconds);
        _currentHealth = 0f;
        if (_car?.HealthBar() is { } bar)
        {
            bar.SetHealth(0f);
            bar.ShowHealthBar(CarHealthBar.HealthBarShowingReason.Takinghit, CarHealthBar.TakingHitSeconds);
        }
        KillPlayer();
    }

    static readonly Wait ExplosionBeat = Wait.Seconds(0.4f);

    IEnumerator DeathExplosion()
    {
        _car?.Explode();
        yield return ExplosionBeat;
        _audioManager?.FXPlayOneShot(ExplosionSound, 0.5f, 0.7f + GameRandom.Value * 0.3f, 0f);
        _car?.DarkenCar();
        _car?.CutJoints();
        if (_isDisabled)
            yield break;
        SceneObject? driver = _match?.GetDriverBody();
        if (driver == null)
        {
            DisableHelmet();
            yield break;
        }
        driver.Transform.Position = Transform.Position;
        driver.Transform.Rotation = Transform.Rotation;
        // The flying driver wears this head's picture. Heads here draw themselves; a head whose art
        // sits on a child gives that child's, since shields and hit effects come later.
        SpriteRenderer? face = GetComponent<SpriteRenderer>()
            ?? (Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<SpriteRenderer>() : null);
        SpriteRenderer? wearer = driver.Transform.Find(DriverFaceName)?.Object.GetComponent<SpriteRenderer>() ?? driver.GetComponent<SpriteRenderer>();
        if (face?.Sprite != null && wearer != null)
            wearer.Sprite = face.Sprite;
        if (_car?.Player == 2)
            driver.Transform.LocalScale = driver.Transform.LocalScale with { X = -MathF.Abs(driver.Transform.LocalScale.X) };
        else
            driver.Transform.LocalScale = driver.Transform.LocalScale with { X = MathF.Abs(driver.Transform.LocalScale.X) };
        yield return null;
        // A pause in between would divide the throw by zero; the driver then waits for the game to run.
        while (Clock.TimeScale == 0f)
            yield return null;
        ThrowDriver(driver, Clock.TimeScale, _driverBodies);
        DisableHelmet();
        _match?.ShakeCamera("gentle");
    }

    readonly List<RigidBody> _driverBodies = new();

    static void ThrowDriver(SceneObject driver, float timeScale, List<RigidBody> bodies)
    {
        bodies.Clear();
        driver.GetComponentsInChildren(bodies);
        if (driver.GetComponent<RigidBody>() is { } main)
        {
            Vector2 up = main.Transform.Up;
            main.AddForce(up * main.Mass * (DriverThrowForce + GameRandom.Value * DriverThrowForce) / timeScale);
            main.AddTorque((GameRandom.Value * 2f - 1f) * main.Mass * DriverThrowForce * 2f / timeScale);
        }
        foreach (RigidBody rigid in bodies)
        {
            rigid.AddTorque(Spread());
            rigid.AddForce(new Vector2(Spread(), Spread()) / timeScale);
        }
    }

    static float Spread() => (GameRandom.Value * 2f - 1f) * DriverThrowForce;

    /// <summary>The head disappears: invisible, untouchable, its decorations off.</summary>
    public void DisableHelmet()
    {
        _isDisabled = true;
        if (GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = new Color(0f, 0f, 0f, 0f);
        if (GetComponent<Collider>() is { } collider)
            collider.Enabled = false;
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.SetActive(false);
    }
}
