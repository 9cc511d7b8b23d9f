/*
 * Runs player-service messages from a client over TCP against the shipped server and compares the
 * answers with what the server's store holds. Each test starts with the client that
 * InitializeAsync connects. Ask sends a request and pumps frames until its answer arrives. The
 * tests reach into the store directly, either to plant values before asking or to read what a
 * message left behind.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>The player services' messages through a real session: achievement percents and data requests.</summary>
public sealed class ServicesSessionTests : ShippedServerTest
{
    TestClient _client = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        _client = Connect(TransportKind.Tcp);
    }

    /// <summary>
    /// Collects answers through a handler that lives only for this call. FramesUntil fails the test
    /// when nothing arrives, so the first element exists on return.
    /// </summary>
    T Ask<T>(MetaMessage request) where T : class
    {
        var answers = new List<T>();
        _client.Dispatcher.AddHandler<T>(answers.Add);
        _client.Connection.SendMessage(request);
        _client.FramesUntil(() => answers.Count > 0, "the answer");
        // Each mention of answers.Add makes a new delegate, but the two compare equal because they
        // share the same list and method.
        _client.Dispatcher.RemoveHandler<T>(answers.Add);
        return answers[0];
    }

    [Fact]
    public void The_stored_percents_come_back_in_hundredths_capped_at_full()
    {
        EntityId player = _client.Model.PlayerId;
        _server.Server.Store.SaveAchievementPercent(player, AchievementKeys.All[2], 500);
        _server.Server.Store.SaveAchievementPercent(player, AchievementKeys.All[5], 0.5);
        AchievementProgressAnswer answer = Ask<AchievementProgressAnswer>(new AchievementProgressRequest());
        Assert.Equal([AchievementKeys.All[2], AchievementKeys.All[5]], answer.Keys);
        // The percents stand in the order of the keys: 500 would be 50000 hundredths and is capped
        // at 10000, while 0.5 becomes 50.
        Assert.Equal([10000, 50], answer.PercentHundredths);
    }

    /// <summary>
    /// Zero for a known key is neither kept nor logged, so it counts as empty, not wrong. A
    /// negative percent, NaN or an unknown key is logged and leaves nothing in the store.
    /// </summary>
    [Theory]
    [InlineData("qv.achievement.03", 0.0, false, false)]
    [InlineData("qv.achievement.03", 25.0, true, false)]
    [InlineData("qv.achievement.03", -1.0, false, true)]
    [InlineData("qv.achievement.03", double.NaN, false, true)]
    [InlineData("junk", 25.0, false, true)]
    public void A_progress_report_is_kept_only_when_it_says_something_and_logged_only_when_it_is_wrong(string key, double percent, bool kept, bool logged)
    {
        EntityId player = _client.Model.PlayerId;
        _client.Connection.SendMessage(new AchievementProgressReport { Key = key, Percent = percent });
        // The request after the report is answered after it: the report has been handled by then.
        Ask<AchievementProgressAnswer>(new AchievementProgressRequest());
        Assert.Equal(kept, _server.Server.Store.LoadAchievements(player).ContainsKey(key));
        Assert.Equal(logged, _server.Log.Any(line => line.Contains("unknown achievement or a bad percent")));
    }

    [Fact]
    public void A_data_request_is_answered_and_kept_for_the_sending_player()
    {
        DataProtectionResponse answer = Ask<DataProtectionResponse>(new DataProtectionRequest
        {
            RequestType = DataProtectionForm.Retrieve, Email = "player@example.com", AdvertisingId = "ad", GameName = "crashmoor!", Platform = "Unix", DeviceUniqueId = "d",
        });
        Assert.True(answer.Accepted);
        // The request names no player, so the entry is looked up by the session's own id; Single
        // fails on a missing entry and on a duplicate.
        StoredDataRequest kept = Assert.Single(_server.Server.Store.LoadDataRequests(_client.Model.PlayerId));
        Assert.Equal(("retrieve", "player@example.com"), (kept.RequestType, kept.Email));
    }
}
