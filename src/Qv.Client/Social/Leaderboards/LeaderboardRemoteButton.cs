using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social.Leaderboards;

/// <summary>Brings the leaderboard entry back whenever its holder is shown, whatever hid it meanwhile.</summary>
public sealed class LeaderboardRemoteButton : Component
{
    public Button? _leaderboardButton;

    protected override void OnEnable() => _leaderboardButton?.Object.SetActive(true);
}
