using Qv.Client.App;
using Qv.Client.Services;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;

namespace Qv.Client.Match.Adverts;

/// <summary>
/// The interstitial advertisement between matches and the sponsor plate shown before it, on routines
/// of the component that owns the break (the match scene).
/// </summary>
public sealed class InterstitialBreak
{
    /// <summary>The plate that shows nothing and lets the advertisement follow at once.</summary>
    public const string EmptySponsorPlate = "InterstitialPopupEmpty";
    public const string SponsorPlateFolder = "Menus/";
    public const float SponsorPlateSeconds = 3.5f;
    public const float SponsorPlateLifetime = 4f;

    readonly Component _owner;
    SceneObject? _sponsorPopup;

    /// <param name="owner">The component the plate's and the advertisement's routines run on.</param>
    public InterstitialBreak(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _owner = owner;
    }

    World World => _owner.World;

    /// <summary>The sponsor plate shown before an interstitial, or none.</summary>
    public SceneObject? SponsorPopup => _sponsorPopup is { IsDestroyed: false } plate ? plate : null;

    /// <summary>
    /// True when an interstitial will show, after the remote settings' sponsor plate, and run
    /// <paramref name="closeCallback"/> once when it closes; false when the player gets none now.
    /// </summary>
    public bool TryShow(Action? closeCallback, bool ignoreCooldown)
    {
        AdsHelper? ads = AdsHelper.Instance;
        if (ads == null || !ads.IsInterstitialEnabledForPlayer(AdsHelper.EndScreenInterstitialPlacement) || !ads.IsTimeToShowInterstitial(ignoreCooldown))
            return false;
        bool closed = false;
        void Closed()
        {
            AdsHelper.InterstitialClosed -= Closed;
            if (closed)
                return;
            closed = true;
            CloseSponsorPopup();
            closeCallback?.Invoke();
        }
        AdsHelper.InterstitialClosed += Closed;
        string plate = RemoteSettingsManager.Instance?.InterstitialFrontPlate ?? "";
        ShowSponsorPopup(plate);
        _owner.StartRoutine(ShowInterstitialAfterPlate(ads, plate == EmptySponsorPlate ? 0f : SponsorPlateSeconds, Closed));
        return true;
    }

    System.Collections.IEnumerator ShowInterstitialAfterPlate(AdsHelper ads, float delay, Action closed)
    {
        if (delay > 0f)
            yield return Qv.Engine.Time.Wait.RealSeconds(delay);
        AdsHelper.SpinnerSkipped = false;
        // An advertisement that went away during the plate would never report closing: the caller
        // must not wait for ever.
        if (ads.IsDestroyed || !ads.IsAdReady(AdsHelper.EndScreenInterstitialPlacement))
        {
            Log.Warning("#InterstitialBreak - The interstitial is no longer ready; going on without it");
            closed();
            yield break;
        }
        ads.ShowInterstitial(AdRewardType.Coins, "EndScreen", ClientGrantLimits.InterstitialCoins, AdsHelper.EndScreenInterstitialPlacement, 0);
    }

    /// <summary>Shows the sponsor plate <paramref name="plate"/> (a template under <see cref="SponsorPlateFolder"/>) for <see cref="SponsorPlateLifetime"/> real seconds; an unknown or empty name shows none.</summary>
    public void ShowSponsorPopup(string plate)
    {
        if (plate.Length == 0 || World.GetSystem<AssetStore>()?.LoadResourceTemplate(SponsorPlateFolder + plate) is not { } template)
            return;
        SceneObject? canvas = World.FindObject("Canvas") ?? World.FindComponent<GameUI>()?.Object;
        CloseSponsorPopup();
        SceneObject popup = TemplateLoader.Instantiate(template, World, canvas?.Transform);
        if (popup.Transform.Find("Plate/Label")?.Object.GetComponent<Qv.Engine.UI.UIText>() is { } title)
            title.Text = Localization.LocalizationManager.Instance?.GetString("sponsor_plate_title") ?? "sponsor_plate_title";
        if (popup.Transform.Find("Plate/Note")?.Object.GetComponent<Qv.Engine.UI.UIText>() is { } note)
            note.Text = Localization.LocalizationManager.Instance?.GetString("sponsor_plate_note") ?? "sponsor_plate_note";
        _sponsorPopup = popup;
        _owner.StartRoutine(CloseSponsorPopupLater(popup));
    }

    System.Collections.IEnumerator CloseSponsorPopupLater(SceneObject popup)
    {
        yield return Qv.Engine.Time.Wait.RealSeconds(SponsorPlateLifetime);
        if (_sponsorPopup == popup)
            CloseSponsorPopup();
    }

    /// <summary>Takes the sponsor plate away, when one shows.</summary>
    public void CloseSponsorPopup()
    {
        if (_sponsorPopup is { IsDestroyed: false } plate)
            plate.Destroy();
        _sponsorPopup = null;
    }
}
