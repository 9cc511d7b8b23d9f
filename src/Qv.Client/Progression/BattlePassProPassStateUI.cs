using System.Numerics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;
using Qv.Client.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Progression;

/// <summary>How the player holds the pro pass, as the pass screen shows it.</summary>
public enum ProPassState
{
    PurchasedSeason = 0,
    Subscribed = 1,
    Expiring = 2,
    Verifying = 3,
    Inactive = 4,
}

/// <summary>One look of the pro pass widget, shown only in its state.</summary>
public sealed class BattlePassProPassState : Component
{
    internal ProPassState _proPassState;

    public ProPassState ProPassState => _proPassState;
}

/// <summary>
/// Shows whether the pro pass is bought for the season, subscribed, running out or missing, and
/// the time a watched subscription has left.
/// </summary>
public sealed class BattlePassProPassStateUI : Component
{
    internal readonly List<BattlePassProPassState> _stateUIs = new();
    internal UIText? _expiryText;
    SubscriptionState? _activeSubscription;
    ProPassState? _shown;

    /// <summary>The state last applied; null before any.</summary>
    public ProPassState? ShownState => _shown;

    /// <summary>The subscription whose time left is shown, if any.</summary>
    public SubscriptionState? WatchedSubscription => _activeSubscription;

    public string ExpiryText => _expiryText?.Text ?? "";



    /// <summary>Adds the widget under <paramref name="parent"/>: one labelled badge per state the client applies.</summary>
    public static BattlePassProPassStateUI Build(SceneObject parent, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = Node(parent, "ProPassState", new Vector2(0.5f, 0.5f), new Vector2(300f, 40f), position);
        BattlePassProPassStateUI ui = root.AddComponent<BattlePassProPassStateUI>();
        AddState(ui, ProPassState.PurchasedSeason, "pro_pass_state_season", Color.Parse("#FFD54F"), Color.Parse("#3E2000"));
        AddState(ui, ProPassState.Subscribed, "pro_pass_state_subscribed", Color.Parse("#81C784"), Color.Parse("#0F2A00"));
        AddState(ui, ProPassState.Expiring, "pro_pass_state_expiring", Color.Parse("#FF8A65"), Color.Parse("#3E0E00"));
        AddState(ui, ProPassState.Inactive, "pro_pass_state_inactive", Color.Parse("#90A4AE"), Color.Parse("#101820"));
        ui._expiryText = Label(root, "Expiry", "", 18f, Color.Parse("#D1C4E9"), new Vector2(300f, 22f), new Vector2(0f, -28f));
        return ui;
    }

    static void AddState(BattlePassProPassStateUI ui, ProPassState state, string key, Color fill, Color ink)
    {
        SceneObject badge = Node(ui.Object, "State" + state, new Vector2(0.5f, 0.5f), new Vector2(280f, 36f));
        Image(badge, Pill(fill, fill, ink, 18f), Color.White, raycast: state == ProPassState.Expiring);
        Label(badge, "Label", Text(key), 20f, ink, new Vector2(270f, 32f));
        // An ending subscription leads to its renewal.
        if (state == ProPassState.Expiring)
            ClickButton(badge, OpenBattlePassSubscripionRenewalDialog);
        BattlePassProPassState entry = badge.AddComponent<BattlePassProPassState>();
        entry._proPassState = state;
        badge.SetActive(false);
        ui._stateUIs.Add(entry);
    }

    protected override void Start() => Setup();

    public static void OpenBattlePassSubscripionRenewalDialog() =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.BattlePassSubscriptionExpiryDialog, false, null);

    /// <summary>
    /// The state for <paramref name="player"/>, or null when none applies (a renewal status that is
    /// unknown, or not renewing with more time left than is advertised): then the shown state stays.
    /// <paramref name="watched"/> is the first active subscription when the player has premium.
    /// </summary>
    public static ProPassState? StateOf(PlayerModel player, out SubscriptionState? watched, SubscriptionState? previouslyWatched = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        watched = previouslyWatched;
        if (!player.InApps.HasActiveBattlePassPremium(player))
            return ProPassState.Inactive;
        watched = player.IAPSubscriptions?.FirstActive(player.CurrentTime);
        if (watched == null)
            return ProPassState.PurchasedSeason;
        if (watched.RenewalStatus == SubscriptionRenewalStatus.ExpectedToRenew)
            return ProPassState.Subscribed;
        if (watched.RenewalStatus == SubscriptionRenewalStatus.NotExpectedToRenew
            && watched.ExpirationTime - player.CurrentTime < player.GameConfig.SubscriptionSettings.TimeUntilExpiryIsAdvertised)
            return ProPassState.Expiring;
        return null;
    }

    /// <summary>Applies the player's state; run by the pass screen on every refresh.</summary>
    public void Setup()
    {
        if (!UserStateManager.TryGetPlayer(out PlayerModel? player))
            return;
        if (StateOf(player, out _activeSubscription, _activeSubscription) is { } state)
            SetupUIByState(state);
        RefreshTimer();
    }

    public void SetupUIByState(ProPassState state)
    {
        _shown = state;
        foreach (BattlePassProPassState entry in _stateUIs)
            entry.Object.SetActive(entry.ProPassState == state);
    }

    /// <summary>The watched subscription's time left; run on the one-second tick.</summary>
    public void RefreshTimer()
    {
        if (_expiryText == null)
            return;
        _expiryText.Text = _activeSubscription != null && UserStateManager.TryGetPlayer(out PlayerModel? player)
            ? ProgressionStage.TimeLeft(player.CurrentTime, _activeSubscription.ExpirationTime)
            : "";
    }
}
