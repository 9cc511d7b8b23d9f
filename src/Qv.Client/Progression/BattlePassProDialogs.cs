/*
 * Three dialogs around the pro pass: a note after a purchase, an explanation with links, and a
 * reminder that a subscription is ending. Each builds its widgets in OnCreate, guarded by a field
 * that Build fills, so the later steps that write to those widgets depend on it having run. The
 * purchase note gets its product through Setup and keeps it until closing, when it works out
 * whether the bought experience crossed a level. The other two read the player's active
 * subscription in Open and switch their parts on or off by it. The reminder takes two of its link
 * addresses from the explanation dialog.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>Confirms a pro pass (or bundle) purchase; closing it announces the levels the bundle's experience crossed.</summary>
public sealed class BattlePassProUnlockDialog : QVDialog
{
    public UIText? _passTypeText;
    /// <summary>
    /// Set by Setup and cleared once the level comparison has been made; null means there is
    /// nothing to announce on closing.
    /// </summary>
    InAppProductInfo? _productInfo;

    public string PassTypeText => _passTypeText?.Text ?? "";

    /// <summary>Level-up dialogs this dialog asked for; read by tests.</summary>
    public int LevelUpsOpened { get; private set; }

    protected override void OnCreate()
    {
        // The label doubles as the sign that the widgets exist, so a dialog that already has it
        // does not get a second set.
        if (_passTypeText == null)
            Build();
    }

    /// <summary>Queues the note for a pass just bought in the current season, naming the bundle when it was the bundle.</summary>
    public static void OpenAfterPurchase(InAppProductInfo product)
    {
        ArgumentNullException.ThrowIfNull(product);
        PlayerModel player = UserStateManager.RequirePlayer();
        // Without an active season there is no bundle to compare with, so no note is queued.
        if (!player.InApps.TryGetActiveBattlePassSeason(player, out LogicBattlePassSeason? season))
            return;
        // True only when the season has a bundle whose key is the id just bought. A season without
        // a bundle gives false, and the note then names the plain pass.
        bool bundle = season.BundleProduct?.KeyObject is InAppProductId id && id.Equals(product.ProductId);
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassProUnlockedDialog, true,
            dialog => (dialog as BattlePassProUnlockDialog)?.Setup(product, bundle));
    }

    /// <summary>Shows what was bought and tells the player's crew.</summary>
    public void Setup(InAppProductInfo? productInfo, bool isBundle)
    {
        _productInfo = productInfo;
        // Relies on the label from Build, so Setup must run after OnCreate.
        _passTypeText!.Text = Text(isBundle ? "pro_pass_bundle" : "pro_pass");
        // Sent on each call of Setup, so a second call for the same purchase would ask for a
        // second crew message.
        CrewQuestView.TrySendCrewFeedMessage(Qv.Shared.Crew.FeedMessageType.BoughtProPass);
    }

    public override void Close()
    {
        // The dialog closes itself first and only then asks for the level-up dialog.
        base.Close();
        ShowLevelUpDialogIfLeveledUp();
    }

    public void ShowLevelUpDialogIfLeveledUp()
    {
        if (_productInfo == null)
            return;
        PlayerModel player = UserStateManager.RequirePlayer();
        // The pass screen sees the new level on its own refresh and shows the level-up there.
        if (World.FindComponent<BattlePassScene>() != null)
            return;
        // The season manager's season wins; the player's own active season is used when there is
        // no manager or it holds none.
        LogicBattlePassSeason? season = World.FindComponent<BattlePassSeasonManager>()?.ActiveSeason;
        if (season == null && !player.InApps.TryGetActiveBattlePassSeason(player, out season))
            return;
        // A season without a state has no experience to compare, so nothing is announced.
        if (!player.InApps.TryGetBattlePassState(season.SeasonId!, out LogicBattlePassState? state))
            return;
        int now = state.Experience;
        // The stored experience is taken to include the purchase already, so the earlier value is
        // found by subtracting the reward. With 1200 now and a reward of 500, before is 700. A
        // product without rewards subtracts 0, which makes both values equal.
        int before = now - (_productInfo.Rewards?.MaybeRef?.BattlePassExperience ?? 0);
        // Cleared before the level test, so another Close does not repeat the comparison, whether
        // or not a level was crossed.
        _productInfo = null;
        if (!player.InApps.DidBattlePassLevelUp(player, season.SeasonId, before, now))
            return;
        LevelUpsOpened++;
        // The callback captures the two numbers and not the product, which is already null here.
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassLevelUpDialog, true,
            dialog => (dialog as BattlePassLevelUpDialog)?.Setup(before, now));
    }

    void Build()
    {
        SceneObject root = Object;
        Label(root, "Title", Text("pro_pass_unlocked_title"), 36f, Ink, new Vector2(520f, 56f), new Vector2(0f, 130f));
        SceneObject badge = Node(root, "Badge", new Vector2(0.5f, 0.5f), new Vector2(300f, 90f), new Vector2(0f, 30f));
        Image(badge, Pill(Gold, Color.Parse("#F09A1A"), Ink, 45f), Color.White);
        // Starts empty; Setup writes the pass or bundle name into it.
        _passTypeText = Label(badge, "PassType", "", 36f, Color.Parse("#3E2000"), new Vector2(290f, 80f));
        Label(root, "Text", Text("pro_pass_unlocked_text"), 22f, Ink, new Vector2(520f, 60f), new Vector2(0f, -50f)).WordWrap = true;
        TextButton(root, "Ok", "ok", new Vector2(0.5f, 0f), new Vector2(200f, 64f), new Vector2(0f, 56f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, Close);
    }
}

/// <summary>Explains the pro pass and, for a subscriber, how to cancel the subscription.</summary>
public sealed class BattlePassProInfoDialog : QVDialog
{
    /// <summary>
    /// Also marks the dialog as built: OnCreate calls Build only while this is null.
    /// </summary>
    public SceneObject? _cancellationObjects;
    public SceneObject? _googleText;
    public SceneObject? _appleText;
    public SceneObject? _subscribeButton;

    /// <summary>
    /// False before Build has run as well as when the group is switched off.
    /// </summary>
    public bool CancellationShown => _cancellationObjects is { ActiveSelf: true };
    public bool SubscribeShown => _subscribeButton is { ActiveSelf: true };

    protected override void OnCreate()
    {
        if (_cancellationObjects == null)
            Build();
    }

    public override void Open()
    {
        base.Open();
        // With no player, or no subscription active at the player's current time, this is false
        // and the subscribe button is shown.
        bool subscribed = UserStateManager.TryGetPlayer(out PlayerModel? player) && player.IAPSubscriptions?.FirstActive(player.CurrentTime) != null;
        // This group and the subscribe button sit at the same position, so they take opposite
        // values; showing both would draw one over the other.
        _cancellationObjects?.SetActive(subscribed);
        // A player without a subscription is offered one here.
        _subscribeButton?.SetActive(!subscribed);
        // The two labels share one position and one text, so only one may be active.
        _appleText?.SetActive(false);
        _googleText?.SetActive(true);
    }

    // Read only when the player taps a link button.
    public static string TermsUrl => UserStateManager.RequirePlayer().GameConfig.GeneralSettings.TermsOfServiceUrl ?? "";

    /// <summary>
    /// The expiry dialog's Google button opens this address too, so a change here reaches both
    /// dialogs. A missing setting gives an empty string.
    /// </summary>
    public static string CancellationUrl => UserStateManager.RequirePlayer().GameConfig.SubscriptionSettings.GoogleCancellationInfoURL ?? "";

    public void OnTermsButtonPressed() => HelperMethods.OpenUrl(TermsUrl);

    public void OnCancellationNoteButtonPressed() => HelperMethods.OpenUrl(CancellationUrl);

    /// <summary>Opens the subscription offer over this dialog.</summary>
    public void OnSubscribeButtonPressed() =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassSubscriptionPurchaseDialog, false, null);

    void Build()
    {
        SceneObject root = Object;
        Label(root, "Title", Text("pro_pass_info_title"), 36f, Ink, new Vector2(560f, 56f), new Vector2(0f, 160f));
        Label(root, "Text", Text("pro_pass_info_text"), 22f, Ink, new Vector2(540f, 120f), new Vector2(0f, 70f)).WordWrap = true;
        _cancellationObjects = Node(root, "Cancellation", new Vector2(0.5f, 0.5f), new Vector2(560f, 110f), new Vector2(0f, -50f));
        UIText google = Label(_cancellationObjects, "GoogleText", Text("pro_pass_cancel_text"), 20f, Color.Parse("#5E35B1"), new Vector2(540f, 56f), new Vector2(0f, 24f));
        UIText apple = Label(_cancellationObjects, "AppleText", Text("pro_pass_cancel_text"), 20f, Color.Parse("#5E35B1"), new Vector2(540f, 56f), new Vector2(0f, 24f));
        google.WordWrap = apple.WordWrap = true;
        _googleText = google.Object;
        _appleText = apple.Object;
        TextButton(_cancellationObjects, "CancellationNote", "pro_pass_cancel_button", new Vector2(0.5f, 0.5f), new Vector2(260f, 48f), new Vector2(0f, -30f),
            Color.Parse("#B3E5FC"), Color.Parse("#0288D1"), Color.Parse("#01223A"), OnCancellationNoteButtonPressed, 20f);
        _subscribeButton = TextButton(root, "Subscribe", "pro_pass_subscribe_button", new Vector2(0.5f, 0.5f), new Vector2(300f, 56f), new Vector2(0f, -50f),
            Gold, Color.Parse("#FB8C00"), Color.Parse("#3E2000"), OnSubscribeButtonPressed, 22f);
        TextButton(root, "Terms", "terms_of_service", new Vector2(0.5f, 0f), new Vector2(240f, 52f), new Vector2(-130f, 50f),
            Color.Parse("#CFD8DC"), Color.Parse("#78909C"), Ink, OnTermsButtonPressed, 20f);
        TextButton(root, "Ok", "ok", new Vector2(0.5f, 0f), new Vector2(200f, 52f), new Vector2(130f, 50f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, Close);
    }
}

/// <summary>Reminds a subscriber whose subscription will not renew how long the pro pass still runs, and where to renew.</summary>
public sealed class BattlePassSubscriptionExpiryDialog : BattlePassPurchaseDialogBase
{
    public UIText? _timerText;
    public SceneObject? _googleObjects;
    public SceneObject? _appleObjects;
    /// <summary>
    /// Chosen in Open and kept for the ticks, so the countdown follows the same subscription until
    /// the dialog is opened again.
    /// </summary>
    SubscriptionState? _activeSubscription;

    public string TimerText => _timerText?.Text ?? "";
    public SubscriptionState? WatchedSubscription => _activeSubscription;

    protected override void OnCreate()
    {
        if (_timerText == null)
            Build();
    }

    public override void Open()
    {
        base.Open();
        // Checked after the base has opened. Without a season or a player the dialog closes itself
        // and returns before it starts listening.
        if (_activeSeason == null || Player is not { } player)
        {
            Close();
            return;
        }
        // Can be null when no subscription is active; the dialog then stays open and its timer is
        // not written.
        _activeSubscription = player.IAPSubscriptions?.FirstActive(player.CurrentTime);
        // Both groups occupy the same place, so one is hidden when the other is shown.
        _appleObjects?.SetActive(false);
        _googleObjects?.SetActive(true);
        // Fills the time at once, so the box does not wait for the first tick.
        RefreshTimer();
        // The countdown runs to the subscription's end and not the season's, so a season switch
        // does not make it wrong and the dialog stays open.
        StartListening(closeOnSeasonSwitch: false);
    }

    protected override void OnTick() => RefreshTimer();

    public void RefreshTimer()
    {
        // If the label, the subscription or the player is missing, the last text stays as it was.
        if (_timerText != null && _activeSubscription != null && UserStateManager.TryGetPlayer(out PlayerModel? player))
            _timerText.Text = ProgressionStage.TimeLeft(player.CurrentTime, _activeSubscription.ExpirationTime);
    }

    public static string RenewUrl => UserStateManager.RequirePlayer().GameConfig.SubscriptionSettings.GoogleResubscribeURL ?? "";

    public void OnRenewButtonPressed()
    {
        Log.Info("Open link: " + RenewUrl);
        HelperMethods.OpenUrl(RenewUrl);
    }

    public void OnTermsButtonPressed() => HelperMethods.OpenUrl(BattlePassProInfoDialog.TermsUrl);

    public void OnGoogleCancellationInfoButtonPressed() => HelperMethods.OpenUrl(BattlePassProInfoDialog.CancellationUrl);

    public static string AppleCancellationUrl => UserStateManager.RequirePlayer().GameConfig.SubscriptionSettings.AppleCancellationInfoURL ?? "";

    public void OnAppleCancellationInfoButtonPressed() => HelperMethods.OpenUrl(AppleCancellationUrl);

    void Build()
    {
        SceneObject root = Object;
        Label(root, "Title", Text("pro_pass_expiry_title"), 36f, Ink, new Vector2(560f, 56f), new Vector2(0f, 160f));
        Label(root, "Text", Text("pro_pass_expiry_text"), 22f, Ink, new Vector2(540f, 90f), new Vector2(0f, 86f)).WordWrap = true;
        SceneObject timer = Node(root, "TimerBox", new Vector2(0.5f, 0.5f), new Vector2(300f, 56f), new Vector2(0f, 10f));
        Image(timer, Panel(Color.Parse("#311B92"), 20f, Gold, 2f), Color.White);
        // Empty until RefreshTimer writes to it, and the field OnCreate tests before building.
        _timerText = Label(timer, "Timer", "", 28f, Gold, new Vector2(290f, 50f));
        _googleObjects = Node(root, "Google", new Vector2(0.5f, 0.5f), new Vector2(560f, 60f), new Vector2(0f, -60f));
        TextButton(_googleObjects, "Cancellation", "pro_pass_cancel_button", new Vector2(0.5f, 0.5f), new Vector2(260f, 44f), Vector2.Zero,
            Color.Parse("#CFD8DC"), Color.Parse("#78909C"), Ink, OnGoogleCancellationInfoButtonPressed, 18f);
        _appleObjects = Node(root, "Apple", new Vector2(0.5f, 0.5f), new Vector2(560f, 60f), new Vector2(0f, -60f));
        // Has the same name as the Google button, so a search by name has to start from the right
        // group.
        TextButton(_appleObjects, "Cancellation", "pro_pass_cancel_button", new Vector2(0.5f, 0.5f), new Vector2(260f, 44f), Vector2.Zero,
            Color.Parse("#CFD8DC"), Color.Parse("#78909C"), Ink, OnAppleCancellationInfoButtonPressed, 18f);
        // The three bottom buttons share one row: half widths of 90, 100 and 90 around x -200, 0
        // and 200 leave gaps of 10, so a wider button needs the offsets moved too.
        TextButton(root, "Terms", "terms_of_service", new Vector2(0.5f, 0f), new Vector2(180f, 52f), new Vector2(-200f, 50f),
            Color.Parse("#CFD8DC"), Color.Parse("#78909C"), Ink, OnTermsButtonPressed, 18f);
        TextButton(root, "Renew", "pro_pass_renew", new Vector2(0.5f, 0f), new Vector2(200f, 52f), new Vector2(0f, 50f),
            Gold, Color.Parse("#FB8C00"), Color.Parse("#3E2000"), OnRenewButtonPressed, 22f);
        TextButton(root, "Close", "close", new Vector2(0.5f, 0f), new Vector2(180f, 52f), new Vector2(200f, 50f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Color.White, Close, 20f);
    }
}
