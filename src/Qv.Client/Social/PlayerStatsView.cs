/*
 * Turns a player model into a column of statistic rows under the component's scene object.
 * OwnEntries reads the model into plain PlayerStatEntry records, and Show turns such records into
 * row objects, so the gathering works without a scene. Start joins the two when a player is
 * available, unless Show has already run with entries from another caller. Titles are localized
 * while the entries are made, so rows keep their wording until new entries are shown.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Shared.Model;
using Qv.Shared.Config;

namespace Qv.Client.Social;

/// <summary>The profile's list of statistics, one row each, built once from the player model.</summary>
public sealed class PlayerStatsView : Component
{
    /// <summary>
    /// Show reads this for row size, spacing and total height; a later change moves nothing until
    /// Show runs again.
    /// </summary>
    public Vector2 _itemSize = new(560f, 44f);
    readonly List<SceneObject> _entries = [];
    bool _intialized;

    /// <summary>
    /// A live view of the same list: each Show empties and refills it, so a caller that keeps it
    /// sees the new rows.
    /// </summary>
    public IReadOnlyList<SceneObject> Rows => _entries;

    /// <summary>The player's own statistics in the profile's order; empty without a statistics record.</summary>
    public static List<PlayerStatEntry> OwnEntries(PlayerModel player)
    {
        var entries = new List<PlayerStatEntry>();
        // Without the record even the collection and trophy rows are left out, and Show then
        // builds no rows.
        if (player.Stats is not { } stats)
            return entries;
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        (int cars, int carTotal) = ResourceManagerMono.CollectionCount(ItemType.Car, player, registry);
        (int helmets, int helmetTotal) = ResourceManagerMono.CollectionCount(ItemType.Helmet, player, registry);
        (int arenas, int arenaTotal) = ResourceManagerMono.CollectionCount(ItemType.Level, player, registry);
        entries.Add(Fraction("cars_collected_title", cars, carTotal));
        entries.Add(Fraction("helmets_collected_title", helmets, helmetTotal));
        entries.Add(Fraction("arenas_collected_title", arenas, arenaTotal));
        entries.Add(Plain("total_trophies_title", Number(player.GetTotalTrophies())));
        entries.Add(Plain("tokens_collected_title", Number(player.Inventory.NumTokens)));
        // Falls back to the bare number of minutes when there is no localization manager or it
        // returns null.
        entries.Add(Plain("playtime_title", LocalizationManager.Instance?.GetLocalizedTimerWithTwoValues(TimeSpan.FromMinutes(stats.TotalPlaytimeMinutes))
            ?? Number(stats.TotalPlaytimeMinutes)));
        entries.Add(Plain("battle_arena_matches_played_title", Number(stats.BattleArenaMatchesPlayed)));
        entries.Add(Plain("battle_arena_wins_title", Number(stats.BattleArenaWins)));
        entries.Add(Plain("battle_arena_losses_title", Number(stats.BattleArenaLosses)));
        entries.Add(Plain("boss_fights_played_title", Number(stats.BossFightsPlayed)));
        entries.Add(Plain("battle_arena_best_team_trophies_title", Number(player.GameModes.BestDeckScore)));
        entries.Add(Plain("battle_arena_best_team_global_title", Position(stats.BattleArenaBestTeamGlobalPosition)));
        entries.Add(Plain("battle_arena_total_trophies_title", Position(stats.BattleArenaTotalTrophiesGlobalPosition)));
        // The timed survival mode keeps no high scores yet: its rows stay empty rather than show a made-up 0.
        entries.Add(Plain("boss_season_high_score_title", ""));
        entries.Add(Plain("boss_all_time_high_score_title", ""));
        entries.Add(Plain("boss_season_high_position_title", Position(stats.BossFightCurrentSeasonGlobalPosition)));
        return entries;
    }

    /// <summary>"{0}/{1}    {2:0.0}%" with a bar filled to the share.</summary>
    public static PlayerStatEntry Fraction(string key, int current, int total)
    {
        // A total of 0 gives an empty bar instead of a division by zero. With 3 of 8 the share is
        // 0.375 and the text "3/8    37.5%"; a current above the total is not capped.
        float share = total > 0 ? current / (float)total : 0f;
        string value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}    {2:0.0}%", current, total, share * 100f);
        return new PlayerStatEntry(UIBuild.Text(key), value, share, true);
    }

    static PlayerStatEntry Plain(string key, string value) => new(UIBuild.Text(key), value, 0f, false);

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Ranks count from 1. A record nothing has ranked yet still holds 0, which is no rank either:
    // shown as a number it would read as a real place.
    static string Position(int position) => position < 1 ? "" : Number(position);

    protected override void Start()
    {
        // With no player yet the flag stays false and the list stays empty until something calls
        // Show.
        if (_intialized || !Qv.Client.App.UserStateManager.TryGetPlayer(out var player))
            return;
        Show(OwnEntries(player));
    }

    public void Show(List<PlayerStatEntry> entries)
    {
        // The old rows go before the list is cleared, since it holds the references needed to
        // destroy them.
        foreach (SceneObject row in _entries)
            row.Destroy();
        _entries.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            // The half step places each row's centre: with a height of 44, rows 0, 1 and 2 sit at
            // -22, -66 and -110, touching without a gap.
            SceneObject row = UIBuild.Node(Object, "Stat" + i, new Vector2(0.5f, 1f), _itemSize, new Vector2(0f, -_itemSize.Y * (i + 0.5f)), new Vector2(0.5f, 0.5f));
            SimplePlayerStatUIEntry entry = row.AddComponent<SimplePlayerStatUIEntry>();
            PlayerStatEntry stat = entries[i];
            entry.UpdateValue(stat.StatNameString, stat.StatValueString, stat.StatProgress, stat.ShowProgressBar);
            _entries.Add(row);
        }
        // Only the height follows the row count, the width is kept: 16 rows of 44 give 704, and no
        // entries give 0.
        if (GetComponent<Qv.Engine.UI.RectLayout>() is { } layout)
            layout.SizeDelta = new Vector2(layout.SizeDelta.X, _itemSize.Y * entries.Count);
        // Set for an empty list too, so a later Start does not replace what was shown.
        _intialized = true;
    }
}
