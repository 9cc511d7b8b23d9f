/*
 * Checks how DataRequests treats a player's data protection request: a valid one goes into the
 * SqliteServerStore, a malformed one is answered with the name of the bad field. The tests build a
 * request with Request, pass it to Receive and read the result back through LoadDataRequests.
 * xUnit makes a new instance for each test case, so the temporary folder and the log list are not
 * shared between cases, and Dispose removes the folder afterwards.
 */
using Qv.Backend.Protocol;
using Qv.Server;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

public sealed class DataRequestTests : IDisposable
{
    static readonly MetaTime Now = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly string _folder = Directory.CreateTempSubdirectory("qv-data-requests-").FullName;
    readonly List<string> _log = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The defaults make a request that is accepted, so a test that changes one argument knows
    /// which field caused the refusal.
    /// </summary>
    static DataProtectionRequest Request(string? type = "erasure", string? email = "player@example.com", string device = "d1") => new()
    {
        RequestType = type,
        Email = email,
        AdvertisingId = "ad",
        GameName = "crashmoor!",
        Platform = "Unix",
        DeviceUniqueId = device,
    };

    [Fact]
    public void A_valid_request_is_kept_across_a_reopen_and_its_address_is_not_logged()
    {
        EntityId player = EntityId.FromRaw(7);
        using (SqliteServerStore store = SqliteServerStore.Open(_folder, _ => { }))
        {
            var requests = new DataRequests(store, _log.Add);
            Assert.True(requests.Receive(player, Request(), Now).Accepted);
            Assert.True(requests.Receive(player, Request("cancelErasure"), Now).Accepted);
        }
        // The first store is disposed by now, so what this one loads has come from the disk and
        // not from memory.
        using (SqliteServerStore store = SqliteServerStore.Open(_folder, _ => { }))
        {
            IReadOnlyList<StoredDataRequest> kept = store.LoadDataRequests(player);
            Assert.Equal(["erasure", "cancelErasure"], kept.Select(r => r.RequestType));
            Assert.Equal(new StoredDataRequest(player, "erasure", "player@example.com", "ad", "crashmoor!", "Unix", "d1", Now.MillisecondsSinceEpoch), kept[0]);
            Assert.Empty(store.LoadDataRequests(EntityId.FromRaw(8)));
        }
        // Only DataRequests writes to this list, as the stores here get a callback that drops
        // their lines. Searching for the domain alone also catches an address logged in part.
        Assert.DoesNotContain(_log, line => line.Contains("example.com", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("delete", "player@example.com", "request_type")]
    [InlineData(null, "player@example.com", "request_type")]
    [InlineData("retrieve", "not an address", "email")]
    [InlineData("retrieve", null, "email")]
    public void A_malformed_request_is_refused_and_nothing_is_kept(string? type, string? email, string error)
    {
        using SqliteServerStore store = SqliteServerStore.Open(_folder, _ => { });
        DataProtectionResponse answer = new DataRequests(store, _log.Add).Receive(EntityId.FromRaw(7), Request(type, email), Now);
        Assert.Equal((false, error), (answer.Accepted, answer.Error));
        Assert.Empty(store.LoadDataRequests(EntityId.FromRaw(7)));
    }

    [Fact]
    public void An_overlong_field_is_refused()
    {
        using SqliteServerStore store = SqliteServerStore.Open(_folder, _ => { });
        // The other fields keep their valid defaults, so the 500 characters are the only ground
        // for refusal.
        DataProtectionResponse answer = new DataRequests(store, _log.Add).Receive(EntityId.FromRaw(7), Request(device: new string('x', 500)), Now);
        Assert.Equal((false, "deviceUniqueId"), (answer.Accepted, answer.Error));
    }
}
