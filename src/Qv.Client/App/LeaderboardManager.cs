using Qv.Backend.Protocol;

namespace Qv.Client.App;

public delegate void PlayerLeaderboardResponseEvent(PlayerLeaderboardsResponse response);

public delegate void PlayerCrewLeaderboardResponseEvent(GuildLeaderboardsResponse response);

public delegate void PlayerTagsUpdatedResponseEvent(List<string> tags);

/// <summary>
/// Where leaderboard answers meet the screens: the client-state facade hands each answer and each
/// tag update here, and whichever screen listens shows it. Answers are not matched with requests,
/// so the last one to arrive wins. Lives as long as the game manager.
/// </summary>
public sealed class LeaderboardManager
{
    PlayerLeaderboardResponseEvent? _onPlayerLeaderboardResponse;
    PlayerCrewLeaderboardResponseEvent? _onCrewLeaderboardResponse;
    PlayerTagsUpdatedResponseEvent? _onPlayerTagsUpdatedResponse;

    /// <summary>The player has just claimed a reward on the reward road: the menu reopens the road once.</summary>
    public bool UserClaimedReward { get; set; }

    // Removing first keeps a screen that subscribes twice from being called twice.
    public event PlayerLeaderboardResponseEvent OnPlayerLeaderboardResponse
    {
        add { _onPlayerLeaderboardResponse -= value; _onPlayerLeaderboardResponse += value; }
        remove => _onPlayerLeaderboardResponse -= value;
    }

    public event PlayerCrewLeaderboardResponseEvent OnCrewLeaderboardResponse
    {
        add { _onCrewLeaderboardResponse -= value; _onCrewLeaderboardResponse += value; }
        remove => _onCrewLeaderboardResponse -= value;
    }

    public event PlayerTagsUpdatedResponseEvent OnPlayerTagsUpdatedResponse
    {
        add { _onPlayerTagsUpdatedResponse -= value; _onPlayerTagsUpdatedResponse += value; }
        remove => _onPlayerTagsUpdatedResponse -= value;
    }

    public void OnLeaderboardsResponseReceived(PlayerLeaderboardsResponse response) => _onPlayerLeaderboardResponse?.Invoke(response);

    public void OnGuildLeaderboardsResponseReceived(GuildLeaderboardsResponse response) => _onCrewLeaderboardResponse?.Invoke(response);

    public void OnTagsUpdatedResult(List<string> tags) => _onPlayerTagsUpdatedResponse?.Invoke(tags);
}
