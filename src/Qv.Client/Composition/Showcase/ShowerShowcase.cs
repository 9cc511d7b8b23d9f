/*
 * Registers demo scenes for arena effects: one for each entry in Kinds, and one with several
 * spawners placed around a single arena. Both builders set up a camera first and then instantiate
 * the arena with its background and foreground; if no arena results, they stop there. A
 * sudden-death scene narrows the arena to one kind, parks two cars and leaves the start to a
 * SuddenDeathStarter, which waits until the arena has its sudden deaths. The spawner scene clears
 * the arena's sudden-death kinds and hangs its spawners under the arena through Spot.
 */
using System.Numerics;
using Qv.Client.Arena.Spawners;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using ArenaComponent = Qv.Client.Arena.Arena;
using Spawnable = Qv.Client.Content.ObjectSpawner.Spawnable;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// Demo scenes of the arena set pieces: "SuddenDeath{Kind}Demo" plays one sudden-death kind in the
/// arena that ships with it, from the first second, over two parked cars; "SpawnersDemo" shows every
/// arena spawner at work side by side.
/// </summary>
public static class ShowerShowcase
{
    public const string SpawnersSceneName = "SpawnersDemo";

    /// <summary>Each sudden-death kind and the arena it plays in.</summary>
    public static readonly (SuddenDeathType Kind, int Arena)[] Kinds =
    [
        (SuddenDeathType.Asteroids, 24), (SuddenDeathType.Spikes, 98), (SuddenDeathType.Volcano, 99), (SuddenDeathType.Cows, 97),
        (SuddenDeathType.Football, 96), (SuddenDeathType.Mine, 98), (SuddenDeathType.Tyres, 23), (SuddenDeathType.RandomItems, 22),
        (SuddenDeathType.Penguins, 98), (SuddenDeathType.Rockets, 98), (SuddenDeathType.Lanterns, 98), (SuddenDeathType.BurningTyres, 25),
    ];

    /// <summary>
    /// The name is built from the enum member, so Cows gives "SuddenDeathCowsDemo", and renaming a
    /// member renames its scene.
    /// </summary>
    public static string SceneName(SuddenDeathType kind) => "SuddenDeath" + kind + "Demo";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // Each pass captures its own kind and arena, so a scene built later still gets the pair it
        // was registered with. A kind listed twice in Kinds would register the same name twice.
        foreach ((SuddenDeathType kind, int arena) in Kinds)
            registry.Register(SceneName(kind), scene => BuildSuddenDeath(scene, kind, arena));
        registry.Register(SpawnersSceneName, BuildSpawners);
    }

    static void Camera(Scene scene)
    {
        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 127.7f;
        camera.BackgroundColor = Color.Parse("#2A5C9A");
    }

    /// <summary>
    /// Returns null in two cases: no prefab for the id, which is logged, or a prefab without an
    /// arena component, which is not. Callers must stop building on null.
    /// </summary>
    static ArenaComponent? Arena(Scene scene, int id)
    {
        ResourceManagerMono registry = ResourceManagerMono.Require();
        if (registry.GetArenaPrefab(id) is not { } template)
        {
            Log.Error("#ShowerShowcase - No arena " + id);
            return null;
        }
        ArenaComponent? arena = TemplateLoader.Instantiate(template, scene).GetComponent<ArenaComponent>();
        if (arena == null)
            return null;
        // The background is chosen by the theme of the instantiated arena, so this lookup has to
        // follow the instantiation. Background and foreground are both optional, and the arena is
        // returned without them.
        if (registry.GetArenaBackground(Qv.Client.Arena.ArenaBackground.ForTheme(arena.theme)) is { } background)
            TemplateLoader.Instantiate(background, scene);
        if (registry.GetArenaForeground(arena.OverrideForeground) is { } foreground)
            TemplateLoader.Instantiate(foreground, scene);
        return arena;
    }

    static void ParkCars(Scene scene, ArenaComponent arena)
    {
        // Without an asset store no cars are parked, but the rest of the scene is still built.
        if (scene.World.GetSystem<AssetStore>() is not { } assets)
            return;
        // The numbers are car, player and helmet: player 1 gets car 19 with helmet 1, and player 2
        // gets car 5 with helmet 165, each at its own spawn position.
        Park(scene, assets, 19, 1, 1, arena.SpawnPositionP1);
        Park(scene, assets, 5, 2, 165, arena.SpawnPositionP2);
    }

    static void Park(Scene scene, AssetStore assets, int carId, int player, int helmetId, Vector2 position)
    {
        CarContentInfoScriptable? info = ResourceManagerMono.Instance?.GetCarContentInfo(carId);
        // If the car's info or its template for this player is missing, the place stays empty and
        // the other car is not affected.
        if (info == null || CarTemplates.ForPlayer(info, assets, player) is not { } template)
            return;
        SceneObject car = TemplateLoader.Instantiate(template, scene.World, position, 0f);
        car.GetComponent<CarBehavior>()?.InitCar(player, helmetId, ai: false);
    }

    static void BuildSuddenDeath(Scene scene, SuddenDeathType kind, int arenaId)
    {
        Camera(scene);
        if (Arena(scene, arenaId) is not { } arena)
            return;
        // Only the kind on show, from the start.
        arena.suddenDeathTypes = [kind];
        ParkCars(scene, arena);
        // The arena is handed over after the component is added, which is why the starter's Update
        // accepts a null arena and simply waits.
        scene.CreateObject("SuddenDeathStarter").AddComponent<SuddenDeathStarter>()._arena = arena;
    }

    /// <summary>Starts the arena's sudden death on the first frame after the arena made it.</summary>
    sealed class SuddenDeathStarter : Component
    {
        public ArenaComponent? _arena;

        protected override void Update()
        {
            // Tries again on each update while the arena is unset, destroyed or still without
            // sudden deaths, since there is nothing to activate before the arena has created them.
            if (_arena is not { IsDestroyed: false } arena || arena.SuddenDeaths.Count == 0)
                return;
            // Index 0 is the one kind that BuildSuddenDeath put in the list.
            arena.ActivateSuddenDeath(arena.suddenDeathTypes[0]);
            // Switches the starter off so that the activation happens only once.
            Enabled = false;
        }
    }

    // The volcano crater with a flame vent either side, a periodic box drop, a bullet burst, an ice
    // marker, two random props and a marker object spawned from a registry key.
    static void BuildSpawners(Scene scene)
    {
        // Written before the arena and the spawners are created, so the setting is already 1
        // whenever they come to read it.
        if (scene.World.GetSystem<Qv.Engine.Storage.SettingsStore>() is { } store)
            store.SetInt(App.GameManager.RandomObjectsEnabledKey, 1);
        Camera(scene);
        if (Arena(scene, 99) is not { } arena)
            return;
        // With no kinds listed and no starter added, this scene does not ask for a sudden death
        // that would disturb the spawners.
        arena.suddenDeathTypes = [];
        Transform root = arena.Transform;

        FlamePillarSpawner flames = Spot(root, "FlameDemo", new Vector2(-60f, -85f)).AddComponent<FlamePillarSpawner>();
        flames._flamePillarPrefab = "Level Items/FlamePillar";
        flames._startDelay = 0.5f;
        flames._timeBetweenMin = 1.2f;
        flames._timeBetweenMax = 1.8f;

        PeriodicSpawner boxes = Spot(root, "BoxDrop", new Vector2(100f, 60f)).AddComponent<PeriodicSpawner>();
        boxes._spawnPrefab = "Level Items/Props/WoodenBoxSmall";
        boxes._startDelay = 0.2f;
        boxes._timeBetweenMin = 0.6f;
        boxes._timeBetweenMax = 1.0f;

        RapidArenaShooter shooter = Spot(root, "Shooter", new Vector2(-120f, 40f)).AddComponent<RapidArenaShooter>();
        shooter._bulletPrefab = "Level Items/ArenaPellet";
        shooter._amount = 40;
        shooter._rate = 8f;
        shooter._startDelay = 0.3f;
        shooter._safeAreaRadius = 4f;
        // The X limits are centred on zero while both Y limits are positive, so forces between
        // them can go to either side but keep one vertical direction.
        shooter._minForce = new Vector2(-4000f, 3000f);
        shooter._maxForce = new Vector2(4000f, 9000f);
        shooter._torgue = 2000f;

        SceneObject iceSpot = Spot(root, "IceDropper", new Vector2(150f, -40f));
        // The dropper is added only if the spike's template loads; otherwise the spot stays an
        // empty object and the scene goes on.
        if (scene.World.GetSystem<AssetStore>()?.LoadResourceTemplate("Level Items/IceSpike") is { } ice)
        {
            IceSpikeDropper dropper = iceSpot.AddComponent<IceSpikeDropper>();
            dropper._distance = 80f;
            dropper._collidingTags.Add("Ground");
            // The spike is placed at the spot and parented to it, and the dropper receives its
            // particle system, or null if it carries none.
            dropper._iceSpike = TemplateLoader.Instantiate(ice, scene.World, iceSpot.Transform.Position, 0f, iceSpot.Transform).GetComponent<ParticleSystem>();
        }

        // Two spawners at the same height, each given a single item: the ramp at X -170 and the
        // big tyre at X 60.
        foreach ((string name, float x, Qv.Client.Arena.Items.ItemSpawner.SpawnableItems item) in new[]
            { ("PropLeft", -170f, Qv.Client.Arena.Items.ItemSpawner.SpawnableItems.Ramp), ("PropRight", 60f, Qv.Client.Arena.Items.ItemSpawner.SpawnableItems.BigTyre) })
        {
            CustomSpawner props = Spot(root, name, new Vector2(x, -84f)).AddComponent<CustomSpawner>();
            props.items.Add(new Qv.Client.Arena.Items.SpawnableInfo { type = item });
        }

        // The full name is needed because both imported namespaces, Arena.Spawners and Content,
        // have an ObjectSpawner; the Spawnable alias used below comes from the one in Content.
        Qv.Client.Arena.Spawners.ObjectSpawner marker = Spot(root, "MarkerSpawner", new Vector2(0f, 40f)).AddComponent<Qv.Client.Arena.Spawners.ObjectSpawner>();
        marker.itemToSpawn = Spawnable.PowerUpMarker;
        marker.spawningDelay = 0.5f;
    }

    /// <summary>
    /// Creates the object in the parent's own world and positions it before returning, so a
    /// component the caller adds finds it already in place.
    /// </summary>
    static SceneObject Spot(Transform parent, string name, Vector2 position)
    {
        SceneObject spot = parent.Object.World.CreateObject(name, parent);
        spot.Transform.Position = position;
        return spot;
    }
}
