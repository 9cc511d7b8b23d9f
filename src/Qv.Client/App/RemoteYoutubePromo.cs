namespace Qv.Client.App;

/// <summary>A video promotion: texts by lower-cased language key, the video and how often it may be shown.</summary>
public sealed class RemoteYoutubePromo
{
    public Dictionary<string, string> titles = new(StringComparer.Ordinal);
    public Dictionary<string, string> descriptions = new(StringComparer.Ordinal);
    public string videoId = "";
    public int daysBetweenPromotion;
    public string theme = "";
}
