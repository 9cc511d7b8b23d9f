using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Modes.TimeAttack;

/// <summary>
/// How a rift run starts: its mission comes from a content record (<see cref="TimeAttackMissionRecords.Load"/>), and
/// <see cref="Prepare"/> sets the match up for it (the run's cars, the rift rider flags, the boss damage
/// multipliers, the starting rage). The lobby then pays and loads the match scene "Game".
/// </summary>
public static class TimeAttackRun
{
    public const string GameModeName = "special-timeattack";
    public const string MissionFolder = "Records/Missions/";
    public const string DefaultMissionPath = TimeAttackMissionRecords.DefaultPath;
    public const string SettingsTemplate = "Scene/RifitRiderSettings";

    /// <summary>The rift mission shipped with the game.</summary>
    public const int DefaultMissionId = 9101;

    /// <summary>The rift rider defaults of the settings template, made once beside the match settings.</summary>
    public static void EnsureRiderSettings(MatchSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.RRSettingDefaults != null)
            return;
        if (settings.World.GetSystem<AssetStore>()?.LoadResourceTemplate(SettingsTemplate) is not { } template)
        {
            Log.Error("#TimeAttackRun - No rift rider settings template " + SettingsTemplate);
            return;
        }
        SceneObject o = TemplateLoader.Instantiate(template, settings.World, System.Numerics.Vector2.Zero, 0f, settings.Transform);
        settings.RRSettingDefaults = o.GetComponent<RifitRiderSettings>();
    }

    /// <summary>
    /// The match settings of a run with <paramref name="cars"/>, the one place they are made: the player's
    /// cars with the computer against them, the rift rider defaults, the mode's settings (enemy fire and
    /// ground damage, the nemesis damage by car level and rarity, the starting rage), then the mode's stat
    /// defaults. Without the mode's settings (no configuration) those fields keep what they held.
    /// </summary>
    public static void ApplyMatchSettings(MatchSettings settings, LogicZaveVodezeSettings? rift, int[] cars, int helmet, int level)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(cars);
        settings.gameMode = GameMode.TimeAttack;
        settings.gameModeName = GameModeName;
        settings.SetP1Cars(cars);
        settings.p1Helmet = helmet;
        settings.useMultipleCars = true;
        settings.p1AIOn = false;
        settings.p2AIOn = true;
        settings.demoMode = false;
        settings.randomizeCarForEachRound = false;
        settings.gameModeRewardsEnabled = true;
        settings.randomObjectsEnabled = true;
        settings.level = level;
        EnsureRiderSettings(settings);
        settings.SetDefaultRRSettings();
        if (rift != null)
        {
            settings.EnemyFriendlyFire = rift.EnemyFriendlyFire;
            settings.EnemyGroundDamage = rift.EnemyGroundDamage;
            settings.AdditionalBossDamagePerCarLevel = rift.AdditionalBossDamagePerCarLevel;
            settings.BossDamageCommonCarMultiplier = rift.BossDamageCommonCarMultiplier;
            settings.BossDamageUncommonCarMultiplier = rift.BossDamageUncommonCarMultiplier;
            settings.BossDamageRareCarMultiplier = rift.BossDamageRareCarMultiplier;
            settings.BossDamageEpicCarMultiplier = rift.BossDamageEpicCarMultiplier;
            settings.BossDamageLegendaryCarMultiplier = rift.BossDamageLegendaryCarMultiplier;
            settings.DifferenceToHighestLevelCar = rift.StartingRageScaling;
        }
        settings.SetDefaultStatSettings(GameMode.TimeAttack);
        // A run's power-ups are its own (the starting one, the rage choices), not the classic mode's pick-ups.
        settings.ClassicModePowerUpsEnabled = false;
        settings.coopOn = false;
    }

    /// <summary>
    /// Sets the match up for a run of <paramref name="mission"/> with <paramref name="cars"/> (up to three, in
    /// order): false, and nothing changed, for a mission without phases or no car.
    /// </summary>
    public static bool Prepare(MatchSettings settings, MissionManager missions, RuntimeMission mission, int[] cars, int helmet, int level)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(missions);
        ArgumentNullException.ThrowIfNull(mission);
        ArgumentNullException.ThrowIfNull(cars);
        if (mission.timeAttackPhase.Length == 0)
        {
            Log.Error("#TimeAttackRun - Mission " + mission.MissionID + " has no phases");
            return false;
        }
        int[] chosen = cars.Where(static c => c != 0).Take(3).ToArray();
        if (chosen.Length == 0)
        {
            Log.Error("#TimeAttackRun - A run needs at least one car");
            return false;
        }
        // The mission round sets cars and arena from the mission: the run keeps the player's cars and its arena.
        mission.UseMultipleCarsSelectedByPlayer = true;
        mission.LevelPool = [level];
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out var player) ? player.GameConfig : SharedGameConfig.Current;
        ApplyMatchSettings(settings, config?.ZaveVodezeSettings, chosen, helmet, level);
        missions.SetUp(mission);
        missions.Reset();
        return true;
    }
}
