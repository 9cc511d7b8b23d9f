using System.Globalization;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Services;

/// <summary>
/// The end-of-match offer: the last classic reward multiplied (3 times on the first classic win of
/// the day, else 2) for watching an advert, shown for a number of real seconds with its countdown.
/// Its close action runs once, whether it times out, is closed or is collected.
/// </summary>
public sealed class GameOverOffer : Component
{
    public const string AdPlacement = "gameOverOffer";
    public const string AdSource = "GameOverOffer";

    public UIText? _title;
    public UIText? _durationLabel;
    public UIText? _prizeLabel;
    public Button? closeButton;
    public Button? collectButton;
    /// <summary>The panel that slides in when the offer shows.</summary>
    public SceneObject? _slideIn;
    public float _timer;
    Action? _closeAction;
    public int coinPrize;

    public bool IsShown => Object.ActiveSelf;

    public int Multiplier { get; private set; }

    public string TitleText => _title?.Text ?? "";

    public string DurationText => _durationLabel?.Text ?? "";

    public void Show(Action? closeAction)
    {
        int multiplier = 2;
        if (PlayerDataManager.Instance is { } data)
        {
            if (data.CanBeFirstClassicWinOfDay())
            {
                data.SetFirstClassicWinDate();
                multiplier = 3;
            }
            coinPrize = multiplier * data.lastClassicReward;
        }
        Multiplier = multiplier;
        if (_title != null)
            _title.Text = string.Format(CultureInfo.InvariantCulture, LocalizationManager.Instance?.GetString("x_times_reward") ?? "x_times_reward", multiplier);
        _closeAction = closeAction;
        _timer = RemoteSettingsManager.Instance?.GameOverOfferViewTime ?? 20;
        if (_prizeLabel != null)
            _prizeLabel.Text = coinPrize.ToString(CultureInfo.InvariantCulture);
        ShowDuration();
        Object.SetActive(true);
        _slideTime = 0f;
        Slide();
    }

    /// <summary>Seconds the panel takes to slide in from below.</summary>
    public const float SlideSeconds = 0.3f;
    const float SlideDistance = 420f;
    float _slideTime = SlideSeconds;

    void Slide()
    {
        if (_slideIn?.GetComponent<RectLayout>() is not { } layout)
            return;
        float t = Math.Clamp(_slideTime / SlideSeconds, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        layout.AnchoredPosition = new System.Numerics.Vector2(0f, -SlideDistance * (1f - eased));
    }

    // Real time: the offer counts down while the game is paused.
    protected override void Update()
    {
        if (_slideTime < SlideSeconds)
        {
            _slideTime += Clock.UnscaledDeltaTime;
            Slide();
        }
        if (_timer > 0f)
        {
            _timer -= Clock.UnscaledDeltaTime;
            ShowDuration();
            return;
        }
        InvokeCloseAction();
        Object.SetActive(false);
    }

    void ShowDuration()
    {
        if (_durationLabel != null)
            _durationLabel.Text = ((int)Math.Max(0f, _timer)).ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickClose()
    {
        InvokeCloseAction();
        Object.SetActive(false);
    }

    /// <summary>Starts the advert and leaves: the offer does not wait for the video, whose coins the ad service grants.</summary>
    public void OnClickCollectPrize()
    {
        ShowAd();
        InvokeCloseAction();
        Object.SetActive(false);
    }

    public void InvokeCloseAction()
    {
        Action? close = _closeAction;
        _closeAction = null;
        close?.Invoke();
    }

    public void ShowAd() => AdsHelper.Require().ShowRewardedAd(AdRewardType.Coins, AdSource, coinPrize, AdPlacement, 0, null);

    /// <summary>Kept for the end screen's old call: closes as the close button does.</summary>
    public void Close() => OnClickClose();

    protected override void OnEnable()
    {
        if (closeButton != null)
        {
            closeButton.Clicked -= OnClickClose;
            closeButton.Clicked += OnClickClose;
        }
        if (collectButton != null)
        {
            collectButton.Clicked -= OnClickCollectPrize;
            collectButton.Clicked += OnClickCollectPrize;
        }
    }

    protected override void OnDisable()
    {
        if (closeButton != null)
            closeButton.Clicked -= OnClickClose;
        if (collectButton != null)
            collectButton.Clicked -= OnClickCollectPrize;
    }
}
