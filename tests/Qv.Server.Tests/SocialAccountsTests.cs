/*
 * Tests sign-in claims for social accounts against a real SQLite store in a temporary folder.
 * Claim builds a request signed with HMAC-SHA256; Check either registers the account's key from
 * the request or verifies the signature with the stored one. Every check gets the fixed time Now,
 * so the age of a claim is set by the time in its payload alone.
 */
using Qv.Backend.Protocol;
using Qv.Server;
using Qv.Shared.Values;
using System.Security.Cryptography;
using System.Text;

namespace Qv.Server.Tests;

public sealed class SocialAccountsTests : IDisposable
{
    static readonly MetaTime Now = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
    static readonly EntityId Player = EntityId.FromRaw(7);
    static readonly EntityId Other = EntityId.FromRaw(8);
    static readonly byte[] Secret = RandomNumberGenerator.GetBytes(32);

    readonly string _folder = Directory.CreateTempSubdirectory("qv-social-").FullName;
    readonly SqliteServerStore _store;
    readonly SocialAccounts _accounts;

    public SocialAccountsTests()
    {
        _store = SqliteServerStore.Open(_folder, _ => { });
        _accounts = new SocialAccounts(_store);
    }

    public void Dispose()
    {
        // Closed before the folder goes, because the store's database files lie in it.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each argument changes one part of a good claim. signWith touches only the signature, so
    /// together with register the request offers one secret and is signed with another; payload
    /// leaves SocialId as it was, which gives a claim about a different account.
    /// </summary>
    static SocialAuthenticateRequest Claim(string id = "acc1", long atMs = 1_800_000_000_000, byte[]? signWith = null, bool register = false, string? payload = null)
    {
        payload ??= $"{id}:{atMs}";
        string signature = Convert.ToBase64String(HMACSHA256.HashData(signWith ?? Secret, Encoding.UTF8.GetBytes(payload)));
        return new SocialAuthenticateRequest
        {
            SocialId = id, KeyId = "k1", Payload = payload, Signature = signature,
            RegistrationSecret = register ? Convert.ToBase64String(Secret) : null,
        };
    }

    [Fact]
    public void The_first_claim_registers_the_key_and_later_claims_are_checked_against_it()
    {
        // An unknown account without a registration secret gets its own answer and leaves no row.
        Assert.Equal(SocialAuthenticateResultCode.Unregistered, _accounts.Check(Player, Claim(), Now).Result);
        Assert.Null(_store.LoadSocialAccount("acc1"));

        SocialAuthenticateResult first = _accounts.Check(Player, Claim(register: true), Now);
        Assert.Equal(SocialAuthenticateResultCode.Success, first.Result);
        Assert.Equal(0UL, first.ConflictingPlayerId);

        // Dated one minute after Now and still accepted, so a device clock may run a little ahead.
        Assert.Equal(SocialAuthenticateResultCode.Success, _accounts.Check(Player, Claim(atMs: Now.MillisecondsSinceEpoch + 60_000), Now).Result);
        // A second registration cannot replace the key.
        Assert.Equal(SocialAuthenticateResultCode.InvalidSignature,
            _accounts.Check(Player, Claim(signWith: RandomNumberGenerator.GetBytes(32)), Now).Result);
        Assert.Equal(Secret, _store.LoadSocialAccount("acc1")!.Secret);

        // The account signed in from another player's device names its own player as the conflict.
        Assert.Equal(Player.Raw, _accounts.Check(Other, Claim(), Now).ConflictingPlayerId);
    }

    /// <summary>
    /// The cases built by Claim ask to register, so a check that let one through would leave a row
    /// for the test to find. The stale one is 11 minutes old.
    /// </summary>
    public static TheoryData<string, SocialAuthenticateRequest, SocialAuthenticateResultCode> BadClaims => new()
    {
        { "wrong key", Claim(signWith: RandomNumberGenerator.GetBytes(32), register: true), SocialAuthenticateResultCode.InvalidSignature },
        { "stale", Claim(atMs: 1_800_000_000_000 - 11 * 60_000, register: true), SocialAuthenticateResultCode.InvalidClaim },
        { "other account's payload", Claim(payload: "acc2:1800000000000", register: true), SocialAuthenticateResultCode.InvalidClaim },
        { "no signature", new SocialAuthenticateRequest { SocialId = "acc1", KeyId = "k1", Payload = "acc1:1800000000000" }, SocialAuthenticateResultCode.InvalidClaim },
        { "short secret", new SocialAuthenticateRequest { SocialId = "acc1", KeyId = "k1", Payload = "acc1:1800000000000", Signature = "x", RegistrationSecret = "AAAA" }, SocialAuthenticateResultCode.InvalidClaim },
    };

    [Theory]
    [MemberData(nameof(BadClaims))]
    public void A_bad_claim_is_refused_and_registers_nothing(string what, SocialAuthenticateRequest claim, SocialAuthenticateResultCode expected)
    {
        Assert.True(expected == _accounts.Check(Player, claim, Now).Result, what);
        Assert.Null(_store.LoadSocialAccount("acc1"));
    }
}
