/*
 * Checks a player's data-protection request, holds the player to a daily limit and writes accepted
 * requests to the store. Receive runs the form checks first, so a malformed request is answered
 * without touching the store; only then does it count the player's earlier rows and save the new
 * one. A refusal is logged and returned as a response whose Error names the cause.
 */
using Qv.Backend.Protocol;
using Qv.Shared.Values;

namespace Qv.Server;

/// <summary>
/// Receives players' data-protection requests and keeps them in the store, where the operators
/// answer them by e-mail. The address is never logged.
/// </summary>
public sealed class DataRequests(IServerStore store, Action<string> log)
{
    public const int MaxFieldLength = 128;

    /// <summary>Requests one player may make in any 24 hours; the operators answer each by hand.</summary>
    public const int MaxPerPlayerPerDay = 3;

    private static readonly long DayMs = (long)TimeSpan.FromDays(1).TotalMilliseconds;

    public DataProtectionResponse Receive(EntityId playerId, DataProtectionRequest request, MetaTime now)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!DataProtectionForm.IsRequestType(request.RequestType))
            return Refused(playerId, "request_type");
        if (!DataProtectionForm.IsEmail(request.Email))
            return Refused(playerId, "email");
        // A null field counts as length 0. When none is too long, FirstOrDefault returns the
        // default tuple, whose Item1 is null, so null here means that they all fit.
        string? tooLong = new[] { ("advertisingId", request.AdvertisingId), ("gamename", request.GameName), ("platform", request.Platform),
            ("deviceUniqueId", request.DeviceUniqueId) }.FirstOrDefault(field => (field.Item2?.Length ?? 0) > MaxFieldLength).Item1;
        if (tooLong != null)
            return Refused(playerId, tooLong);
        try
        {
            // The window slides with now and the comparison is strict: of rows 1, 5 and exactly 24
            // hours old only two count, so another request is let through.
            long since = now.MillisecondsSinceEpoch - DayMs;
            if (store.LoadDataRequests(playerId).Count(kept => kept.ReceivedAtMs > since) >= MaxPerPlayerPerDay)
            {
                log($"#DataRequests - Request of {playerId} refused: {MaxPerPlayerPerDay} already in the last 24 hours");
                return new DataProtectionResponse { Accepted = false, Error = "limit" };
            }
            store.SaveDataRequest(new StoredDataRequest(playerId, request.RequestType!, request.Email!, request.AdvertisingId ?? "",
                request.GameName ?? "", request.Platform ?? "", request.DeviceUniqueId ?? "", now.MillisecondsSinceEpoch));
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            // A database or file failure becomes a refusal; other exceptions reach the caller.
            log($"#DataRequests - Request of {playerId} not kept: {e.Message}");
            return new DataProtectionResponse { Accepted = false, Error = "store" };
        }
        log($"#DataRequests - {request.RequestType} request of {playerId} kept");
        return new DataProtectionResponse { Accepted = true };
    }

    /// <summary>
    /// The log and the reply carry the field's name, not the value sent.
    /// </summary>
    private DataProtectionResponse Refused(EntityId playerId, string field)
    {
        log($"#DataRequests - Request of {playerId} refused: bad {field}");
        return new DataProtectionResponse { Accepted = false, Error = field };
    }
}
