using Qv.Shared.Crew;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Server;

/// <summary>A value the store's start check reads: its table, its row as the log names it, and the value as stored.</summary>
public sealed record StoredValue(string Table, string Row, object Value);

/// <summary>
/// Reads every stored value as the server will read it later: a model that does not decode, or that
/// decodes without a list the rules take as always there, a secret that is not Base-64, an account
/// row that is not one this server writes. Each would otherwise fail one request after another, or
/// the start itself, long after the store was opened.
/// </summary>
public static class StoredValueCheck
{
    /// <summary>Why <paramref name="value"/> cannot be used, in a few words; null when it can.</summary>
    public static string? DamageOf(StoredValue value, ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(options);
        try
        {
            return (value.Table, value.Value) switch
            {
                ("players", byte[] model) => ModelDamage(
                    MetaSerialization.DeserializeObject<IPlayerModelBase>(model, MetaSerializationFlags.Persisted, options.GameConfig, options.MaxLogicVersion)
                        as PlayerModel, "player model"),
                ("crews", byte[] model) => ModelDamage(
                    MetaSerialization.DeserializeObject<ICrewModelBase>(model, MetaSerializationFlags.Persisted, options.GameConfig, options.MaxLogicVersion) as GuildModel,
                    "crew model"),
                ("decks", byte[] data) => MetaSerialization.DeserializeObject<MatchmakingData>(data) == null ? "it holds no deck" : null,
                ("leaderboard", byte[] data) => MetaSerialization.DeserializeObject<PlayerScore>(data) == null ? "it holds no score" : null,
                ("meta", string text) => Convert.TryFromBase64String(text, new byte[text.Length], out _) ? null : "the secret is not Base-64",
                ("accounts", string hash) => AccountStore.IsDeviceId(value.Row) && IsTokenHash(hash) ? null : "not an account row this server writes",
                ("players" or "crews" or "decks" or "leaderboard", _) => "the value is not a blob",
                ("meta" or "accounts", _) => "the value is not a text",
                _ => null,
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return "it does not decode: " + e.Message.ReplaceLineEndings(" ");
        }
    }

    private static string? ModelDamage(object? model, string what) =>
        model == null ? $"it holds no {what}"
        : MissingMemberCheck.Find(model) is { } missing ? $"the {what} decodes without its {missing}"
        : null;

    private static bool IsTokenHash(string hash) => hash.Length == 64 && hash.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));
}
