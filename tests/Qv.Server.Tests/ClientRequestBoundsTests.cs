/*
 * Calls the payment, promo code, leaderboard and data-request services directly, with no client or
 * transport between, and runs one model action the same way. xUnit builds a new instance for each
 * test case, so each has its own folder and log. Tests that need a store open it in that folder,
 * and the services write to the shared log list, which the first test inspects at its end. Time is
 * passed in as offsets from one fixed instant, so nothing waits on a real clock.
 */
using Qv.Backend.Protocol;
using Qv.Server.Leaderboards;
using Qv.Server.Payments;
using Qv.Server.PromoCodes;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>Texts a client sends in its requests, bounded like names and ids, and the requests a player may repeat.</summary>
public sealed class ClientRequestBoundsTests : IDisposable
{
    static readonly MetaTime Now = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly string _folder = Directory.CreateTempSubdirectory("qv-request-bounds-").FullName;
    readonly List<string> _log = [];

    /// <summary>
    /// Runs after the test method has returned, when its `using` store is already disposed; a
    /// database file still open could make the delete fail on Windows.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static PlayerModel NewPlayer()
    {
        var player = new PlayerModel();
        player.InitializeNewPlayer(Now, ShippedConfig.Config, EntityId.FromRaw(0x0400000000000009UL), "玩家", 9);
        player.OnInitialLogin();
        return player;
    }

    public static TheoryData<string> OddTexts => new() { "", new string('x', 2000), new string('x', 1_000_000) };

    [Theory]
    [MemberData(nameof(OddTexts))]
    public void Product_ids_promo_codes_and_leaderboard_tags_of_any_length_are_answered_without_an_exception(string text)
    {
        using SqliteServerStore store = SqliteServerStore.Open(_folder, _log.Add);
        PlayerModel player = NewPlayer();

        var payments = new PaymentService(ShippedConfig.Config, MetaDuration.FromDays(30), _log.Add);
        Assert.Equal(PaymentResultCode.Failed, payments.TakePayment(player, text, Now, out PaymentOrder? order));
        Assert.Null(order);

        var promos = new PromoCodeService(store, ShippedConfig.Config, _log.Add);
        Assert.NotEqual(PromoCodeResultCode.VALID, promos.Check(player.PlayerId, text, Now, out StoredPromoCode? code));
        Assert.Null(code);

        var index = new LeaderboardIndex(store, _log.Add);
        // With a row in the index, the empty answer below comes from the tag and not from an empty
        // index.
        index.Put(StoredLeaderboardRow.Of(player));
        PlayerLeaderboardsResponse answer = index.Answer(player, new PlayerLeaderboardsRequest { Type = LogicLeaderboardType.BattleArenaTotalTrophiesByTag, Tag = text });
        Assert.Empty(answer.Scores ?? []);
        // A million-character text copied whole into a log line would break this bound; the
        // 2000-character one would still fit.
        Assert.All(_log, line => Assert.True(line.Length < 4096, "a log line of " + line.Length));
    }

    [Fact]
    public void Leaderboard_tags_longer_than_a_name_are_refused_on_both_sides_and_the_model_keeps_the_old_ones()
    {
        PlayerModel player = NewPlayer();
        string longest = new('A', ClientInputLimits.MaxNameLength);
        Assert.Same(ActionResult.Success, new PlayerUpdateLeaderboardTagsAction([longest, "B"]).Execute(player, commit: true));
        var tooLong = new PlayerUpdateLeaderboardTagsAction(["C", new string('A', ClientInputLimits.MaxNameLength + 1)]);
        Assert.Same(ActionResult.Adhoc1, tooLong.Execute(player, commit: false));
        Assert.Same(ActionResult.Adhoc1, tooLong.Execute(player, commit: true));
        // "C" is within the limit, yet it is not taken either: one long tag refuses the whole
        // list.
        Assert.Equal([longest, "B"], player.LeaderboardModel.Tags);
    }

    [Fact]
    public void Data_protection_requests_are_limited_per_player_per_day()
    {
        using SqliteServerStore store = SqliteServerStore.Open(_folder, _log.Add);
        var requests = new DataRequests(store, _log.Add);
        EntityId player = EntityId.FromRaw(7);
        var request = new DataProtectionRequest { RequestType = "erasure", Email = "player@example.com" };
        for (int i = 0; i < DataRequests.MaxPerPlayerPerDay; i++)
            Assert.True(requests.Receive(player, request, Now + MetaDuration.FromMinutes(i)).Accepted);
        // Counted over a sliding 24 hours, not a calendar day: `Now` is 08:00 UTC, so 23 hours
        // later is past midnight and still refused.
        DataProtectionResponse refused = requests.Receive(player, request, Now + MetaDuration.FromHours(23));
        Assert.Equal((false, "limit"), (refused.Accepted, refused.Error));
        // Another player is not held back, and a day after the first the player may ask again.
        Assert.True(requests.Receive(EntityId.FromRaw(8), request, Now).Accepted);
        // The request made at `Now` is 24 hours and one minute old here, which frees a place.
        Assert.True(requests.Receive(player, request, Now + MetaDuration.FromHours(24) + MetaDuration.FromMinutes(1)).Accepted);
        // The extra one is the request just accepted; the refused one was not stored.
        Assert.Equal(DataRequests.MaxPerPlayerPerDay + 1, store.LoadDataRequests(player).Count);
    }
}
