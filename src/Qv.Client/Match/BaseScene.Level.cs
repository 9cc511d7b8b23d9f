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
    public const string BgScreenPath = "Scene/BgScreen";
    public const float SpikeWallX = 295f;

    internal RoundField? _field;
    MatchPowerUps? _powerUps;
    internal Func<int[]>? _availableLevels;

    /// <summary>The rounds' playing field around the arena, made at its first use.</summary>
    internal RoundField Field => _field ??= new RoundField(World);

    /// <summary>The round's stadium.</summary>
    protected internal ArenaBackground? _arenaBackgroundScript
    {
        get => _field?.Background;
        set => Field.Background = value;
    }

    /// <summary>The match's power-ups, made at their first use.</summary>
    MatchPowerUps PowerUps => _powerUps ??= new MatchPowerUps(this, () => _levelCamera,
        (player, percent) => _playerDamage[player] += percent / 100f * _originalPlayerDamage[player],
        (player, seconds) => StartRoutine(doStreak(player, seconds)));

    /// <summary>The arena of this round was loaded in its mirrored form.</summary>
    public bool LevelMirrored
    {
        get => _field?.Mirrored ?? false;
        protected set => Field.Mirrored = value;
    }

    /// <summary>Builds the round's playing field.</summary>
    public virtual void LoadLevel() => Rounds.LoadField();

    /// <summary>The stadium theme behind the arena: its own, a mission's custom one, or the developer's chosen theme.</summary>
    public LevelTheme BackgroundTheme(Arena arena) => Field.Stadiums.ThemeFor(arena, Mission, Settings);

    protected internal void LoadArenaElement(ArenaElementID id, Vector2 position)
    {
        if (Level != null)
            Field.Arenas.LoadElement(id, position, Level);
    }

    /// <summary>Creates the arena copy for <paramref name="levelId"/> (0 = random) and returns the arena id used.</summary>
    public virtual int LoadLevel(int levelId) => Rounds.LoadArena(levelId);

    /// <summary>The arena ids the player may play in this mode: the unlocked ones, or, with no player known, every arena offered for the mode.</summary>
    public virtual int[] GetAvailableLevels() => ArenaLoader.AvailableLevels(Mode);

    /// <summary>Creates the stadium of the arena's theme behind it.</summary>
    public virtual ArenaBackground? LoadLevelBackground(Arena arena) => Field.BuildBackground(BackgroundTheme(arena), _levelCamera);

    /// <summary>The arena background's object, or none.</summary>
    public SceneObject? GetBackgroundObject() => _arenaBackgroundScript?.Object;

    public void LoadLevelForeground(ArenaForeGroundID id) => Field.LoadForeground(id);

    // ---- power-ups ----

    protected bool TryPickPowerUpSpot(out Vector2 spot) => PowerUps.TryPickSpot(Level, cars, out spot);

    public virtual void SpawnRandomPowerUp() => PowerUps.SpawnRandom(Level);

    /// <summary>Applies a power-up's effects to <paramref name="player"/>'s car and head.</summary>
    public virtual void ActivatePowerUp(PowerUpId powerUpId, int player, bool playEffect, bool isTemporary, CarBehavior? car) =>
        PowerUps.Activate(powerUpId, player, playEffect, GetPlayerCar(player), car);

    public void SetPowerUpMessage(SceneObject message) => PowerUps.Messages.Show(message);

    public void AddStarterPowerups(CarBehavior car, PowerUpId powerUp) => MatchPowerUps.AddStarter(car, powerUp);

    /// <summary>Hook run after a car swap; modes that keep power-ups give them back here.</summary>
    public virtual void ReAddPowerUps()
    {
    }
}
