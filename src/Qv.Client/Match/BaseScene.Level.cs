using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Car;
using Qv.Client.Car.PowerUps;
using Qv.Client.Content;
using Qv.Client.Match.PlayingField;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Physics;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Match;

using Arena = Qv.Client.Arena.Arena;

// The round's playing field: arena, stadium background, spike walls, foreground, and power-ups.
public partial class BaseScene
{
    public const string ArenaElementFolder = ArenaLoader.ArenaElementFolder;
    public const string ArenaForegroundFolder = "Arena Foregrounds/";
    public const string BgScreenPath = "Scene/BgScreen";
    public const float PowerUpMessageSeconds = PowerUpMessages.Seconds;

    /// <summary>How long a collection effect lives on the car before it goes.</summary>
    public const float PowerUpEffectSeconds = 3f;

    public const float SpikeWallX = 295f;

    protected ArenaBackground? _arenaBackgroundScript;
    protected readonly List<SceneObject?> _arenaForeGroundObjects = new();
    StadiumBackgrounds? _stadiums;
    PowerUpSpots? _powerUpSpots;
    PowerUpMessages? _powerUpMessages;
    ArenaLoader? _arenas;

    ArenaLoader Arenas => _arenas ??= new ArenaLoader(World);

    StadiumBackgrounds Stadiums => _stadiums ??= new StadiumBackgrounds(World);

    PowerUpSpots PowerUpSpots => _powerUpSpots ??= new PowerUpSpots();

    PowerUpMessages PowerUpMessages => _powerUpMessages ??= new PowerUpMessages(this, () => _levelCamera);

    /// <summary>The arena of this round was loaded in its mirrored form.</summary>
    public bool LevelMirrored { get; protected set; }

    /// <summary>Builds the round's playing field.</summary>
    public virtual void LoadLevel()
    {
        LoadLevel(Settings?.level ?? 0);
        _arenaBackgroundScript = Level == null ? null : LoadLevelBackground(Level);
        LoadBackgroundScreen();
        if (Level != null && Mode != GameMode.Battle)
        {
            LoadArenaElement(ArenaElementID.LeftSpikeWall, new Vector2(-SpikeWallX, 0f));
            LoadArenaElement(ArenaElementID.RightSpikeWall, new Vector2(SpikeWallX, 0f));
        }
        if (Level != null && Level.useForeground)
            LoadLevelForeground(Level.OverrideForeground);
        if (Match.MatchDebugSettings.PowerUpsEverywhere)
            SpawnRandomPowerUp();
    }

    /// <summary>The stadium theme behind the arena: its own, a mission's custom one, or the developer's chosen theme.</summary>
    public LevelTheme BackgroundTheme(Arena arena) => Stadiums.ThemeFor(arena, Mission, Settings);

    protected void LoadArenaElement(ArenaElementID id, Vector2 position)
    {
        if (Level != null)
            Arenas.LoadElement(id, position, Level);
    }

    /// <summary>Creates the arena copy for <paramref name="levelId"/> (0 = random) and returns the arena id used.</summary>
    public virtual int LoadLevel(int levelId)
    {
        ObjectTemplate? template = GetLevelTemplate(levelId, out int id);
        if (template == null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0} is null", id));
            return id;
        }
        Level = Arenas.Build(template, id);
        return Level?.id ?? id;
    }

    /// <summary>The arena template of <paramref name="levelId"/> (0 picks one of <see cref="GetAvailableLevels"/>).</summary>
    ObjectTemplate? GetLevelTemplate(int levelId, out int id)
    {
        ObjectTemplate? template = Arenas.PickTemplate(levelId, GetAvailableLevels, out id, out bool? mirrored);
        if (mirrored is bool turned)
        {
            LevelMirrored = turned;
            _gman?.SetActiveLevel(id);
        }
        return template;
    }

    /// <summary>The arena ids the player may play in this mode: the unlocked ones, or, with no player known, every arena offered for the mode.</summary>
    public virtual int[] GetAvailableLevels() => ArenaLoader.AvailableLevels(Mode);

    /// <summary>Creates the stadium of the arena's theme behind it.</summary>
    public virtual ArenaBackground? LoadLevelBackground(Arena arena)
    {
        ArenaBackgroundID id = ArenaBackground.ForTheme(BackgroundTheme(arena));
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        ObjectTemplate? template = registry?.GetArenaBackground(id) ?? registry?.GetArenaBackground(ArenaBackgroundID.Default);
        return Stadiums.Build(template, _levelCamera);
    }

    /// <summary>Takes the round's stadium off the field without destroying it: the next round may play in front of it again.</summary>
    void KeepBackgroundForNextRound()
    {
        Stadiums.KeepForNextRound(_arenaBackgroundScript);
        _arenaBackgroundScript = null;
    }

    /// <summary>Destroys a kept stadium the new round did not take.</summary>
    void DropKeptBackground() => _stadiums?.DropKept();

    /// <summary>The arena background's object, or none.</summary>
    public SceneObject? GetBackgroundObject() => _arenaBackgroundScript?.Object;

    public void LoadLevelForeground(ArenaForeGroundID id)
    {
        if (Arenas.LoadForeground(id) is { } foreground)
            _arenaForeGroundObjects.Add(foreground);
    }

    // ---- power-ups ----

    /// <summary>
    /// A random spot for a dropped power-up among the arena's free spawn positions and the origin:
    /// not above 130, at least 50 from every car body, and with no power-up within 5. False when none is left.
    /// </summary>
    protected bool TryPickPowerUpSpot(out Vector2 spot) =>
        PowerUpSpots.TryPick(Level?.GetFreeSpawnPositions(), cars, PhysicsSystem.Of(World).Simulation, out spot);

    /// <summary>One random power-up of the timed-survival pool at a free spawn position, never twice in a row at the same one.</summary>
    public virtual void SpawnRandomPowerUp()
    {
        Vector2 position = PowerUpSpots.NextSpawnPosition(Level?.GetFreeSpawnPositions() ?? []);
        List<PowerUpContentInfoScriptable> pool = ResourceManagerMono.Instance?.GetZaveVodezePowerUps() ?? [];
        AssetStore? assets = World.GetSystem<AssetStore>();
        if (pool.Count == 0 || assets == null || Level == null)
            return;
        PowerUpContentInfoScriptable powerUp = pool[GameRandom.Range(0, pool.Count)];
        if (powerUp.PrefabPath.Length > 0 && assets.LoadResourceTemplate(powerUp.PrefabPath) is { } template)
            TemplateLoader.Instantiate(template, World, position, 0f, Level.Transform);
    }

    /// <summary>Applies a power-up's effects to <paramref name="player"/>'s car and head.</summary>
    public virtual void ActivatePowerUp(PowerUpId powerUpId, int player, bool playEffect, bool isTemporary, CarBehavior? car)
    {
        _ = isTemporary;
        CarBehavior? playerCar = GetPlayerCar(player);
        if (playerCar == null)
            return;
        HelmetBehavior? head = (car ?? playerCar).HelmetBehaviour;
        if (head == null)
            return;
        PowerUpContentInfoScriptable? record = ResourceManagerMono.Instance?.GetPowerUp(powerUpId);
        if (record == null)
        {
            Log.Error("#BaseScene - No power-up record for " + powerUpId);
            return;
        }
        if (playEffect)
            PlayPowerUpEffect(record, playerCar);
        for (int i = 0; i < record.Saws; i++)
            head.AddSpinningSaw();
        for (int i = 0; i < record.Tyrehooks; i++)
            head.AddTyreHook();
        for (int i = 0; i < record.Zappers; i++)
            head.AddZapper();
        for (int i = 0; i < record.MissileLaunchers; i++)
            head.AddMissileLauncher();
        for (int i = 0; i < record.Shockjellys; i++)
            head.AddJellyShockPulse();
        for (int i = 0; i < record.PenguinAssassins; i++)
            head.AddPenguinAssassin();
        if (record.Health > 0)
            head.IncreaseMaxHealth(record.Health);
        else if (record.Health < 0)
            head.DecreaseMaxHealth(record.Health);
        if (record.Damage > 0)
            _playerDamage[player] += record.Damage / 100f * _originalPlayerDamage[player];
        if (record.Speed > 0)
            playerCar.PermanentSpeedIncreaseByPercent(record.Speed);
        if (record.Heals)
            head.RestoreHealth(1f);
        if (record.OverchargeDuration > 0)
            StartRoutine(doStreak(player, record.OverchargeDuration));
        if (record.AddPropulsion)
            playerCar.AddPropulsion();
        if (record.AddSuperCollider)
            playerCar.AddSuperCollider(true);
    }

    void PlayPowerUpEffect(PowerUpContentInfoScriptable record, CarBehavior playerCar)
    {
        if (playerCar.Body == null || World.GetSystem<AssetStore>() is not { } assets)
            return;
        ParticleEffectID effect = record.CollectionEffect == ParticleEffectID.None ? ParticleEffectID.GenericPowerUpEffect : record.CollectionEffect;
        if (ResourceManagerMono.Instance?.GetParticleEffectInfo(effect)?.BluePrefab(assets) is { } template)
            TemplateLoader.Instantiate(template, World, playerCar.Body.Position, 0f, playerCar.Body.Transform).Destroy(PowerUpEffectSeconds);
        if (record.Sprite == null)
            return;
        if (ResourceManagerMono.Instance?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.PowerUpMarker) is not { } markerTemplate)
            return;
        SceneObject marker = TemplateLoader.Instantiate(markerTemplate, World, playerCar.Body.Transform);
        marker.Transform.LocalPosition = Vector2.Zero;
        marker.GetComponent<PowerUpMarkerBehaviour>()?.SetSprite(record.Sprite);
    }

    /// <summary>Queues a power-up message; messages show one after another, each for <see cref="PowerUpMessageSeconds"/>.</summary>
    public void SetPowerUpMessage(SceneObject message) => PowerUpMessages.Show(message);

    /// <summary>Gives <paramref name="car"/> two of a starting power-up; <see cref="PowerUpId.None"/> gives nothing.</summary>
    public void AddStarterPowerups(CarBehavior car, PowerUpId powerUp)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (powerUp == PowerUpId.None)
            return;
        StarterPowerups starter = car.GetComponent<StarterPowerups>() ?? car.Object.AddComponent<StarterPowerups>();
        starter.AddPowerUps(powerUp, 2);
    }

    /// <summary>Hook run after a car swap; modes that keep power-ups give them back here.</summary>
    public virtual void ReAddPowerUps()
    {
    }
}
