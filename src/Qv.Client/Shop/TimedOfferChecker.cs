using System.Collections;
using Qv.Client.App;
using Qv.Client.Save;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Shop;

/// <summary>
/// Shows a legacy menu's offer button while a remote timed offer runs there, and checks again every
/// two seconds while none does.
/// </summary>
public sealed class TimedOfferChecker : Component
{
    public const float RecheckSeconds = 2f;

    static readonly StateSlot<Action?> s_onOfferFetched = new();

    /// <summary>A check has ended; the rift-riders sidebar button refreshes its look.</summary>
    public static event Action? OnOfferFetched
    {
        add => s_onOfferFetched.Value += value;
        remove => s_onOfferFetched.Value -= value;
    }

    public Menus _menu = Menus.VavaviZaVevivozev;
    public SceneObject? _offerButton;
    public MenuHandler? _menuHandlerScript;
    Routine? _recheck;
    Action? _onDataChange;
    bool _started;

    public bool ButtonShown => _offerButton is { ActiveSelf: true };

    MenuHandler? Handler => _menuHandlerScript ??= MenuHandler.Instance;

    protected override void Start()
    {
        _started = true;
        FetchOffer();
    }

    protected override void OnEnable()
    {
        _onDataChange ??= FetchOffer;
        if (GameManager.Instance is { } manager)
            manager.OnPlayerDataChange += _onDataChange;
        if (_started)
            FetchOffer();
    }

    protected override void OnDisable()
    {
        if (_onDataChange != null && GameManager.Instance is { } manager)
            manager.OnPlayerDataChange -= _onDataChange;
    }

    public void FetchOffer()
    {
        RemotePopupOffer? offer = RemoteSettingsManager.Instance is { RemoteSettingsLoaded: true }
            ? PlayerDataManager.Instance?.PlayerData?.GetActiveOfferFromLocation(_menu.ToString())
            : null;
        _offerButton?.SetActive(offer != null);
        if (offer == null)
            TryToFetchOffer();
        s_onOfferFetched.Value?.Invoke();
    }

    public void TryToFetchOffer()
    {
        // A hidden checker waits: it checks again when its menu shows it.
        if (_recheck is { IsRunning: true } || !Object.ActiveInHierarchy)
            return;
        _recheck = StartRoutine(Recheck());
    }

    IEnumerator Recheck()
    {
        yield return Wait.RealSeconds(RecheckSeconds);
        _recheck = null;
        FetchOffer();
    }

    /// <summary>Reopens the running offer's popup from its button.</summary>
    public void OpenRemotePopup(RemotePopupOffer offer) => OpenPopup.Show(Handler, offer);

    public Popup? CreatePopup(RemotePopupOffer offer) => MenuScreenBase.CreateRemotePopup(Handler, offer, null);
}
