using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Match;

using Arena = Qv.Client.Arena.Arena;

// The round's playing field: arena, stadium background, spike walls, foreground, and power-ups.
public partial class BaseScene
{
    public const string ArenaElementFolder = "Level Items/Arena Elements/";
    public const string ArenaForegroundFolder = "Arena Foregrounds/";
    public const string BgScreenPath = "Scene/BgScreen";
    public const float SpikeWallX = 295f;

    protected ArenaBackground? _arenaBackgroundScript;
    protected readonly List<SceneObject?> _arenaForeGroundObjects = new();
    int _oldRnd = -1;

    /// <summary>The arena of this round was loaded in its mirrored form.</summary>
    public bool LevelMirrored { get; protected set; }

    /// <summary>Builds the round's playing field.</summary>
    public virtual void LoadLevel()
    {
        LoadLevel(Settings?.level ?? 0);
        _arenaBackgroundScript = Level == null ? null : LoadLevelBackground(Level);
        if (Level != null && Mode != GameMode.Battle)
        {
            LoadArenaElement(ArenaElementID.LeftSpikeWall, new Vector2(-SpikeWallX, 0f));
            LoadArenaElement(ArenaElementID.RightSpikeWall, new Vector2(SpikeWallX, 0f));
        }
        if (Level != null && Level.useForeground)
            LoadLevelForeground(Level.OverrideForeground);
    }

    void LoadArenaElement(ArenaElementID id, Vector2 position)
    {
        ArenaElementInfo? info = ResourceManagerMono.Instance?.GetArenaElementInfo(id);
        if (info == null || Level == null)
            return;
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(ArenaElementFolder + info.ID) is { } template)
            TemplateLoader.Instantiate(template, World, position, 0f, Level.Transform);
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
        SceneObject copy = TemplateLoader.Instantiate(template, World, Vector2.Zero, 0f);
        Level = copy.GetComponent<Arena>();
        if (Level == null)
        {
            Log.Error("#BaseScene - Template of arena " + id + " has no Arena");
            copy.Destroy();
            return id;
        }
        return Level.id;
    }

    /// <summary>The arena template of <paramref name="levelId"/> (0 picks one of <see cref="GetAvailableLevels"/>).</summary>
    ObjectTemplate? GetLevelTemplate(int levelId, out int id)
    {
        // Drawn first, so that the mirror choice does not depend on the arena choice.
        double mirrorRoll = GameRandom.Value;
        id = levelId;
        if (id == 0)
        {
            int[] available = GetAvailableLevels();
            if (available.Length == 0)
            {
                Log.Error("#BaseScene - No arena is available for a random choice");
                return null;
            }
            id = available[GameRandom.Range(0, available.Length)];
            Log.Info("Random level: " + id);
        }
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        AssetStore? assets = World.GetSystem<AssetStore>();
        ArenaContentInfoScriptable? record = registry?.GetArenaContentInfo(id);
        if (record == null || assets == null)
            return null;
        ObjectTemplate? template = record.GetPrefab(assets);
        // A mirrored arena is the normal template turned about x = 0 by its own Arena (mirroring type Rotate).
        LevelMirrored = mirrorRoll < 0.5 && template != null && IsMirrorable(template);
        _gman?.SetActiveLevel(id);
        return template;
    }

    static bool IsMirrorable(ObjectTemplate template)
    {
        foreach (ComponentTemplate component in template.Components)
        {
            if (component.Type != nameof(Arena))
                continue;
            foreach (var (field, value) in component.Fields)
            {
                if (field == nameof(Arena.mirroringType) && value.ValueKind == System.Text.Json.JsonValueKind.String)
                    return value.GetString() == nameof(LevelMirroringType.Rotate);
            }
        }
        return false;
    }

    /// <summary>The arena ids the player may play in this mode: the unlocked ones, or, with no player known, every arena offered for the mode.</summary>
    public virtual int[] GetAvailableLevels()
    {
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        if (registry == null)
            return [];
        var ids = new List<int>();
        if (UserStateManager.Instance?.PlayerModel is { } model)
        {
            foreach (LogicArenaId key in model.Inventory.UnlockedArenas.Keys)
            {
                if (registry.GetArenaContentInfo(LegacyId.GetFor(key)) is { } record && (Mode != GameMode.Koth || record.AllowedInKoth))
                    ids.Add(record.ID);
            }
            return [.. ids];
        }
        foreach (ArenaContentInfoScriptable record in registry.GetArenaContentInfosForGameModes([Mode]))
        {
            if (Mode != GameMode.Koth || record.AllowedInKoth)
                ids.Add(record.ID);
        }
        return [.. ids];
    }

    /// <summary>Creates the stadium of the arena's theme behind it.</summary>
    public virtual ArenaBackground? LoadLevelBackground(Arena arena)
    {
        ArenaBackgroundID id = ArenaBackground.ForTheme(arena.theme);
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        ObjectTemplate? template = registry?.GetArenaBackground(id) ?? registry?.GetArenaBackground(ArenaBackgroundID.Default);
        if (template == null)
            return null;
        SceneObject background = TemplateLoader.Instantiate(template, World, Vector2.Zero, 0f);
        if (_levelCamera?.Transform.Parent?.Object.GetComponent<CameraMovementController>() is { } rig)
            rig._stadiumBackground = background.Transform;
        return background.GetComponent<ArenaBackground>();
    }

    /// <summary>The arena background's object, or none.</summary>
    public SceneObject? GetBackgroundObject() => _arenaBackgroundScript?.Object;

    public void LoadLevelForeground(ArenaForeGroundID id)
    {
        if (id == ArenaForeGroundID.None)
            return;
        if (World.GetSystem<AssetStore>()?.LoadResourceTemplate(ArenaForegroundFolder + id) is { } template)
            _arenaForeGroundObjects.Add(TemplateLoader.Instantiate(template, World, Vector2.Zero, 0f));
    }

    // ---- power-ups ----

    /// <summary>One random power-up of the timed-survival pool at a free spawn position, never twice in a row at the same one.</summary>
    public virtual void SpawnRandomPowerUp()
    {
        Vector2 position = Vector2.Zero;
        List<Vector2> positions = Level?.GetFreeSpawnPositions() ?? [];
        if (positions.Count > 0)
        {
            int index = GameRandom.Range(0, positions.Count);
            if (index == _oldRnd)
                _oldRnd = -1;
            else
            {
                _oldRnd = index;
                position = positions[index];
            }
        }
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
        PowerUpContentInfoScriptable? record = ResourceManagerMono.Instance?.GetPowerUp(powerUpId);
        if (head == null || record == null)
            return;
        if (playEffect)
            PlayPowerUpEffect(record, playerCar);
        // Gadgets mount on the head once their parts exist; until then their counts give nothing.
        if (record.Health > 0)
            head.IncreaseMaxHealth(record.Health);
        else if (record.Health < 0)
            head.DecreaseMaxHealth(record.Health);
        if (record.Damage > 0)
            _playerDamage[player] += record.Damage / 100f * _originalPlayerDamage[player];
        if (record.Speed > 0)
            playerCar.PermanentSpeedIncreaseByPercent(record.Speed);
        if (record.OverchargeDuration > 0)
            StartRoutine(doStreak(player, record.OverchargeDuration));
    }

    void PlayPowerUpEffect(PowerUpContentInfoScriptable record, CarBehavior playerCar)
    {
        if (playerCar.Body == null)
            return;
        // The generic collection effect has no record in this content, so a power-up without its own shows none.
        ParticleEffectID effect = record.CollectionEffect;
        if (effect != ParticleEffectID.None && ResourceManagerMono.Instance?.GetParticleEffectInfo(effect) is { } info
            && World.GetSystem<AssetStore>() is { } assets && info.BluePrefab(assets) is { } template)
            TemplateLoader.Instantiate(template, World, playerCar.Body.Position, 0f, playerCar.Body.Transform);
    }

    /// <summary>Hook run after a car swap; modes that keep power-ups give them back here.</summary>
    public virtual void ReAddPowerUps()
    {
    }
}
