using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// The signed tokens the publisher's real-name check takes: a JSON Web Token (HS256) naming the
/// player and when it was issued. The key is made at the server's first start and kept in its
/// store; it never leaves the server and is never logged.
/// </summary>
public sealed class RidAuthTokens
{
    public const string SecretName = "rid-auth";

    private const int SecretBytes = 32;

    private static readonly string s_header = Base64Url(Encoding.UTF8.GetBytes("""{"alg":"HS256","typ":"JWT"}"""));

    private readonly byte[] _key;

    public RidAuthTokens(IServerStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _key = store.LoadOrCreateSecret(SecretName, () => RandomNumberGenerator.GetBytes(SecretBytes));
    }

    /// <summary>A token naming <paramref name="playerId"/> (its 16 hex digits) and <paramref name="now"/> (Unix seconds).</summary>
    public string Issue(EntityId playerId, MetaTime now)
    {
        long issuedAt = now.MillisecondsSinceEpoch / 1000;
        string payload = Base64Url(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
        {
            ["sub"] = playerId.Raw.ToString("x16", CultureInfo.InvariantCulture),
            ["iat"] = issuedAt,
        }));
        string signed = s_header + "." + payload;
        return signed + "." + Base64Url(Sign(signed));
    }

    /// <summary>Whether <paramref name="token"/> was issued by this server, unchanged; if so, whom it names and when.</summary>
    public bool TryVerify(string? token, out EntityId playerId, out MetaTime issuedAt)
    {
        playerId = EntityId.None;
        issuedAt = MetaTime.Epoch;
        string[] parts = token?.Split('.') ?? [];
        if (parts.Length != 3 || parts[0] != s_header)
            return false;
        // The signature's text is compared, not its decoded bytes: base64 readers ignore the spare
        // bits of a last character, so two texts could decode alike.
        byte[] expected = Encoding.ASCII.GetBytes(Base64Url(Sign(parts[0] + "." + parts[1])));
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(parts[2]), expected) || !TryFromBase64Url(parts[1], out byte[] payload))
            return false;
        try
        {
            using JsonDocument document = JsonDocument.Parse(payload);
            string? subject = document.RootElement.GetProperty("sub").GetString();
            long seconds = document.RootElement.GetProperty("iat").GetInt64();
            if (subject is not { Length: 16 } || !ulong.TryParse(subject, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong raw))
                return false;
            playerId = EntityId.FromRaw(raw);
            issuedAt = MetaTime.FromMillisecondsSinceEpoch(seconds * 1000);
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    private byte[] Sign(string text) => HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(text));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryFromBase64Url(string text, out byte[] bytes)
    {
        string padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        bytes = new byte[padded.Length];
        return padded.Length % 4 == 0 && Convert.TryFromBase64String(padded, bytes, out int written) && (bytes = bytes[..written]) != null;
    }
}
