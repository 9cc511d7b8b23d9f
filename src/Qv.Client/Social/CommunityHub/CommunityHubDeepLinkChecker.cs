using Qv.Client.App;
using Qv.Engine.Scenes;

namespace Qv.Client.Social.CommunityHub;

/// <summary>In the menu scene: opens the hub on the tab another scene asked for before loading the menus, once.</summary>
public sealed class CommunityHubDeepLinkChecker : Component
{
    protected override void Start()
    {
        if (RuntimeSettings.Instance is not { CommunityHubDeepLink: not CommunityHubTab.None } settings)
            return;
        CommunityHubTab tab = settings.CommunityHubDeepLink;
        settings.CommunityHubDeepLink = CommunityHubTab.None;
        CommunityHubMenuDialog.OpenMenu(tab);
    }
}
