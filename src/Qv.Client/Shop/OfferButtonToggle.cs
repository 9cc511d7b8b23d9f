using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Save;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Shop;

/// <summary>
/// Turns a legacy menu's default button over into the offer button of the remote popup that runs
/// there, with the offer's countdown; without a running offer the default button stays.
/// </summary>
public sealed class OfferButtonToggle : Component, IRemoteOfferButton
{
    /// <summary>Each half of the flip: 6 per second, about a sixth of a second.</summary>
    public const float FlipSpeed = 6f;

    public sealed class OfferSetting
    {
        public Popups popup;
        public SceneObject? button;
        public UIText? offerTimerText;
    }

    static readonly StateSlot<Action?> s_offerPurchased = new();

    /// <summary>An offer was bought; the toggles read the offers again.</summary>
    public static event Action? OfferPurchased
    {
        add => s_offerPurchased.Value += value;
        remove => s_offerPurchased.Value -= value;
    }

    public static void RaiseOfferPurchased() => s_offerPurchased.Value?.Invoke();

    public Menus _location = Menus.VavaviZaVevivozev;
    public SceneObject? _defaultButton;
    public List<OfferSetting> _offerButtons = [];
    public Curve _flipCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public MenuHandler? _menuHandler;
    Action? _onPurchased;
    Routine? _countdown;

    protected override void OnEnable()
    {
        _onPurchased ??= CheckRemoteOffers;
        OfferPurchased += _onPurchased;
        CheckRemoteOffers();
    }

    protected override void OnDisable()
    {
        if (_onPurchased != null)
            OfferPurchased -= _onPurchased;
    }

    public void CheckRemoteOffers()
    {
        RemotePopupOffer? offer = PlayerDataManager.Instance?.PlayerData?.GetActiveOfferFromLocation(_location.ToString());
        if (offer == null)
        {
            foreach (OfferSetting setting in _offerButtons)
                setting.button?.SetActive(false);
            _defaultButton?.SetActive(true);
            return;
        }
        foreach (OfferSetting setting in _offerButtons)
        {
            if (!string.Equals(setting.popup.ToString(), offer.Name, StringComparison.Ordinal))
            {
                setting.button?.SetActive(false);
                continue;
            }
            if (setting.button == null)
                continue;
            if (!setting.button.ActiveSelf)
                StartRoutine(Flip(_defaultButton is { ActiveSelf: true } shown ? shown : null, setting.button));
            (setting.button.GetComponent<OpenPopup>() ?? setting.button.AddComponent<OpenPopup>())
                .SetPopup(offer, _menuHandler ?? MenuHandler.Instance);
            if (setting.offerTimerText != null)
            {
                StopRoutine(_countdown);
                _countdown = StartRoutine(Countdown(setting.offerTimerText, offer.offerEnds));
            }
        }
    }

    /// <summary>The start button narrows away, then the end button widens in, each along the flip curve.</summary>
    IEnumerator Flip(SceneObject? start, SceneObject end)
    {
        end.Transform.LocalScale = Vector2.Zero;
        end.SetActive(true);
        float progress = 1f;
        if (start != null)
        {
            while (progress > 0f)
            {
                progress -= FlipSpeed * Clock.DeltaTime;
                start.Transform.LocalScale = new Vector2(_flipCurve.Evaluate(Math.Max(progress, 0f)), 1f);
                yield return null;
            }
            start.SetActive(false);
        }
        progress = 0f;
        while (progress < 1f)
        {
            progress += FlipSpeed * Clock.DeltaTime;
            end.Transform.LocalScale = new Vector2(_flipCurve.Evaluate(Math.Min(progress, 1f)), 1f);
            yield return null;
        }
        end.Transform.LocalScale = Vector2.One;
    }

    IEnumerator Countdown(UIText label, DateTime ends)
    {
        while (true)
        {
            DateTime now = GameManager.Instance?.GetServerOrDeviceTime() ?? DateTime.Now;
            label.Text = TimerText(ends - now);
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>Hours, minutes and seconds of two digits each; whole days are left out, as the button is small.</summary>
    public static string TimerText(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
            left = TimeSpan.Zero;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{left.Hours:D2}:{left.Minutes:D2}:{left.Seconds:D2}");
    }
}
