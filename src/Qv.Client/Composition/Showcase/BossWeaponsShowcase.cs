/*
 * Assembles an overhead rig of boss weapons in code and runs it above a one-player classic match.
 * Build writes the settings, creates the rig and then builds the game scene; the rig hangs on its
 * own scene object, with one child holder for each weapon and a RigDirector that receives
 * references to the finished components. Each frame of a running round the director renews the
 * head shields, turns the weapons toward the player's car and steps through a timed firing table
 * that repeats every nine seconds.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Bosses;
using Qv.Client.Bosses.Weapons;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Screens.Football;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// A classic match under a rig of boss weapons that all aim at the player's car: two cannons, the
/// minigun, the chain, the death laser, the laser and waves of saw blades. Both heads wear a shield, so
/// the round goes on and the weapons keep firing while the player drives about under them.
/// </summary>
public static class BossWeaponsShowcase
{
    public const string SceneName = "BossWeaponsDemo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(SceneName, Build);
    }

    /// <summary>
    /// Player one is left to the user and player two to the computer, which is what the two AI
    /// flags decide.
    /// </summary>
    static void Build(Scene scene)
    {
        MatchSettings settings = MatchSettings.Require();
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.gameMode = GameMode.Classic;
        settings.gameModeName = "classic-1p";
        settings.SetP1Cars([19]);
        settings.SetP2Cars([5]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 165;
        settings.p1AIOn = false;
        settings.p2AIOn = true;
        settings.level = 1;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        settings.ClassicModePowerUpsEnabled = false;
        scene.CreateObject("DemoStarter").AddComponent<MatchDemoStarter>();
        BuildRig(scene);
        GameScene.Build(scene, null);
    }

    static readonly Color Steel = Color.Parse("#5A6270");
    static readonly Color SteelLight = Color.Parse("#A7B0BE");
    static readonly Color Ink = Color.Parse("#1B1B24");
    static readonly Color Hot = Color.Parse("#FF5A3C");

    // The rig stays across rounds; the arena and the cars under it are rebuilt each round.
    static void BuildRig(Scene scene)
    {
        // The weapons below take their templates from this store, so a world without one stops the
        // build here with a clear message instead of failing later on a null.
        AssetStore assets = scene.World.GetSystem<AssetStore>() ?? throw new InvalidOperationException("#BossWeaponsShowcase - no asset store");
        SceneObject rig = scene.CreateObject("BossWeaponRig");
        rig.Transform.Position = new Vector2(0f, 0f);
        Shape(rig, "Girder", new Vector2(0f, 94f), Sprite.Rectangle(380f, 8f, Steel, 2f) with { GradientEnd = SteelLight, Outline = Ink, OutlineWidth = 1f }, 18);

        // The cannons hang near the two ends of the girder at different heights, and the right one
        // is mirrored so that both face inward.
        BossTurret left = Turret(rig, "CannonLeft", new Vector2(-182f, -38f), mirrored: false, assets);
        BossTurret right = Turret(rig, "CannonRight", new Vector2(182f, -20f), mirrored: true, assets);
        BossTurretActivator cannons = rig.Transform.Object.AddComponent<BossTurretActivator>();
        // Both turrets are made inactive and are put under this activator, so the director's
        // single call on it covers the pair.
        cannons.controlledTurrets.Add(left);
        cannons.controlledTurrets.Add(right);

        // The holder carries the attack component itself, so when the director turns that
        // component's transform, the winch drawn under it turns too.
        SceneObject chainHolder = Mount(rig, "Chain", new Vector2(-120f, 86f));
        Shape(chainHolder, "Winch", Vector2.Zero, Sprite.Ellipse(14f, 14f, Steel) with { Outline = Ink, OutlineWidth = 1f }, 20);
        BossChainAttack chain = chainHolder.AddComponent<BossChainAttack>();
        chain._chainPrefab = assets.LoadResourceTemplate("Level Items/Boss Weapons/BossChain");
        chain._duration = 1.6f;
        chain._deathTriggerActivationDelay = 0.4f;

        SceneObject gunHolder = Mount(rig, "Minigun", new Vector2(120f, 84f));
        Shape(gunHolder, "Barrels", new Vector2(8f, 0f), Sprite.Rectangle(20f, 8f, Steel, 2f) with { GradientEnd = SteelLight, Outline = Ink, OutlineWidth = 1f }, 20);
        MinigunBehaviour gun = gunHolder.AddComponent<MinigunBehaviour>();
        gun._minigunBulletPrefab = assets.LoadResourceTemplate("Level Items/Ammo/Bullet_Red");
        gun._startDelayParticlesID = ParticleEffectID.BossWeaponWarning;
        gun._startDelay = 1f;
        gun._pauseTime = 0.6f;
        gun._spinningTime = 0.6f;
        gun._shootingTime = 2.6f;
        gun._coolDownTime = 1.2f;
        gun._fireRate = 8f;
        gun._force = 9000f;
        gun._recoilForce = 0f;
        gun._bullets = 2;
        gun._spread = 8f;
        gun._rotate = 1.5f;
        gun._audioString = "boss_minigun_shot";
        gun._overheatAudioString = "boss_minigun_overheat";
        // Runs from white at 0 through orange at 0.6 to the hot red at 1.
        gun._overheatGradient = new Gradient([(0f, Color.White), (0.6f, Color.Parse("#FFB74D")), (1f, Hot)]);
        // Finds the shape made a few lines up by its name, so the two strings must stay equal;
        // after a rename of only one, the renderer would be null without any error.
        gun._animationSpriteRenderer = gunHolder.Transform.Find("Barrels")?.Object.GetComponent<SpriteRenderer>();

        SceneObject laserHolder = Mount(rig, "DeathLaser", new Vector2(20f, 86f));
        BossDeathLaser deathLaser = DeathLaser(laserHolder);

        SceneObject beamHolder = Mount(rig, "Laser", new Vector2(-50f, 87f));
        Shape(beamHolder, "Lens", Vector2.Zero, Sprite.Rectangle(10f, 10f, Color.Parse("#7E57C2"), 2f) with { Outline = Ink, OutlineWidth = 1f }, 20);
        BossLaser laser = beamHolder.AddComponent<BossLaser>();
        laser._bossLaserPrefab = assets.LoadResourceTemplate("Level Items/Boss Weapons/BossLaser");
        laser._warmUpTime = 0.6f;
        laser._duration = 1.2f;

        SceneObject sawHolder = Mount(rig, "SawBlades", new Vector2(0f, 0f));
        BossSawBladeAttack saws = sawHolder.AddComponent<BossSawBladeAttack>();
        saws.BossSawBlade = assets.LoadResourceTemplate("Level Items/Boss Weapons/BossSawBlade");
        // The locations, flips and rotations each hold four entries, and SpawnAmount is four as
        // well; change them together when adding or removing a blade.
        saws.SpawnLocations = [new(-130f, 70f), new(-45f, 70f), new(45f, 70f), new(130f, 70f)];
        saws.flipped = [false, true, false, true];
        saws.rotation = [0f, 15f, 30f, 45f];
        saws.SpawnAmount = 4;
        saws.TimeBetweenSpawns = 0.45f;
        saws._startDelay = 0.3f;
        saws.spawnInRandomOrder = true;
        saws.SpawnsoundEffect = ["boss_saw_drop"];

        // Added last, when every weapon exists, and given its references by hand; each field it
        // holds is nullable, and a weapon left unset is skipped when aiming and firing.
        var director = rig.AddComponent<RigDirector>();
        director._cannons = cannons;
        director._chain = chain;
        director._gun = gun;
        director._deathLaser = deathLaser;
        director._laser = laser;
        director._saws = saws;
    }

    /// <summary>
    /// Shapes and muzzle are placed for a cannon that points right, and the holder's scale decides
    /// the side.
    /// </summary>
    static BossTurret Turret(SceneObject rig, string name, Vector2 at, bool mirrored, AssetStore assets)
    {
        SceneObject holder = Mount(rig, name, at);
        // A horizontal scale of -1 mirrors the children too. The muzzle sits 16 units in front, so
        // the left cannon at -182 has it at -166 and the right one at 182 has it at 166.
        holder.Transform.LocalScale = new Vector2(mirrored ? -1f : 1f, 1f);
        Shape(holder, "Base", new Vector2(-4f, 0f), Sprite.Rectangle(14f, 14f, Steel, 3f) with { GradientEnd = SteelLight, Outline = Ink, OutlineWidth = 1f }, 20);
        Shape(holder, "Barrel", new Vector2(8f, 0f), Sprite.Rectangle(16f, 5f, Color.Parse("#2B2E36"), 1f) with { Outline = Ink, OutlineWidth = 0.8f }, 21);
        SceneObject muzzle = holder.World.CreateObject("Muzzle", holder.Transform);
        muzzle.Transform.LocalPosition = new Vector2(16f, 0f);
        BossTurret turret = holder.AddComponent<BossTurret>();
        turret._ammoColor = AmmoColor.Red;
        turret.turretSmokeSpawnPoint = muzzle.Transform;
        turret.turretSmokePrefab = assets.LoadResourceTemplate("Level Items/Boss Weapons/TurretSmoke");
        // Keeps the turret quiet after creation; the shots wait for the director's first step.
        turret.turretStartsActive = false;
        turret.initialDelay = 0.5f;
        turret.firingSpeed = 0.9f;
        turret.firingSpeedRandomAmount = 0.2f;
        turret.bulletVelocity = 160f;
        turret.cannonSoundName = "boss_cannon";
        return turret;
    }

    /// <summary>
    /// Builds the parts first and the laser component after them, because the laser is wired to a
    /// trigger, two lines and three particle systems that must already exist.
    /// </summary>
    static BossDeathLaser DeathLaser(SceneObject holder)
    {
        Shape(holder, "Emitter", Vector2.Zero, Sprite.Polygon([new(-9f, 6f), new(9f, 6f), new(5f, -7f), new(-5f, -7f)], Color.Parse("#B71C1C")) with { Outline = Ink, OutlineWidth = 1f }, 20);
        World world = holder.World;
        SceneObject trigger = world.CreateObject("DeathTrigger", holder.Transform);
        trigger.Tag = "Killer";
        BoxCollider box = trigger.AddComponent<BoxCollider>();
        // A trigger reports overlaps without pushing bodies away, so the beam does not act as a
        // solid wall.
        box.IsTrigger = true;
        box.Size = new Vector2(6f, 10f);
        LineRenderer beam = world.CreateObject("Beam", holder.Transform).AddComponent<LineRenderer>();
        beam.StartWidth = 8f;
        beam.EndWidth = 6f;
        beam.StartColor = Color.Parse("#FF8A80");
        beam.EndColor = Color.Parse("#FF1744");
        beam.SortingOrder = 35;
        // The thin aiming line sorts one below the beam, at 34 against 35, and fades out along its
        // length because its end colour has zero alpha.
        LineRenderer aim = world.CreateObject("Aim", holder.Transform).AddComponent<LineRenderer>();
        aim.StartWidth = 1.2f;
        aim.EndWidth = 0.6f;
        aim.StartColor = Color.Parse("#FF5252C0");
        aim.EndColor = Color.Parse("#FF525200");
        aim.SortingOrder = 34;
        // Created without a parent, unlike the other two effects, so the sparks do not turn with
        // the emitter and can be placed on their own.
        ParticleSystem hit = Particles(world.CreateObject("HitSparks"), "#FFC14D", 70f, 360f);
        ParticleSystem muzzle = Particles(world.CreateObject("Muzzle", holder.Transform), "#FF8A80", 40f, 60f);
        // Points the muzzle burst downward, along the axis on which the laser fires.
        muzzle.EmissionAngle = -90f;
        ParticleSystem warm = Particles(world.CreateObject("WarmUp", holder.Transform), "#FF5252", 40f, 360f);
        // Replaces the helper's speeds of 20 to 60 with negative ones, so the particles run
        // backward. At 20 units per second and at most 0.4 seconds of life they cover 8 units,
        // less than the radius of 10.
        warm.MinSpeed = -20f;
        warm.MaxSpeed = -6f;
        warm.ShapeRadius = 10f;
        BossDeathLaser laser = holder.AddComponent<BossDeathLaser>();
        laser._deathTrigger = box;
        laser._beamLineRenderer = beam;
        laser._warmUpBeamLineRenderer = aim;
        laser._beamHitEffect = hit;
        laser._beamShootingEffect = muzzle;
        laser._warmUpEffect = warm;
        laser._duration = 1.4f;
        laser._warmUpDuration = 0.8f;
        laser._numberOfLineSections = 6;
        laser._shakeScreen = true;
        laser._warmUpSound = "boss_laser_warmup";
        laser._beamSound = "boss_laser_beam";
        // Fields set after the component was made: enabling it again hides the lines and the trigger.
        laser.Enabled = false;
        laser.Enabled = true;
        return laser;
    }

    /// <summary>
    /// Shared base for the laser's effects; callers override what differs afterwards. The cap of 60
    /// leaves room: at 70 particles per second and 0.4 seconds of life about 28 are alive at once,
    /// and the cap would start to bite at a rate of 150.
    /// </summary>
    static ParticleSystem Particles(SceneObject holder, string color, float rate, float spread)
    {
        ParticleSystem particles = holder.AddComponent<ParticleSystem>();
        // The effects stay off until they are played, although they loop once started.
        particles.PlayOnStart = false;
        particles.Looping = true;
        particles.EmissionRate = rate;
        particles.MinLifetime = 0.2f;
        particles.MaxLifetime = 0.4f;
        particles.MinSpeed = 20f;
        particles.MaxSpeed = 60f;
        particles.MinSize = 1.5f;
        particles.MaxSize = 3f;
        particles.StartColor = Color.Parse(color);
        particles.EmissionSpread = spread;
        particles.SimulationSpace = ParticleSpace.World;
        particles.MaxParticles = 60;
        particles.SortingOrder = 36;
        return particles;
    }

    /// <summary>
    /// Positions are relative to the rig, which stands at the origin, so they equal world positions
    /// for as long as the rig is not moved.
    /// </summary>
    static SceneObject Mount(SceneObject rig, string name, Vector2 at)
    {
        SceneObject holder = rig.World.CreateObject(name, rig.Transform);
        holder.Transform.LocalPosition = at;
        return holder;
    }

    /// <summary>
    /// The order decides what covers what: the girder uses 18, the weapon bodies 20 and the cannon
    /// barrels 21.
    /// </summary>
    static void Shape(SceneObject parent, string name, Vector2 at, Sprite sprite, int order)
    {
        SceneObject shape = parent.World.CreateObject(name, parent.Transform);
        shape.Transform.LocalPosition = at;
        SpriteRenderer renderer = shape.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
    }

    /// <summary>Aims the rig's weapons at the player's car and sets them off in turn.</summary>
    public sealed class RigDirector : Component
    {
        public BossTurretActivator? _cannons;
        public BossChainAttack? _chain;
        public MinigunBehaviour? _gun;
        public BossDeathLaser? _deathLaser;
        public BossLaser? _laser;
        public BossSawBladeAttack? _saws;

        /// <summary>
        /// Degrees per second; at 60 frames per second a weapon turns by at most about 0.58 degrees
        /// in a frame.
        /// </summary>
        const float TurnSpeed = 35f;

        float _clock;
        /// <summary>
        /// Index of the next entry in the firing table; once it equals the table's length, nothing
        /// more goes off until the cycle restarts.
        /// </summary>
        int _step;

        // Second of the 9-second round at which each weapon goes off.
        static readonly float[] s_times = [0.2f, 0.4f, 2.2f, 5.0f, 6.0f, 7.5f];

        protected override void Update()
        {
            // Between rounds the clock stands still and the cycle later resumes at the same step.
            if (BaseScene.instance is not { } match || match.roundOver)
                return;
            CarBehavior? player = match.GetPlayerCar(1);
            // The showcase keeps both cars in play, so the weapons go on: the heads wear a shield against them.
            Shield(player);
            // Both shields are checked every frame, so the fresh heads of a new round are covered
            // without any notice of the round change.
            Shield(match.GetPlayerCar(2));
            // With the player's car gone the target is null: the weapons keep their last angles
            // but still go off on schedule.
            Vector2? target = player is { IsDestroyed: false, Body: { } body } ? body.Position : null;
            if (target is { } at)
                AimAll(at);
            _clock += Clock.DeltaTime;
            // Fires at most one step per frame. If a long frame takes the clock from 0.1 to 0.5,
            // the cannons start now and the saw blades a frame later. The times must therefore
            // rise and stay under nine seconds.
            if (_step < s_times.Length && _clock >= s_times[_step])
                Fire(_step++);
            if (_clock >= 9f)
            {
                // Starts again from zero and not from the remainder, so each cycle is longer than
                // nine seconds by the part of a frame that ran over.
                _clock = 0f;
                _step = 0;
            }
        }

        static void Shield(CarBehavior? car)
        {
            // Immunity is set only when the head has none, which avoids setting it again every
            // frame.
            if (car?.HelmetBehaviour is { IsDestroyed: false } head && !head.IsImmune())
                head.SetImmunity(true, HelmetImmunitySource.Mission);
        }

        /// <summary>
        /// Case numbers are indexes into s_times, so a new time needs a new case here. The chain
        /// appears twice, at 5.0 and 7.5 seconds, and the minigun has no step because the director
        /// only aims it.
        /// </summary>
        void Fire(int step)
        {
            switch (step)
            {
                case 0: _cannons?.RunComponentsCoroutine(4f); break;
                case 1: _saws?.Activate(); break;
                case 2: _deathLaser?.Activate(); break;
                case 3: _chain?.Activate(); break;
                case 4: _laser?.Activate(); break;
                case 5: _chain?.Activate(); break;
            }
        }

        /// <summary>
        /// Cannons and saw blades are not turned; their directions come from how the rig was built.
        /// </summary>
        void AimAll(Vector2 at)
        {
            // Chain and lasers shine down their axis: turn that axis toward the car.
            AimDown(_chain?.Transform, at);
            AimDown(_deathLaser?.Transform, at);
            AimDown(_laser?.Transform, at);
            if (_gun != null)
            {
                Vector2 along = at - _gun.Transform.Position;
                // The barrels lie along the gun's positive X axis, so the angle needs no offset,
                // and it is set at once without the turning limit of the beams.
                _gun.Transform.Rotation = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
            }
        }

        // The beams turn after the car at a limited speed, so a quick driver can outrun them.
        void AimDown(Transform? weapon, Vector2 at)
        {
            if (weapon == null)
                return;
            Vector2 along = at - weapon.Position;
            // Within one unit of the weapon the direction would swing wildly with small movements,
            // so the angle is kept.
            if (along.LengthSquared() <= 1f)
                return;
            // The quarter turn is added because the weapon points down at rotation 0: a car
            // straight below gives -90, which becomes 0.
            float wanted = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI + 90f;
            // Brings the difference into the range from -180 up to but not including 180, so the
            // weapon takes the shorter way round. A wanted angle of 260 from rotation 0 gives 800,
            // then 80, then -100: it turns 100 degrees back and not 260 forward.
            float turn = ((wanted - weapon.Rotation) % 360f + 540f) % 360f - 180f;
            float most = TurnSpeed * Clock.DeltaTime;
            // The clamp limits both directions and also stops the turn exactly on the wanted angle
            // when less than a full step remains.
            weapon.Rotation += Math.Clamp(turn, -most, most);
        }
    }
}
