using Qv.Backend.Video;
using System.Text.RegularExpressions;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Services.Video;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;

namespace Qv.Client.Social.Replays;

/// <summary>
/// Where a video link leads: our videos ("qv://videos/watch?v=ID") play in the replay scene, from a
/// clip file of that id under the data folder's recordings when there is one, else downloaded from
/// our server when a player shared it, else as our drawn video of the id; any other address opens
/// outside the game once the player confirms.
/// </summary>
public static partial class CommunityVideoLinks
{
    public const string RecordingsFolderName = "recordings";

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex VideoIdPattern();

    /// <summary>Whether <paramref name="id"/> can name a clip file: letters, digits, '_' and '-' only, so it never leaves the folder.</summary>
    public static bool IsValidVideoId(string id) => VideoIdPattern().IsMatch(id);

    public static void Open(World world, string? url)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("#CommunityVideoLinks - The video has no address");
            return;
        }
        if (!PictureDownloader.IsVideoLink(url))
        {
            Social.ExternalAppConfirmationDialog.Show(() => HelperMethods.OpenUrl(url), "this_video_will_open_in_another_app");
            return;
        }
        string id = PictureDownloader.VideoId(url);
        if (!IsValidVideoId(id))
        {
            Log.Warning("#CommunityVideoLinks - Not a video id: " + id);
            return;
        }
        string? path = ClipPath(world, id);
        string back = world.ActiveScene.Name;
        // The dialogs outlive scenes: the hub would stay over the video. Back from the video the menus
        // open it again where the video was chosen.
        if (UI.QVDialogManager.Instance is { } dialogs && dialogs.GetCurrentDialog() is CommunityHub.CommunityHubMenuDialog hub)
        {
            hub.Close();
            if (back == UI.AsyncMenuHandler.MenuSceneName && RuntimeSettings.Instance is { } settings)
                settings.CommunityHubDeepLink = CommunityHubTab.Social;
        }
        bool local = path != null && File.Exists(path);
        // Not recorded here: a clip a player shared with our server, else our drawn video of the id.
        ReplayScene.Open(world, new ReplayScene.Request(local ? path : null, id, back) { SharedVideoId = local ? null : id });
    }

    /// <summary>
    /// Plays a video another player shared with our server, downloaded from it, over the screen under
    /// way: closing the replay leaves that screen as it was.
    /// </summary>
    public static bool OpenShared(World world, string? url)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (url == null || !PictureDownloader.IsVideoLink(url) || PictureDownloader.VideoId(url) is not { } id || !IsValidVideoId(id))
        {
            Log.Warning("#CommunityVideoLinks - Not a shared video: " + url);
            return false;
        }
        ReplayScene.Open(world, new ReplayScene.Request(null, null, null) { SharedVideoId = id });
        return true;
    }

    /// <summary>The clip file of a video id in the data folder's recordings; none without a data folder.</summary>
    public static string? ClipPath(World world, string id)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!IsValidVideoId(id) || world.GetSystem<SettingsStore>() is not { } store)
            return null;
        return Path.Combine(store.DataFolder, RecordingsFolderName, id + VideoClip.Extension);
    }
}
