/*
 * Checks how leaderboards are ranked from rows kept in a SQLite store and from the model of the
 * player who asks. Tests build players with Player or RiftPlayer, save them with Store, create a
 * LeaderboardIndex over the store and compare its answers as short strings made by Board or Rift.
 * Rows must be stored before the index is created, or handed to it with Put. Some tests close and
 * reopen the store in the same folder to show what survives a restart.
 */
using Qv.Backend.Protocol;
using Qv.Server.Leaderboards;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public sealed class LeaderboardIndexTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one works on an empty
    /// folder and store of its own.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-leaderboards-").FullName;
    readonly List<string> _log = new();
    /// <summary>
    /// Not readonly because the restart tests replace it with a reopened store; Dispose closes
    /// whichever one is current.
    /// </summary>
    SqliteServerStore _store;

    public LeaderboardIndexTests()
    {
        _store = SqliteServerStore.Open(_folder, _log.Add);
    }

    public void Dispose()
    {
        // The store is closed before its folder is deleted, since an open database file can block
        // the deletion on some platforms.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A new player whose first deck car carries <paramref name="trophies"/>.</summary>
    internal static PlayerModel Player(ulong id, int trophies, string country = "", params string[] tags)
    {
        var player = new PlayerModel();
        // The name is built from the id, which is how the expected board strings tell players
        // apart.
        player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000), ShippedConfig.Config, EntityId.FromRaw(id), "玩家" + id, id);
        player.OnInitialLogin();
        // Clearing every car first makes the player's total equal to the one value set below,
        // whatever trophies a new player starts with.
        foreach (LogicCar car in player.UnlockedCars.Values)
            car.NumTrophies = 0;
        player.UnlockedCars[player.GameModes.GetBattleDeck(LogicGameMode.BattleArena)[0]].NumTrophies = trophies;
        // The best team score is double the trophies, so a board that ranked by the wrong value
        // would show it: 70 trophies give 140 here.
        player.GameModes.BestDeckScore = trophies * 2;
        player.Avatar.CountryCode = country;
        player.LeaderboardModel.Tags = [.. tags];
        return player;
    }

    /// <summary>
    /// Saves the players one after another, each with the leaderboard row taken from the same
    /// model, so all rows are in the store when this returns.
    /// </summary>
    async Task Store(params PlayerModel[] players)
    {
        foreach (PlayerModel player in players)
            await _store.SavePlayer(player.PlayerId, PlayerStore.Encode(player), [], StoredLeaderboardRow.Of(player));
    }

    static PlayerLeaderboardsRequest Request(LogicLeaderboardType type, string? tag = null) => new() { Type = type, Tag = tag };

    /// <summary>
    /// Writes each row as rank:name=score, joined by spaces; an empty board gives an empty string.
    /// </summary>
    static string Board(PlayerLeaderboardsResponse response) =>
        string.Join(" ", response.Scores!.Select(s => $"{s.Rank}:{s.PlayerName}={s.Score}"));

    [Fact]
    public async Task Global_boards_rank_every_stored_player_from_one_with_ties_by_the_older_id()
    {
        // Player 3 is stored before player 2 with the same 50 trophies, so the expected order can
        // only come from the ids and not from the order of saving.
        await Store(Player(3, 50), Player(1, 10), Player(2, 50), Player(4, 70));
        var index = new LeaderboardIndex(_store, _log.Add);

        PlayerLeaderboardsResponse trophies = index.Answer(Player(1, 10), Request(LogicLeaderboardType.BattleArenaTotalTrophiesGlobal));
        Assert.Equal("1:玩家4=70 2:玩家2=50 3:玩家3=50 4:玩家1=10", Board(trophies));
        Assert.Equal((4, 10, "玩家1"), (trophies.CurrentPlayerScore!.Rank, trophies.CurrentPlayerScore.Score, trophies.CurrentPlayerScore.PlayerName));
        Assert.NotEmpty(trophies.Scores![0].CarIds!);

        PlayerLeaderboardsResponse team = index.Answer(Player(2, 50), Request(LogicLeaderboardType.BattleArenaBestTeamGlobal));
        Assert.Equal("1:玩家4=140 2:玩家2=100 3:玩家3=100 4:玩家1=20", Board(team));
        Assert.Equal(2, team.CurrentPlayerScore!.Rank);
    }

    [Fact]
    public async Task The_requesters_current_model_counts_and_a_board_holds_the_top_hundred_with_the_own_rank_beyond()
    {
        // Trophies fall from 999 for player 1 to 850 for player 150, with no ties.
        for (ulong id = 1; id <= 150; id++)
            await Store(Player(id, 1000 - (int)id));
        var index = new LeaderboardIndex(_store, _log.Add);

        // Stored at 850, playing now at 0: ranked last, after every stored player.
        PlayerLeaderboardsResponse response = index.Answer(Player(150, 0), Request(LogicLeaderboardType.BattleArenaTotalTrophiesGlobal));
        Assert.Equal(LeaderboardIndex.MaxRows, response.Scores!.Count);
        Assert.Equal(Enumerable.Range(1, 100), response.Scores.Select(s => s.Rank));
        // The own rank is worked out over all players, not just the hundred rows returned: 149
        // others are ahead, so it is 150.
        Assert.Equal((150, 0), (response.CurrentPlayerScore!.Rank, response.CurrentPlayerScore.Score));
        // Still 150: the requester's current state took the place of its stored row and was not
        // counted as one more player.
        Assert.Equal(150, index.Count);
    }

    [Fact]
    public async Task Local_boards_hold_the_requesters_country_whatever_its_case_and_tag_boards_the_tags_followers()
    {
        // The pairs DE and de, and fast and FAST, must match despite their case, while fastest
        // must not count as fast: a tag is compared whole.
        await Store(Player(1, 10, "DE", "fast"), Player(2, 20, "de"), Player(3, 30, "GB", "FAST", "slow"), Player(4, 40, "", "fastest"));
        var index = new LeaderboardIndex(_store, _log.Add);

        PlayerLeaderboardsResponse local = index.Answer(Player(1, 10, "DE", "fast"), Request(LogicLeaderboardType.BattleArenaTotalTrophiesLocal));
        Assert.Equal("1:玩家2=20 2:玩家1=10", Board(local));
        Assert.Equal(2, local.CurrentPlayerScore!.Rank);

        PlayerLeaderboardsResponse tagged = index.Answer(Player(2, 20, "de"), Request(LogicLeaderboardType.BattleArenaTotalTrophiesByTag, "fast"));
        Assert.Equal("1:玩家3=30 2:玩家1=10", Board(tagged));
        Assert.Equal((0, 20), (tagged.CurrentPlayerScore!.Rank, tagged.CurrentPlayerScore.Score)); // not a follower: no rank

        // Player 4 is stored with an empty country and asks with one, yet finds nobody, not even
        // itself: an empty country does not form a board.
        PlayerLeaderboardsResponse stateless = index.Answer(Player(4, 40), Request(LogicLeaderboardType.BattleArenaBestTeamLocal));
        Assert.Empty(stateless.Scores!);
        Assert.Equal(0, stateless.CurrentPlayerScore!.Rank);
    }

    /// <summary>
    /// Both players share a country and the tag fast, so the empty answers come from the board
    /// asked for: rift boards without a recorded run, board types with no ranking here, and a tag
    /// board asked for without a tag.
    /// </summary>
    [Theory]
    [InlineData(LogicLeaderboardType.ZaveVodezeTotalScoreGlobal, null)]
    [InlineData(LogicLeaderboardType.ZaveVodezeHighScoreByTag, "fast")]
    [InlineData(LogicLeaderboardType.CrewTotalTrophies, null)]
    [InlineData(LogicLeaderboardType.None, null)]
    [InlineData(LogicLeaderboardType.BattleArenaTotalTrophiesByTag, null)]
    public async Task Boards_nobody_is_ranked_on_answer_empty_with_the_requesters_unranked_row(LogicLeaderboardType type, string? tag)
    {
        await Store(Player(1, 10, "DE", "fast"), Player(2, 20, "DE", "fast"));
        var index = new LeaderboardIndex(_store, _log.Add);

        PlayerLeaderboardsResponse response = index.Answer(Player(1, 10, "DE", "fast"), Request(type, tag));
        Assert.Empty(response.Scores!);
        Assert.Equal(0, response.CurrentPlayerScore!.Rank);
        Assert.Equal("玩家1", response.CurrentPlayerScore.PlayerName);
    }

    // A player asking for a board sees itself as it stands now, but only a stored row stands on
    // the others' boards: what it has not yet saved may never be stored.
    [Fact]
    public async Task A_requester_is_ranked_as_it_stands_for_its_own_answer_and_stays_on_the_others_boards_as_stored()
    {
        await Store(Player(1, 10), Player(2, 20));
        var index = new LeaderboardIndex(_store, _log.Add);

        // The store holds 10 for this player but the request comes with 90, enough to pass player
        // 2 in its own answer.
        PlayerLeaderboardsResponse own = index.Answer(Player(1, 90), Request(LogicLeaderboardType.BattleArenaTotalTrophiesGlobal));
        Assert.Equal("1:玩家1=90 2:玩家2=20", Board(own));
        Assert.Equal((1, 90), (own.CurrentPlayerScore!.Rank, own.CurrentPlayerScore.Score));
        // Asked for by player 2 right after, the board shows player 1 at the stored 10 again, so
        // the earlier answer left no trace in the index.
        Assert.Equal("1:玩家2=20 2:玩家1=10", Board(index.Answer(Player(2, 20), Request(LogicLeaderboardType.BattleArenaTotalTrophiesGlobal))));

        // Never stored at all: on its own answer only.
        PlayerLeaderboardsResponse newcomer = index.Answer(Player(3, 50), Request(LogicLeaderboardType.BattleArenaTotalTrophiesGlobal));
        Assert.Equal("1:玩家3=50 2:玩家2=20 3:玩家1=10", Board(newcomer));
        Assert.Equal("1:玩家2=20 2:玩家1=10", Board(index.Answer(Player(2, 20), Request(LogicLeaderboardType.BattleArenaTotalTrophiesGlobal))));
        // The newcomer's request added no row; only the two stored players are held.
        Assert.Equal(2, index.Count);
    }

    [Fact]
    public async Task Rows_are_committed_with_the_model_and_a_later_save_moves_the_player_also_after_a_restart()
    {
        await Store(Player(1, 10), Player(2, 20));
        var index = new LeaderboardIndex(_store, _log.Add);
        Assert.Equal(2, index.Answer(Player(1, 10), Request(LogicLeaderboardType.BattleArenaTotalTrophiesGlobal)).CurrentPlayerScore!.Rank);

        PlayerModel risen = Player(1, 90, "FR");
        // One row goes to both the store and the index, so the two cannot disagree about this
        // save.
        StoredLeaderboardRow row = StoredLeaderboardRow.Of(risen);
        // The save is started but awaited only after the index has taken the row; both are
        // finished before the board is read.
        Task saved = _store.SavePlayer(risen.PlayerId, PlayerStore.Encode(risen), [], row);
        await index.Put(row);
        await saved;
        Assert.Equal("1:玩家1=90 2:玩家2=20", Board(index.Answer(Player(2, 20), Request(LogicLeaderboardType.BattleArenaTotalTrophiesGlobal))));

        // Off the store's writer thread, where the awaits above resumed: closing joins that thread.
        await Task.Run(() =>
        {
            _store.Dispose();
            _store = SqliteServerStore.Open(_folder, _log.Add);
        });
        Assert.NotNull(_store.LoadPlayer(risen.PlayerId));
        // This index has seen no Put, so the 90 it shows can only come from the database.
        var reopened = new LeaderboardIndex(_store, _log.Add);
        Assert.Equal("1:玩家1=90 2:玩家2=20", Board(reopened.Answer(Player(2, 20), Request(LogicLeaderboardType.BattleArenaTotalTrophiesGlobal))));
        // The country was empty at the first save, so FR shows that the later save replaced the
        // other columns as well as the score.
        Assert.Equal("FR", _store.LoadLeaderboardRows().Single(r => r.PlayerId == risen.PlayerId).Country);
    }
    /// <summary>A player who recorded runs of <paramref name="scores"/> in <paramref name="riftEvent"/> (none: outside every event).</summary>
    static PlayerModel RiftPlayer(ulong id, string? riftEvent, string country, params int[] scores)
    {
        PlayerModel player = Player(id, 0, country);
        player.Events.CurrentZaveVodezeEventId = riftEvent == null ? null : LogicZaveVodezeEventId.FromString(riftEvent);
        // Each run adds to the total, while the high score keeps the best one: 1600 and 900 give a
        // total of 2500 and a high score of 1600.
        foreach (int score in scores)
            player.Events.SetZaveVodezeScore(score, 2, 1);
        return player;
    }

    [Fact]
    public async Task Rift_boards_rank_the_requesters_event_by_total_and_best_run_and_keep_the_event_through_a_restart()
    {
        // Player 3 has the highest score but in another event, player 4 is in rift_a without a
        // run, and player 6 is in no event, so none of them may appear on the rift_a boards.
        // Player 6 shares its country with player 5, which tests the local board too.
        await Store(RiftPlayer(1, "rift_a", "", 1600, 900), RiftPlayer(2, "rift_a", "", 600), RiftPlayer(3, "rift_old", "", 5000),
            RiftPlayer(4, "rift_a", ""), RiftPlayer(5, "rift_a", "DE", 700), RiftPlayer(6, null, "DE"));
        var index = new LeaderboardIndex(_store, _log.Add);

        (string board, LogicLeaderboardType type, PlayerModel requester)[] cases =
        [
            ("1:玩家1=2500 2:玩家5=700 3:玩家2=600 own 3=600", LogicLeaderboardType.ZaveVodezeTotalScoreGlobal, RiftPlayer(2, "rift_a", "", 600)),
            ("1:玩家1=1600 2:玩家5=700 3:玩家2=600 own 1=1600", LogicLeaderboardType.ZaveVodezeHighScoreGlobal, RiftPlayer(1, "rift_a", "", 1600, 900)),
            ("1:玩家5=700 own 1=700", LogicLeaderboardType.ZaveVodezeHighScoreLocal, RiftPlayer(5, "rift_a", "DE", 700)),
            // In the event without a run: the board, unranked; a row of an earlier event is on no board but its own event's.
            ("1:玩家1=2500 2:玩家5=700 3:玩家2=600 own 0=0", LogicLeaderboardType.ZaveVodezeTotalScoreGlobal, RiftPlayer(4, "rift_a", "")),
            ("1:玩家3=5000 own 1=5000", LogicLeaderboardType.ZaveVodezeTotalScoreGlobal, RiftPlayer(3, "rift_old", "", 5000)),
            (" own 0=0", LogicLeaderboardType.ZaveVodezeTotalScoreLocal, RiftPlayer(6, null, "DE")),
        ];
        foreach ((string board, LogicLeaderboardType type, PlayerModel requester) in cases)
            Assert.Equal(board, Rift(index.Answer(requester, Request(type))));

        // Reopening runs on a pool thread because closing the store joins its writer thread, on
        // which this method may have resumed.
        await Task.Run(() =>
        {
            _store.Dispose();
            _store = SqliteServerStore.Open(_folder, _log.Add);
        });
        var reopened = new LeaderboardIndex(_store, _log.Add);
        // The event must have been stored with the row, or the new index could not tell rift_a
        // runs from those of rift_old.
        Assert.Equal(cases[0].board, Rift(reopened.Answer(cases[0].requester, Request(cases[0].type))));
    }

    /// <summary>
    /// Adds the requester's own rank and score to the board; for an empty board the text starts
    /// with a space, as in the last case above.
    /// </summary>
    static string Rift(PlayerLeaderboardsResponse response) => Board(response) + $" own {response.CurrentPlayerScore!.Rank}={response.CurrentPlayerScore.Score}";

    [Fact]
    public async Task A_store_made_before_rift_events_were_kept_gains_the_column_and_keeps_its_rows()
    {
        await Store(Player(1, 10));
        // The store is closed before the file is opened directly, so that the schema is changed
        // with no other connection in use.
        await Task.Run(() => _store.Dispose());
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // would stay open while the store is reopened and the folder deleted.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, SqliteServerStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            // Dropping the column from a current database recreates the older table layout, with
            // player 1's row still in it.
            drop.CommandText = "ALTER TABLE leaderboard DROP COLUMN zv_event";
            drop.ExecuteNonQuery();
        }

        _store = SqliteServerStore.Open(_folder, _log.Add);
        // The old row survives with a null event, since nothing in it says which event it belonged
        // to.
        Assert.Null(Assert.Single(_store.LoadLeaderboardRows()).ZaveVodezeEvent);
        // A save after the upgrade shows that the added column is written and read, not merely
        // present.
        await Store(RiftPlayer(2, "rift_a", "", 300));
        Assert.Equal("rift_a", _store.LoadLeaderboardRows().Single(r => r.PlayerId.Raw == 2).ZaveVodezeEvent);
    }

    [Fact]
    public void A_row_keeps_its_rift_event_on_its_way_between_silos()
    {
        StoredLeaderboardRow row = StoredLeaderboardRow.Of(RiftPlayer(7, "rift_a", "DE", 300, 200));
        // Runs of 300 and 200 give a total of 500 and a high score of 300.
        Assert.Equal(("rift_a", 500, 300), (row.ZaveVodezeEvent, row.ZaveVodezeTotal, row.ZaveVodezeHigh));
        // Converts the row to its cluster form and back; a field that is compared for equality but
        // not carried by BoardRow would fail here.
        Assert.Equal(row, Qv.Server.Cluster.BoardRow.Of(row).ToStored());
    }
}
