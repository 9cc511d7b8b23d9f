using System.Collections;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Engine.Time;

namespace Qv.Client.Social;

/// <summary>
/// The survey's hooks: the result link a finished survey hands back (kept on the device), and the
/// openers of the popup's two buttons. The survey itself is our own dialog with our server's store.
/// </summary>
public sealed class Helper12Traits : SingletonBase<Helper12Traits>
{
    public const string SurveyLinkPrefix = "tallowind://crashmoor/survey";
    public const string SurveyResultKey = "survey_result";

    /// <summary>How a survey offer went; kept for reporting.</summary>
    public enum SurveyResult
    {
        Shown = 0,
        Opened = 1,
        Dismissed = 2,
        Completed = 3,
    }

    /// <summary>Surveys opened from the popup in this run; read by tests.</summary>
    public int SurveysOpened { get; private set; }

    Services.DeepLinkService? _links;

    protected override void Start()
    {
#if DEBUG
        Log.Info("Init 12 Link Listening");
#endif
        // Survey results may also come as links from outside, through the same service as every link.
        _links = Services.DeepLinkService.Instance;
        if (_links != null)
            _links.LinkActivated += OnLinkActivated;
    }

    void OnLinkActivated(Services.DeepLink link) => Instance_LinkActivated(link.Text);

    protected override void OnDestroy()
    {
        if (_links != null)
            _links.LinkActivated -= OnLinkActivated;
        Unregister();
    }

    /// <summary>
    /// A survey result link: "id" (URL-escaped, URL-safe base64) is stored on the device with the
    /// standard base64 alphabet; any other link, or one without "id", changes nothing.
    /// </summary>
    public void Instance_LinkActivated(string link)
    {
        if (link == null || !link.StartsWith(SurveyLinkPrefix, StringComparison.Ordinal)
            || Services.DeepLink.Parse(link) is not { } parsed || !parsed.TryGetValue("id", out string id))
            return;
        string value = id.Replace('_', '/').Replace('-', '+');
        if (World.GetSystem<SettingsStore>() is { } store)
        {
            store.SetString(SurveyResultKey, value);
            store.Save();
        }
        _ = HandleResult(value);
    }

    /// <summary>The result kept from an earlier run, handed on once the menus are up.</summary>
    public void LaunchWaiting()
    {
        string stored = World.GetSystem<SettingsStore>()?.GetString(SurveyResultKey, "") ?? "";
        if (stored.Length > 0)
            _ = HandleResult(stored);
    }

    /// <summary>The result needs nothing more here: the reward was claimed when the server recorded the answers.</summary>
    public static Task HandleResult(string id)
    {
        _ = id;
        return Task.CompletedTask;
    }

    /// <summary>Opens our survey once the session is connected.</summary>
    public void OpenSurvey() => StartRoutine(OpenWhenConnected());

    IEnumerator OpenWhenConnected()
    {
        while (GameManager.Instance is not { HasInternetConnection: true })
            yield return Wait.RealSeconds(1f);
        SurveysOpened++;
        SurveyDialog.Open(World);
    }

    public static Task SurveyDismissed() => Task.CompletedTask;
}
