using System.Diagnostics.CodeAnalysis;
using Qv.Shared.Config;
using Qv.Shared.Values;

namespace Qv.Shared.Model;

/// <summary>
/// Which featured video a screen shows: the first row for the place, when it is valid. Only the
/// first matching row is looked at, so an invalid first row hides later ones.
/// </summary>
public static class GlobalVideoPlayerHelpers
{
    public static bool TryGetActiveVideoInfo(PlayerModel player, IconLocation location, [NotNullWhen(true)] out LogicGlobalVideoPlayerInfo? info)
    {
        info = null;
        if (location == IconLocation.SagaMapMissionScreen)
        {
            player.Log.Information("Use TryGetSagaMapVideoInfo to get SagaMap videos!");
            return false;
        }
        return TryFirstValid(player, row => row.IconLocation == location, out info);
    }

    public static bool TryGetSagaMapVideoInfo(PlayerModel player, IconLocation location, LogicSagaMissionId? missionId, [NotNullWhen(true)] out LogicGlobalVideoPlayerInfo? info)
    {
        info = null;
        if (location != IconLocation.SagaMapMissionScreen)
        {
            player.Log.Information("Use TryGetActiveVideoInfo to get videos outside of SagaMap!");
            return false;
        }
        if (missionId is null)
        {
            player.Log.Information("SagaMapEndScreen videos need to have a specified MissionId!");
            return false;
        }
        return TryFirstValid(player, row => Equals(row.SagaMapMissionId, missionId), out info);
    }

    /// <remarks>The location is not read: a car's video is found by the car alone.</remarks>
    public static bool TryGetCarUpgradeVideoInfo(PlayerModel player, IconLocation location, LogicCarId? carId, [NotNullWhen(true)] out LogicGlobalVideoPlayerInfo? info)
    {
        _ = location;
        info = null;
        if (carId is null)
        {
            player.Log.Information("CarId is null!");
            return false;
        }
        return TryFirstValid(player, row => Equals(row.CarIdUpgradeMenu, carId), out info);
    }

    /// <summary>
    /// Enabled, with an address when it opens one, and within its dates (an epoch date leaves that
    /// end open). Dates compare with the model's game time, so client and server agree.
    /// </summary>
    public static bool IsValid(PlayerModel player, LogicGlobalVideoPlayerInfo info)
    {
        if (!info.Enabled)
            return false;
        if (info.IconClickResult is IconClickResult.TakeToYoutube or IconClickResult.VideoPopup && string.IsNullOrEmpty(info.URL))
            return false;
        if (info.StartDate == MetaTime.Epoch || info.EndDate == MetaTime.Epoch)
            return true;
        MetaTime now = player.CurrentTime;
        return info.StartDate <= now && now <= info.EndDate;
    }

    private static bool TryFirstValid(PlayerModel player, Func<LogicGlobalVideoPlayerInfo, bool> matches, [NotNullWhen(true)] out LogicGlobalVideoPlayerInfo? info)
    {
        info = null;
        foreach (LogicGlobalVideoPlayerInfo row in player.GameConfig.GlobalVideoPlayerInfos.Values)
        {
            if (!matches(row))
                continue;
            if (!IsValid(player, row))
                return false;
            info = row;
            return true;
        }
        return false;
    }
}
