using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social.CommunityHub;

/// <summary>An object shown for one look of the video promotion; a look shows every object listed with its name.</summary>
public sealed class VideoPromoThemeContent
{
    public string theme = "";
    public SceneObject? content;
}

/// <summary>
/// The content of the video promotion popup: the promoted video's thumbnail, its title and
/// description in the player's language (else English), and the decorations of its look.
/// </summary>
public sealed class YoutubeVideoPromo : Component
{
    public const string FallbackLanguage = "english";

    public VideoThumbnailFetcher? fetcher;
    public UIText? titleText;
    public UIText? descriptionText;
    public List<VideoPromoThemeContent> themeContents = [];
    public string chosenTitle = "";
    public string chosenDescription = "";
    public string chosenTheme = "";
    RemoteYoutubePromo? _promo;

    public RemoteYoutubePromo? Promo => _promo;

    public void SetPromoVideo(RemoteYoutubePromo promo) => _promo = promo ?? throw new ArgumentNullException(nameof(promo));

    protected override void Start()
    {
        fetcher?.SetThumbnail();
        FillPromotionValues();
    }

    public void FillPromotionValues()
    {
        GetTitleAndDescription();
        UI.UIBuild.SetText(titleText, chosenTitle);
        UI.UIBuild.SetText(descriptionText, chosenDescription);
        EnableThemeContent();
    }

    /// <summary>The texts of the current language, else of English, else none.</summary>
    public void GetTitleAndDescription()
    {
        if (_promo == null)
            return;
        string language = (LocalizationManager.Instance?.GetCurrentLanguage().ToString() ?? FallbackLanguage).ToLowerInvariant();
        chosenTitle = Pick(_promo.titles, language);
        chosenDescription = Pick(_promo.descriptions, language);
    }

    static string Pick(Dictionary<string, string> texts, string language) =>
        texts.TryGetValue(language, out string? text) || texts.TryGetValue(FallbackLanguage, out text) ? text : "";

    public void EnableThemeContent()
    {
        chosenTheme = _promo?.theme ?? "";
        foreach (VideoPromoThemeContent content in themeContents)
        {
            if (content.theme == chosenTheme)
                content.content?.SetActive(true);
        }
    }
}
