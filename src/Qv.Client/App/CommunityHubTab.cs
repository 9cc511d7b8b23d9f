namespace Qv.Client.App;

/// <summary>The community hub's tabs: the news, the featured videos and the inbox; None for no tab asked.</summary>
public enum CommunityHubTab
{
    None = 0,
    News = 1,
    Social = 2,
    Inbox = 3,
}
