/*
 * Decides whether a player may log in with a publisher account, using keys and owners kept in the
 * store. Check runs the cheap tests first (all fields present, payload fresh), then loads the
 * account, and registers it if the store has none and the claim brings a secret. Known and newly
 * registered accounts both end at the same key id and signature test. Refusals come back as result
 * codes; only a null claim or a failing store throws.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Qv.Backend.Protocol;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// Checks publisher-login claims. An account's key is registered by its first claim, which binds
/// the account to the player who sent it; every later claim must be signed with that key.
/// </summary>
public sealed class SocialAccounts(IServerStore store)
{
    /// <summary>How old a signed payload may be; an older one could be a replayed claim.</summary>
    public static readonly TimeSpan MaxClaimAge = TimeSpan.FromMinutes(10);

    readonly IServerStore _store = store ?? throw new ArgumentNullException(nameof(store));

    public SocialAuthenticateResult Check(EntityId playerId, SocialAuthenticateRequest claim, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(claim);
        if (string.IsNullOrEmpty(claim.SocialId) || string.IsNullOrEmpty(claim.KeyId) || string.IsNullOrEmpty(claim.Payload) || string.IsNullOrEmpty(claim.Signature))
            return Answer(SocialAuthenticateResultCode.InvalidClaim, "incomplete claim");
        if (!PayloadIsFresh(claim.SocialId, claim.Payload, now))
            return Answer(SocialAuthenticateResultCode.InvalidClaim, "payload names another account or is not recent");

        StoredSocialAccount? account = _store.LoadSocialAccount(claim.SocialId);
        if (account == null)
        {
            // The secret matters only here: once an account is stored, a secret sent along is
            // ignored.
            if (claim.RegistrationSecret == null)
                return Answer(SocialAuthenticateResultCode.Unregistered, "account has no key yet");
            byte[] secret;
            try
            {
                secret = Convert.FromBase64String(claim.RegistrationSecret);
            }
            catch (FormatException)
            {
                return Answer(SocialAuthenticateResultCode.InvalidClaim, "secret is not base64");
            }
            // Counts decoded bytes, so 16 bytes means 24 Base64 characters with padding.
            if (secret.Length < 16)
                return Answer(SocialAuthenticateResultCode.InvalidClaim, "secret too short");
            // The key is stored only for a claim it signs, so a bad first claim registers nothing.
            if (!SignatureMatches(secret, claim.Payload, claim.Signature))
                return Answer(SocialAuthenticateResultCode.InvalidSignature, "signature does not match");
            // Two first claims can race, and SqlServerStore then returns the row already stored.
            // Taking the returned account makes the test below run against the winner's key, not
            // this claim's.
            account = _store.RegisterSocialAccount(new StoredSocialAccount(claim.SocialId, claim.KeyId, secret, playerId));
        }
        if (account.KeyId != claim.KeyId || !SignatureMatches(account.Secret, claim.Payload, claim.Signature))
            return Answer(SocialAuthenticateResultCode.InvalidSignature, "signature does not match");
        // A valid claim from a player other than the bound one still succeeds: it reports the
        // bound player's raw id, 0 meaning no conflict, and leaves the binding as it is.
        return new SocialAuthenticateResult
        {
            Result = SocialAuthenticateResultCode.Success,
            ConflictingPlayerId = account.PlayerId == playerId ? 0 : account.PlayerId.Raw,
        };
    }

    static SocialAuthenticateResult Answer(SocialAuthenticateResultCode code, string message) => new() { Result = code, DebugMessage = message };

    // The payload is "<account id>:<unix ms>".
    static bool PayloadIsFresh(string socialId, string payload, MetaTime now)
    {
        // The last colon splits, so an id may hold colons itself: "a:b:1000" gives id "a:b" and
        // time 1000.
        int colon = payload.LastIndexOf(':');
        if (colon < 0 || payload[..colon] != socialId
            || !long.TryParse(payload.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out long ms))
            return false;
        long age = now.MillisecondsSinceEpoch - ms;
        // The absolute value bounds both directions: a stamp up to ten minutes ahead of this
        // server's clock passes too.
        return Math.Abs(age) <= MaxClaimAge.TotalMilliseconds;
    }

    static bool SignatureMatches(byte[] secret, string payload, string signature)
    {
        byte[] expected = HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(payload));
        byte[] given;
        try
        {
            given = Convert.FromBase64String(signature);
        }
        catch (FormatException)
        {
            return false;
        }
        // Compares in time that does not depend on where the bytes differ; a signature of another
        // length than the 32-byte hash is simply false.
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
