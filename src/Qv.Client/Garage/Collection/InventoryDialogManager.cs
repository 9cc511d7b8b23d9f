/*
 * Runs a crafting dialog and its optional fade through show and hide routines, raising a started
 * and a completed event around each. Wire looks for both among the child objects; OnCreate calls
 * it, and so does each show request, since nothing can show until the dialog is found.
 * ShowContentItemInfoDialog then starts ShowSequence or parks the request for OnEnable. Both
 * sequences set IsAnimatingPopup, which the show and hide entry points check before starting
 * another. The dialog's own hide, purchase and store events lead back to HideDialog,
 * PurchaseContentItemWithBolts and HideDialogAndGoToStore.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage.Collection;

/// <summary>
/// Owns the one crafting dialog of a collection book: shows and hides it, with or without the background
/// fade, and relays its events to the pages behind it. A request while the manager is away waits for its return.
/// </summary>
public sealed class InventoryDialogManager : Component
{
    public const int PremiumHelmetId = InventoryDialog.PremiumHelmetId;

    FadeScreen? _fadeScreen;
    InventoryDialog? _inventoryDialog;
    ContentInfoScriptable? _info;
    ContentInfoScriptable? _pendingInfo;
    bool _pendingUseBackgroundFade;
    bool _wired;

    /// <summary>
    /// The empty handlers let the sequences raise these events without a null check.
    /// </summary>
    public event Action OnShowInventoryDialogStartedEvent = () => { };
    public event Action OnHideInventoryDialogStartedEvent = () => { };
    public event Action OnShowInventoryDialogCompletedEvent = () => { };
    public event Action OnHideInventoryDialogCompletedEvent = () => { };
    public event Action OnPurchase = () => { };

    /// <summary>A show or hide sequence runs.</summary>
    public bool IsAnimatingPopup { get; private set; }

    public InventoryDialog? Dialog => _inventoryDialog;

    public ContentInfoScriptable? ContentInfo
    {
        get => _info;
        set
        {
            _info = value;
            if (_inventoryDialog != null)
                _inventoryDialog.ContentInfo = value;
        }
    }

    protected override void OnCreate() => Wire();

    void Wire()
    {
        if (_wired)
            return;
        _fadeScreen ??= Object.GetComponentInChildren<FadeScreen>(includeInactive: true);
        _inventoryDialog ??= Object.GetComponentInChildren<InventoryDialog>(includeInactive: true);
        if (_inventoryDialog == null)
            return;
        // Set only once the dialog is found, so a failed search is retried. Later calls return
        // early and so cannot deactivate a dialog that is already showing.
        _wired = true;
        _fadeScreen?.Object.SetActive(false);
        _inventoryDialog.Object.SetActive(false);
        _inventoryDialog.Attach(this);
        _inventoryDialog.OnInventoryDialogHideEvent -= HideDialog;
        _inventoryDialog.OnInventoryDialogHideEvent += HideDialog;
        _inventoryDialog.OnInventoryDialogPurchaseEvent -= PurchaseContentItemWithBolts;
        _inventoryDialog.OnInventoryDialogPurchaseEvent += PurchaseContentItemWithBolts;
        _inventoryDialog.OnInventoryDialogHideAnGoToStoreEvent -= HideDialogAndGoToStore;
        _inventoryDialog.OnInventoryDialogHideAnGoToStoreEvent += HideDialogAndGoToStore;
    }

    protected override void OnEnable()
    {
        if (_pendingInfo is { } pending)
        {
            // Cleared before the call, because a show that still cannot run stores the request
            // again; clearing afterwards would lose it.
            _pendingInfo = null;
            ShowContentItemInfoDialog(pending, _pendingUseBackgroundFade);
        }
    }

    protected override void OnDestroy()
    {
        if (_inventoryDialog is { } dialog && !dialog.Object.IsDestroyed)
        {
            dialog.OnInventoryDialogHideEvent -= HideDialog;
            dialog.OnInventoryDialogPurchaseEvent -= PurchaseContentItemWithBolts;
            dialog.OnInventoryDialogHideAnGoToStoreEvent -= HideDialogAndGoToStore;
        }
    }

    /// <summary>Shows the dialog for the record; true when its show sequence started.</summary>
    public bool ShowContentItemInfoDialog(ContentInfoScriptable info, bool useBackgroundFade)
    {
        ArgumentNullException.ThrowIfNull(info);
        Wire();
        if (!Object.ActiveInHierarchy || !Enabled || _inventoryDialog == null)
        {
            Log.Info("#InventoryDialogManager - Show Failed");
            // Only the latest request is kept: a second one made while the manager is inactive
            // replaces the first.
            _pendingInfo = info;
            _pendingUseBackgroundFade = useBackgroundFade;
            return false;
        }
        Log.Info("#InventoryDialogManager - Show");
        // Assigned before the check below, so a request made while the dialog is open swaps its
        // record in place, yet returns false because no new sequence starts.
        ContentInfo = info;
        if (IsAnimatingPopup || _inventoryDialog.IsActive)
            return false;
        StartRoutine(ShowSequence(useBackgroundFade));
        return true;
    }

    IEnumerator ShowSequence(bool useBackgroundFade)
    {
        OnShowInventoryDialogStartedEvent();
        IsAnimatingPopup = true;
        if (useBackgroundFade && _fadeScreen != null)
            yield return _fadeScreen.GetFadeInAnimation();
        yield return _inventoryDialog!.GetScaleInAnimation();
        // Cleared before the completed event, so its handlers no longer see a running sequence.
        IsAnimatingPopup = false;
        OnShowInventoryDialogCompletedEvent();
        if (TutorialSteps.CurrentStep == LogicTutorialStep.CraftCar)
            TutorialSteps.CurrentStepObject?.NextPhase();
    }

    /// <summary>
    /// A missing dialog counts as not animating; HideDialog checks separately that there is an
    /// active one.
    /// </summary>
    public bool CanHideDialog() => !IsAnimatingPopup && !(_inventoryDialog?.IsAnimating ?? false);

    public void HideDialog()
    {
        if (!CanHideDialog() || _inventoryDialog is not { IsActive: true })
            return;
        StartRoutine(HideSequence());
    }

    IEnumerator HideSequence()
    {
        OnHideInventoryDialogStartedEvent();
        IsAnimatingPopup = true;
        // Read from the fade itself, as the dialog may have been shown without it; the fade-out
        // then plays only if there is a fade to remove.
        bool faded = _fadeScreen?.IsActive ?? false;
        yield return _inventoryDialog!.GetScaleOutAnimation();
        if (faded && _fadeScreen != null)
            yield return _fadeScreen.GetFadeOutAnimation();
        IsAnimatingPopup = false;
        OnHideInventoryDialogCompletedEvent();
    }

    public void HideDialogAndGoToStore()
    {
        if (!CanHideDialog())
            return;
        StartRoutine(HideAndGoToStore());
    }

    IEnumerator HideAndGoToStore()
    {
        // The hide sequence is awaited first, so its completed event is raised before the shop
        // opens.
        yield return HideSequence();
        string? premium = ResourceManagerMono.Instance?.GetHelmetContentInfo(PremiumHelmetId)?.NameKey;
        // The two records are matched by NameKey. With no record, or no premium helmet found, the
        // target is "zipstreakTab". It is set before the shop menu is opened.
        GameManager.CurrentIapTarget = _info != null && premium != null && _info.NameKey == premium ? "normal" : "zipstreakTab";
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.Shop, null);
    }

    /// <summary>
    /// Takes no payment itself; it only passes the dialog's event on, and InventoryScrollView
    /// answers by repainting its slots.
    /// </summary>
    public void PurchaseContentItemWithBolts() => OnPurchase();

    /// <summary>The menu leaves under the dialog: a craft the player paid for in the animation is carried out, not lost.</summary>
    public void FinishPendingCraft() => _inventoryDialog?.CompleteCraft();

    /// <summary>The manager built in code over <paramref name="parent"/>: a full-screen fade and the dialog above it.</summary>
    public static InventoryDialogManager Create(SceneObject parent)
    {
        SceneObject root = Fill(parent, "InventoryDialogManager");
        SceneObject fade = Fill(root, "Fade");
        Image(fade, Sprite.Rectangle(1f, 1f, Color.Black, 0f), Color.Black.WithAlpha(0f), raycast: true);
        // The book stays visible, dimmed, behind the dialog.
        fade.AddComponent<FadeScreen>().fadeEasingCurve = Curve.Linear(0f, 0f, 1f, 0.6f);
        InventoryDialog.Create(root);
        // Added after the fade and the dialog, because OnCreate searches the children for them.
        return root.AddComponent<InventoryDialogManager>();
    }
}
