/*
 * Shows or hides a caption by testing the player's claimed milestone count and trophy total
 * against configured bounds, then fills its localized text; this happens on enabling and on
 * explicit Refresh calls, so bounds changed later need another Refresh.
 */
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>
/// A caption of the trophy road shown only within its bounds of claimed milestones and total trophies
/// (-1 leaves a bound open); its text gets the milestones' requirements and the bounds.
/// </summary>
public sealed class TrophyRoadProgressInfo : Component
{
    public SceneObject? _content;
    public string _localizationKey = "";
    public UIText? _text;
    /// <summary>
    /// Inclusive at both ends: 0 and 0 show the caption only until the first claim, as a count of 1
    /// exceeds the maximum.
    /// </summary>
    public int _rewardUnlockMin = -1;
    public int _rewardUnlockMax = -1;
    public int _trophyMin = -1;
    public int _trophyMax = -1;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        // Without a player, the caption keeps its current visibility and text.
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        int claimed = player.TrophyRoad.GetClaimedTrophyRoadRewards().Count;
        int trophies = player.GetTotalTrophies();
        bool shown = Within(claimed, _rewardUnlockMin, _rewardUnlockMax) && Within(trophies, _trophyMin, _trophyMax);
        _content?.SetActive(shown);
        if (!shown || _text is null)
            return;
        IReadOnlyList<LogicTrophyRoadRewardInfo> rows = player.GameConfig.GetSortedTrophyRoadRewards();
        // The upper milestone's requirement precedes the lower's, but raw bounds run lower first;
        // open bounds are passed as "-1".
        string[] parameters =
        [
            Number(Required(rows, _rewardUnlockMax)),
            Number(Required(rows, _rewardUnlockMin)),
            Number(_rewardUnlockMin),
            Number(_rewardUnlockMax),
            Number(_trophyMin),
            Number(_trophyMax),
        ];
        _text.Text = LocalizationManager.Instance?.GetFormattedString(_localizationKey, parameters, false) ?? _localizationKey;
    }

    static bool Within(int value, int min, int max) => (min == -1 || value >= min) && (max == -1 || value <= max);

    /// <summary>
    /// Claimed counts serve as zero-based indexes, so 0 reads the first row; -1 or an index past
    /// the end yields 0.
    /// </summary>
    static int Required(IReadOnlyList<LogicTrophyRoadRewardInfo> rows, int index) => index >= 0 && index < rows.Count ? rows[index].RequiredScore : 0;

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
