using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Shared.Rules;

/// <summary>
/// Where an advert may show now: a placement the game knows, within its day's views and past its
/// cooldown since its last view, as the ad settings give them. The server's ad network asks here
/// before it issues a view, and the client before it offers one, so an honest player never watches
/// an advert that pays nothing.
/// </summary>
public static class AdPlacementRules
{
    public static readonly string[] RewardedPlacements =
    [
        "video", "rewardedVideo", "prizeMachineWatchAdButton", "missionSkip", "iAPMenu", "unlockDailyMission", "endscreen",
        "doubleMissionReward", "doubleDailyChallengeReward", "raidBossTickets", "EventCurrencyPopupGetTicketsForAd",
        "MissionTicketsPopupGetTicketsForAd", "VavaviZaVevivozevGetTicketsForAd", "2PCoinShower", "gameOverOffer", "dailyGacha",
        "progressiveAd", "rewardSpinner", "RaidBossGetTicketsForAd", "calendar", "classic1p", "classic2p", "shopRefresh",
        "rewardedReplay",
    ];

    public static readonly string[] InterstitialPlacements = ["DefaultInterstitial", "EndScreenInterstitial", "wifiInterstitial"];

    /// <summary>Whether <paramref name="placement"/> is one the game shows adverts of <paramref name="adType"/> at.</summary>
    public static bool IsKnown(LogicAdType adType, string? placement) => placement != null && adType switch
    {
        LogicAdType.RewardedAd => Array.IndexOf(RewardedPlacements, placement) >= 0,
        LogicAdType.Interstitial => Array.IndexOf(InterstitialPlacements, placement) >= 0,
        _ => false,
    };

    /// <summary>The day of <paramref name="time"/> (UTC) that a placement's views are counted in.</summary>
    public static int DayOf(MetaTime time) => (int)(time.MillisecondsSinceEpoch / (24L * 60 * 60 * 1000));

    /// <summary>Null when <paramref name="placement"/> may show an advert of <paramref name="adType"/> now; else why not.</summary>
    public static string? Refusal(PlayerModel player, LogicAdType adType, string? placement)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!IsKnown(adType, placement))
            return $"{adType} placement \"{Shorten(placement)}\" is not one the game shows";
        LogicAdSettings settings = player.GameConfig.AdSettings;
        LogicAdPlacementViews? views = player.InApps.PlacementViewsOf(placement!);
        if (views == null)
            return null;
        MetaTime now = player.CurrentTime;
        if (settings.AdViewsPerPlacementPerDay > 0 && views.Day == DayOf(now) && views.Count >= settings.AdViewsPerPlacementPerDay)
            return $"placement {placement} has shown its {settings.AdViewsPerPlacementPerDay} adverts of the day";
        MetaDuration since = now - views.LastViewAt;
        if (settings.AdPlacementCooldownSeconds > 0 && since < MetaDuration.FromSeconds(settings.AdPlacementCooldownSeconds))
            return $"placement {placement} showed an advert {since.Milliseconds / 1000} s ago, within its cooldown of {settings.AdPlacementCooldownSeconds} s";
        return null;
    }

    private static string Shorten(string? text) => text == null ? "" : text.Length <= 40 ? text : text[..40] + "...";
}
