using System.Collections;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.App;

// Event services of the lifetime manager: the next rift-riders event's prize popup, campaign checks
// and the zip-streak content test.
public sealed partial class GameManager
{
    public const string NextWeekPrizePopupKey = "TimeAttackNextWeekPrizePopup";

    /// <summary>Announces the prize of the next rift-riders event once, while it is being hyped and none runs.</summary>
    IEnumerator ShowNextWeekEventPrize()
    {
        yield return s_twoRealSeconds;
        if (PlayerDataManager.Instance == null || !PlayerDataManager.IsTutorialCompleted())
            yield break;
        while (PlayerDataManager.Instance?.PlayerData == null || Presenters.Menus is not { IsMenuShown: true })
            yield return null;
        if (!ShouldAnnounceNextEventPrize())
            yield break;
        TimeAttackRemote remote = RemoteSettingsManager.Instance?.GetTimeAttack() ?? new TimeAttackRemote();
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        ContentInfoScriptable? content = remote.NextItemReward <= 0 ? null : remote.NextItemRewardType?.ToLowerInvariant() switch
        {
            "car" => registry?.GetCarContentInfo(remote.NextItemReward),
            "helmet" => registry?.GetHelmetContentInfo(remote.NextItemReward),
            "arena" => registry?.GetArenaContentInfo(remote.NextItemReward),
            _ => null,
        };
        if (content == null || Presenters.Menus is not { } menus)
            yield break;
        // Announced once: the key is cleared only when the popup was shown.
        if (menus.ShowNextEventPrize(content.LocalizedName ?? "", content.Thumb))
            Settings?.SetInt(NextWeekPrizePopupKey, 0);
    }

    /// <summary>No rift-riders event runs, the next one is in its announcement window and the timed-event menu asked for the popup.</summary>
    bool ShouldAnnounceNextEventPrize()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? model) || model.Events.TryFindActiveZaveVodezeEvent(model, out _))
            return false;
        if (!model.Events.TryGetNextZaveVodezeEvent(model, out LogicZaveVodezeEventInfo? next) || !next.CanEventBeHyped(model))
            return false;
        return Settings?.GetInt(NextWeekPrizePopupKey) == 1;
    }

    /// <summary>A campaign runs for the player when it is active for every country or for the player's last known one.</summary>
    public bool ShouldShowCampaign(string campaign)
    {
        if (RemoteSettingsManager.Instance?.ActiveCampaigns.TryGetValue(campaign, out HashSet<string>? countries) != true || countries == null)
            return false;
        if (countries.Contains("ALL"))
            return true;
        string? country = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.LastKnownLocation?.CountryIsoCode : null;
        return !string.IsNullOrEmpty(country) && countries.Contains(country);
    }

    /// <summary>Cars and arenas of the zip-streak theme; helmets never are.</summary>
    public static bool IsZipStreakContent(ContentInfoScriptable? content, ItemType itemType) =>
        content != null && itemType != ItemType.Helmet && content.Theme == LevelTheme.ZipStreak;
}
