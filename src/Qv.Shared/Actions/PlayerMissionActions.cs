using System.Globalization;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Actions;

/// <summary>
/// Opens an offered mission for one mission ticket: the ticket is taken and the mission opened in the
/// same step, so a mission is never open without its ticket paid.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerOpenMissionWithTicketAction)]
public sealed partial class PlayerOpenMissionWithTicketAction : PlayerAction
{
    /// <summary>What opening one mission costs, in mission tickets.</summary>
    public const int TicketCost = 1;
    public const string TicketSource = "unlock_mission";

    [MetaMember(1)] public LogicMissionId? MissionId;

    public PlayerOpenMissionWithTicketAction()
    {
    }

    public PlayerOpenMissionWithTicketAction(LogicMissionId missionId)
    {
        MissionId = missionId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (MissionId == null || player.Missions.GetMissionStatus(MissionId) != LogicMissionStatus.Unlockable)
            return ActionResult.Adhoc1;
        PlayerInventoryModel inventory = player.Inventory;
        if (inventory.NumMissionKeys < TicketCost)
            return ActionResult.NotEnoughMissionKeys;
        if (commit)
        {
            if (inventory.NumMissionKeys >= player.GameConfig.CurrencyPoolInfo.MissionKeysMax)
                inventory.ResetNextMissionTicketRechargeTime(player);
            inventory.TakeMissionKeys(player, TicketCost, TicketSource);
            player.Missions.SetMissionStatus(MissionId, LogicMissionStatus.Uncompleted);
        }
        return ActionResult.Success;
    }
}

/// <summary>
/// Records a won mission as completed: an opened stadium mission, or a calendar day's mission of the
/// last days (or a day unlocked by an ad). The cars, arenas and helmets the configuration gives for
/// the mission come with it, each once: the client names only the mission, never the items.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerCompleteMissionAction)]
public sealed partial class PlayerCompleteMissionAction : PlayerAction
{
    /// <summary>Calendar missions are numbered from here by days since 2016-04-26.</summary>
    public const int SuperStarBase = 10000;
    public const int EventBase = 50000;
    /// <summary>A calendar day may be won this many days from the server's day either way (time zones, a match over midnight).</summary>
    public const int CalendarGraceDays = 1;
    static readonly DateTime s_offsetBaseDay = new(2016, 4, 26, 0, 0, 0, DateTimeKind.Utc);

    [MetaMember(1)] public LogicMissionId? MissionId;

    public PlayerCompleteMissionAction()
    {
    }

    public PlayerCompleteMissionAction(LogicMissionId missionId)
    {
        MissionId = missionId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (MissionId == null)
            return ActionResult.Adhoc1;
        LogicMissionStatus status = player.Missions.GetMissionStatus(MissionId);
        bool open = status is LogicMissionStatus.Uncompleted or LogicMissionStatus.Completed;
        if (!open && !IsPlayableCalendarDay(player, MissionId))
            return ActionResult.Adhoc1;
        if (commit)
        {
            player.Missions.SetMissionStatus(MissionId, LogicMissionStatus.Completed);
            GrantItems(player, MissionId);
            // The match's end may now pay the mission's coins, once, and count the mission's game.
            player.GameModes.OpenMatchMissionWon = true;
        }
        return ActionResult.Success;
    }

    /// <summary>The source the mission's arenas and helmets are recorded under.</summary>
    public const string ItemSource = "mission";

    // What is owned already (or unknown to this configuration) is skipped, so a mission won again gives nothing twice;
    // tickets are paid once, as the model records.
    static void GrantItems(PlayerModel player, LogicMissionId id)
    {
        SharedGameConfig config = player.GameConfig;
        PlayerInventoryModel inventory = player.Inventory;
        foreach (LogicMissionItemReward item in config.MissionData.ItemRewardsOf(id.Value))
        {
            switch (item.Kind)
            {
                case LogicMissionItemKind.Car:
                    LogicCarId car = LogicCarId.FromContentNumber(item.ContentId);
                    if (config.CarData.ContainsKey(car) && !inventory.IsCarUnlocked(car))
                        inventory.UnlockCarImmediately(player, car);
                    break;
                case LogicMissionItemKind.Level:
                    LogicArenaId arena = LogicArenaId.FromContentNumber(item.ContentId);
                    if (config.ArenaData.ContainsKey(arena) && !inventory.IsArenaUnlocked(arena))
                        inventory.UnlockArena(player, config, arena, ItemSource);
                    break;
                case LogicMissionItemKind.Helmet:
                    LogicHelmetId helmet = LogicHelmetId.FromContentNumber(item.ContentId);
                    if (config.HelmetData.ContainsKey(helmet) && !inventory.IsHelmetUnlocked(helmet))
                        inventory.UnlockHelmet(player, config, helmet, ItemSource);
                    break;
            }
        }
        player.Missions.PayTickets(player, id);
    }

    // A superstar day within the grace of today, or any calendar day the player unlocked (an event day is bought).
    static bool IsPlayableCalendarDay(PlayerModel player, LogicMissionId id)
    {
        if (!CalendarDays.TryGetNumber(id, out int number) || number < SuperStarBase || number >= CalendarDays.EventEnd)
            return false;
        if (player.Missions.IsDailyMissionUnlocked(id))
            return true;
        if (number >= EventBase)
            return false;
        int today = (int)Math.Floor((player.CurrentTime.ToDateTime() - s_offsetBaseDay).TotalDays);
        int day = number - SuperStarBase;
        return day <= today + CalendarGraceDays && day >= today - CalendarGraceDays;
    }
}

/// <summary>
/// Opens a stadium once the one before it is fully open, and offers the stadium's first mission. The
/// stadiums' missions are client content, so the rule here is the player's own progress: something opened.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerUnlockMissionPoolAction)]
public sealed partial class PlayerUnlockMissionPoolAction : PlayerAction
{
    [MetaMember(1)] public LogicMissionPoolType PoolId;
    [MetaMember(2)] public LogicMissionId? FirstMissionId;

    public PlayerUnlockMissionPoolAction()
    {
    }

    public PlayerUnlockMissionPoolAction(LogicMissionPoolType poolId, LogicMissionId? firstMissionId)
    {
        PoolId = poolId;
        FirstMissionId = firstMissionId;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (PoolId == LogicMissionPoolType.ClassicStadium || player.Missions.IsMissionPoolUnlocked(PoolId))
            return ActionResult.Adhoc1;
        bool progressed = false;
        foreach (LogicMission? mission in player.Missions.GetMissions().Values)
            progressed |= mission?.Status is LogicMissionStatus.Uncompleted or LogicMissionStatus.Completed;
        if (!progressed)
            return ActionResult.Adhoc2;
        if (commit)
        {
            player.Missions.UnlockMissionPool(PoolId);
            if (FirstMissionId != null && player.Missions.GetMissionStatus(FirstMissionId) == LogicMissionStatus.None)
                player.Missions.SetMissionStatus(FirstMissionId, LogicMissionStatus.Unlockable);
        }
        return ActionResult.Success;
    }
}

/// <summary>
/// The skip ad's payout: opens the mission after the newest open one, at most once a day, for a
/// rewarded advert the server recorded and no grant has named yet.
/// </summary>
[MetaSerializable]
[MetaSerializableDerived(ActionCodes.PlayerSkipMissionAction)]
public sealed partial class PlayerSkipMissionAction : PlayerAction
{
    [MetaMember(1)] public LogicMissionId? MissionId;
    /// <summary>The advert view that pays the skip.</summary>
    [MetaMember(2)] public string? Proof;

    public PlayerSkipMissionAction()
    {
    }

    public PlayerSkipMissionAction(LogicMissionId missionId, string? proof)
    {
        MissionId = missionId;
        Proof = proof;
    }

    public override MetaActionResult Execute(PlayerModel player, bool commit)
    {
        if (MissionId == null || player.Missions.GetMissionStatus(MissionId) is LogicMissionStatus.Uncompleted or LogicMissionStatus.Completed)
            return ActionResult.Adhoc1;
        if (player.CurrentTime < player.Missions.GetNextMissionSkipTime())
            return ActionResult.Adhoc2;
        if (GrantProofs.Check(player, GrantProofKind.RewardedAdView, Proof ?? "") != null)
            return ActionResult.Adhoc3;
        if (commit)
        {
            player.InApps.MarkAdViewPaid(int.Parse(Proof!, NumberStyles.None, CultureInfo.InvariantCulture));
            player.Missions.SetMissionStatus(MissionId, LogicMissionStatus.Uncompleted);
            player.Missions.SetNextMissionSkipTime(player.CurrentTime + MetaDuration.FromDays(1));
        }
        return ActionResult.Success;
    }
}
