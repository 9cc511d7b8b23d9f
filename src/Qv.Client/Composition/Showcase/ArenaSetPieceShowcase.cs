/*
 * Registers eight scene names, each tied to a builder that starts a computer-against-computer
 * classic match on one arena level. BuildMatch fills in the match settings, adds a DemoStarter,
 * applies the scene's optional tuning to it and then builds the game scene. From there the starter
 * works by polling: each Update looks for the start view, the wind controller or the targets and
 * acts once they exist, so it needs no signal from the match that it is ready.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena.Targets;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Self-playing classic matches on the set-piece arenas, one per family: movers (the lift works),
/// fields (the windy canyon and the moon base) and props and targets (the witch's workshop); and the
/// machinery arenas: the saw works, the force field meadow and the toy depot.
/// </summary>
public static class ArenaSetPieceShowcase
{
    public const string MoversScene = "ArenaMoversDemo";
    public const string FieldsScene = "ArenaFieldsDemo";
    public const string GravityScene = "ArenaGravityDemo";
    public const string PropsScene = "ArenaPropsDemo";
    public const string TargetsScene = "ArenaTargetsDemo";
    public const string SawWorksScene = "ArenaSawWorksDemo";
    public const string MeadowScene = "ArenaMeadowDemo";
    public const string ToyDepotScene = "ArenaToyDepotDemo";

    /// <summary>
    /// Levels 22 to 28 each get a scene, and level 25 gets two: PropsScene leaves the workshop
    /// alone, while TargetsScene switches on the shooting through the tune callback.
    /// </summary>
    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(MoversScene, scene => BuildMatch(scene, 22, null));
        registry.Register(FieldsScene, scene => BuildMatch(scene, 23, starter => starter._windAtOnce = true));
        registry.Register(GravityScene, scene => BuildMatch(scene, 24, null));
        registry.Register(PropsScene, scene => BuildMatch(scene, 25, null));
        registry.Register(TargetsScene, scene => BuildMatch(scene, 25, starter => starter._shootTargets = true));
        registry.Register(SawWorksScene, scene => BuildMatch(scene, 26, null));
        registry.Register(MeadowScene, scene => BuildMatch(scene, 27, null));
        registry.Register(ToyDepotScene, scene => BuildMatch(scene, 28, null));
    }

    /// <summary>
    /// The tune callback runs here, right after the starter is created, so its flags are set before
    /// the first Update reads them. A null tune leaves both flags off and the starter only taps the
    /// start view.
    /// </summary>
    static void BuildMatch(Scene scene, int level, Action<DemoStarter>? tune)
    {
        MatchSettings settings = MatchSettings.Require();
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.gameMode = GameMode.Classic;
        settings.gameModeName = "classic-1p";
        settings.SetP1Cars([19]);
        settings.SetP2Cars([5]);
        settings.p1Helmet = 1;
        settings.p2Helmet = 165;
        settings.p1AIOn = true;
        settings.p2AIOn = true;
        settings.level = level;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        settings.ClassicModePowerUpsEnabled = false;
        DemoStarter starter = scene.CreateObject("SetPieceDemoStarter").AddComponent<DemoStarter>();
        tune?.Invoke(starter);
        GameScene.Build(scene, null);
    }

    /// <summary>Taps the start view once the match screen is up, and drives the family's set piece for the camera.</summary>
    sealed class DemoStarter : Component
    {
        public bool _shootTargets;
        public bool _windAtOnce;
        /// <summary>
        /// Seconds the start view has been seen active, in unscaled time so that a paused or slowed
        /// game clock does not hold the tap back.
        /// </summary>
        float _shown;
        float _nextShot = 0.5f;
        /// <summary>
        /// Counts shots and picks both target and car by remainder: with 3 targets and 2 cars,
        /// shots 0 to 3 go to targets 0, 1, 2, 0 for cars 0, 1, 0, 1.
        /// </summary>
        int _shot;

        protected override void Update()
        {
            if (World.FindComponent<GameUI>() is { } ui && ui.tutorialView is { ActiveSelf: true })
            {
                _shown += Clock.UnscaledDeltaTime;
                if (_shown >= 0.5f)
                {
                    ui.OnTutorialButtonClick();
                    // Adding frame time to negative infinity leaves it there, so the half-second
                    // test cannot pass again and the view is tapped once.
                    _shown = float.NegativeInfinity;
                }
            }
            if (_windAtOnce && World.FindComponent<Arena.Fields.HighWindsController>() is { } winds)
            {
                winds._timeBetween = 0.3f;
                // Clearing the flag ends the search; until a controller is found, it is repeated
                // each frame.
                _windAtOnce = false;
            }
            if (_shootTargets)
                ShootTargets();
        }

        // A bullet of each car in turn, thrown at a target, so the missiles fly in both colours.
        void ShootTargets()
        {
            if (BaseScene.instance is not { } match || match.cars.Count < 2 || Clock.Time < _nextShot)
                return;
            // Set before the target search, so an arena without targets is searched once per 1.2
            // seconds instead of every frame.
            _nextShot = Clock.Time + 1.2f;
            var targets = new List<ArenaTargetBehaviour>();
            World.FindComponents(targets);
            if (targets.Count == 0 || World.GetSystem<AssetStore>() is not { } assets)
                return;
            ArenaTargetBehaviour target = targets[_shot % targets.Count];
            CarBehavior car = match.cars[_shot % match.cars.Count];
            // Counted before the checks below, so a destroyed car or a missing template costs one
            // turn and the next shot moves on to the other car.
            _shot++;
            if (car.IsDestroyed || assets.LoadResourceTemplate(car.Player == 1 ? "Level Items/Ammo/SmallMissile_Blue" : "Level Items/Ammo/SmallMissile_Red") is not { } bullet)
                return;
            // Starts 40 units under the target; at 300 units per second upward the gap closes in
            // about 0.13 seconds.
            Vector2 from = target.Transform.Position + new Vector2(0f, -40f);
            SceneObject shot = TemplateLoader.Instantiate(bullet, World, from, 90f);
            if (shot.GetComponent<Car.Gadgets.ICarProjectile>() is { } projectile)
                projectile.FiredBy(car);
            if (shot.GetComponent<RigidBody>() is { } body)
                body.Velocity = new Vector2(0f, 300f);
        }
    }
}
