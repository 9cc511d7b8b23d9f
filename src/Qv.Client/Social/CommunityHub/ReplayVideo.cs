using Qv.Engine.Rendering;

namespace Qv.Client.Social.CommunityHub;

/// <summary>A community video loaded for a promotion: its thumbnail, title, author and address.</summary>
public sealed class ReplayVideo
{
    public string videoURL = "";
    public string title = "";
    public string userName = "";
    public string userId = "";
    public string videoId = "";
    public Texture? thumbImage;
}
