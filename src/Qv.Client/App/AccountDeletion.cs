using Qv.Backend.Protocol;
using Qv.Backend.Session;
using Qv.Engine;

namespace Qv.Client.App;

/// <summary>The player's request that our server delete their account, and when it scheduled the deletion.</summary>
public sealed class AccountDeletion
{
    /// <summary>When the server scheduled this account's deletion at the player's request; null until it answered.</summary>
    public DateTime? ScheduledDeletionAt { get; private set; }

    /// <summary>Asks our server to schedule this account's deletion over the session's connection; false when there is none to carry it.</summary>
    public bool Request(ServerConnection? connection)
    {
        if (connection == null || !connection.SendMessage(new PlayerScheduleDeletionRequest()))
        {
            Log.Warning("#OnlineManager - No session to ask for the account's deletion");
            return false;
        }
        Log.Info("#OnlineManager - Account deletion requested");
        return true;
    }

    public void OnPlayerScheduleDeletionResponse(PlayerScheduleDeletionResponse answer)
    {
        if (!answer.Accepted)
        {
            Log.Warning("#OnlineManager - The server refused to schedule the account's deletion");
            return;
        }
        ScheduledDeletionAt = answer.ScheduledAt.ToDateTime();
        Log.Info($"#OnlineManager - Account deletion scheduled for {ScheduledDeletionAt:u}");
        UserStateManager.Instance?.OnPlayerScheduledForDeletionChanged(answer.ScheduledAt);
    }
}
