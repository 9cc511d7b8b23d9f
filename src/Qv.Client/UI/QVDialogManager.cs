using System.Collections;
using System.Diagnostics;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// Opens every dialog of the client by its <see cref="QVDialogType"/>: loads the type's template
/// ("Assets/Dialogs/" and the type's name), places the dialog under itself, and shows it at once on top
/// of the current dialog or queues it until no dialog is shown. Shown dialogs form a stack whose top
/// the back key closes; a dimming background fades in under the first, always sits directly beneath
/// the current one, and fades out after the last. Lives across scene loads, drawn on its own canvas.
/// </summary>
public sealed partial class QVDialogManager : SingletonBase<QVDialogManager>
{
    public const string DialogKeyPrefix = "Assets/Dialogs/";
    public const string FadeBackgroundKey = DialogKeyPrefix + "FadeBackground";

    /// <summary>Drawn above the menus and below the menu handler's black overlay.</summary>
    public const int CanvasSortOrder = 500;

    public delegate void DialogAction(QVDialog dialog);

    public enum QVDialogType
    {
        TutorialDialog = 0,
        InfoScrollDialog = 1,
        BoughtItemDialog = 2,
        InfoBeforeBuyingDialog = 3,
        InfoProbabilities = 4,
        ItemReward = 5,
        RateUs = 7,
        GoldRush = 8,
        LoadingScene = 9,
        ConfirmUpgrade = 10,
        Info2P = 11,
        OfflineReminder = 12,
        OfflineDialog = 13,
        UpdateAvailable = 14,
        UpdateRequired = 15,
        SaveFileConflict = 16,
        GachaBoxInfo = 17,
        StuffGained = 18,
        ConfirmPurchase = 19,
        GenericWideInfo = 20,
        GachaBoxCarInfo = 21,
        MigrationDialog = 23,
        LeaderboardSeasonRewardsDialog = 24,
        AddLeaderboardTag = 25,
        CommunityHubPost = 26,
        RefreshShop = 27,
        BattlePassPurchaseDialog = 28,
        TextInput = 29,
        BattlePassLevelUpDialog = 30,
        BattlePassPurchaseLevelDialog = 31,
        BattlePassInfoDialog = 32,
        BattlePassProUnlockedDialog = 33,
        BattlePassNewSeasonDialog = 34,
        RiftTicketsRefillDialog = 35,
        BattlePassUnclaimedPromotionDialog = 36,
        QuestsInfoDialog = 37,
        DeeplinkCarSelectionDialog = 39,
        DeeplinkGameModeSelectionDialog = 40,
        CrewQuestInfoDialog = 41,
        CrewQuestGenericInfoDialog = 42,
        CrewQuestRewardInfoDialog = 43,
        RidCheckDialog = 44,
        CrewMemberQuestSendDialog = 45,
        CrewMemberQuestSendConfirmationDialog = 46,
        CrewMemberQuestInfoDialog = 47,
        OfferDialog = 48,
        OfferPurchaseConfirmationDialog = 49,
        ContextualOfferDialog = 50,
        CarPartPoolsDialog = 51,
        CarPartPoolsInfoDialog = 52,
        LeaveGameConfirmationPopup = 53,
        DeviceInfoDialog = 54,
        GenericInfo = 55,
        HowToCraftRift = 56,
        SagaLevelGateDialog = 57,
        BattlePassSubscriptionPurchaseDialog = 58,
        BattlePassProInfoDialog = 59,
        BattlePassSubscriptionExpiryDialog = 60,
        CommunityHubMenuDialog = 61,
        ConfigDamaged = 62,
    }

    public enum QVBannerType
    {
        QuestProgressBanner = 0,
        Maintenance = 1,
        Notification = 2,
    }

    /// <summary>The banner prototypes (inactive objects) that <see cref="CreateBanner"/> copies.</summary>
    public List<QVBanner> BannerTemplates = [];

    readonly Queue<QVBanner> _bannerQueue = new();
    QVBanner? _shownBanner;

    FadeScreen? _fadeBackground;
    Routine? _fadeRoutine;
    readonly Queue<QVDialog> _dialogQueue = new();
    readonly List<QVDialog> _shownDialogStack = [];

    static readonly StateSlot<DialogAction?> s_onDialogOpen = new();
    public static event DialogAction? OnDialogOpen
    {
        add => s_onDialogOpen.Value += value;
        remove => s_onDialogOpen.Value -= value;
    }

    static readonly StateSlot<DialogAction?> s_onDialogClose = new();
    public static event DialogAction? OnDialogClose
    {
        add => s_onDialogClose.Value += value;
        remove => s_onDialogClose.Value -= value;
    }

    static readonly StateSlot<List<Action>> s_onDialogsCleared = new(() => []);
    /// <summary>Called after a dialog closed with nothing queued.</summary>
    public static List<Action> OnDialogsCleared => s_onDialogsCleared.Value;

    // Opens asked for are loaded one at a time, in the order asked: a reward, a purchase result or an
    // error asked for while another dialog loads must not be lost.
    readonly Queue<OpenRequest> _waitingOpens = new();
    OpenRequest? _loadingOpen;
    bool _startingOpens;
    bool _tornDown;

    /// <summary>True while a dialog's template is loading or an open waits for its turn.</summary>
    public bool IsOpeningInProgress => _loadingOpen is not null || _waitingOpens.Count > 0;

    public static string DialogKey(QVDialogType type) => DialogKeyPrefix + type;

    protected override void OnAwake()
    {
        if (GetComponent<Canvas>() is null)
            Object.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        // The quest banner is drawn from shapes, so it needs no template from the asset store.
        if (!BannerTemplates.Exists(banner => banner is not null && banner.BannerType == QVBannerType.QuestProgressBanner))
            BannerTemplates.Add(QuestProgressBanner.CreatePrototype(Object));
        if (!BannerTemplates.Exists(banner => banner is not null && banner.BannerType == QVBannerType.Notification))
            BannerTemplates.Add(NotificationBanner.CreatePrototype(Object));
        _ = LoadFadeBackground();
    }

    /// <summary>Starts opening a dialog; while another one loads it waits its turn.</summary>
    public void OpenDialog(QVDialogType type, bool useQueue, Action<QVDialog>? initializeCallback) =>
        _ = OpenDialogAsync(type, useQueue, initializeCallback);

    /// <summary>
    /// Opens a dialog once every open asked for before it has loaded, failed or timed out; the result is
    /// the dialog, or null when its own template failed to load or the manager went away first.
    /// </summary>
    public Task<QVDialog?> OpenDialogAsync(QVDialogType type, bool useQueue, Action<QVDialog>? initializeCallback)
    {
        Log.Info($"OpenDialogAsync: {type}");
        return Ask(type, useQueue, initializeCallback, timed: false).Result.Task;
    }

    public QVDialog? GetCurrentDialog() => _shownDialogStack.Count > 0 ? _shownDialogStack[^1] : null;

    public int GetQueueLenght() => _dialogQueue.Count;

    /// <summary>Whether <paramref name="dialog"/> is on screen through this manager.</summary>
    public bool IsShown(QVDialog dialog) => _shownDialogStack.Contains(dialog);

    /// <summary>The number of dialogs on screen.</summary>
    public int ShownDialogCount => _shownDialogStack.Count;

    public void CloseCurrentDialog()
    {
        GetCurrentDialog()?.Close();
        SetFadeSiblingIndex();
    }

    public void CloseCurrentDialogBackButton()
    {
        GetCurrentDialog()?.OnBackButtonPress();
        SetFadeSiblingIndex();
    }

    /// <summary>Called by a dialog that closed: the next queued dialog opens once none is shown.</summary>
    public void NextDialog()
    {
        if (_shownDialogStack.Count == 0)
            OpenNextDialog();
        else
            SetFadeSiblingIndex();
    }

    /// <summary>Called by a dialog that closed: the top of the stack leaves it, whichever dialog called.</summary>
    public void OnCurrentDialogClosed()
    {
        if (GetCurrentDialog() is not { } dialog)
            return;
        InputManager.Instance?.UnregisterEscapeAction(BackKeyId(_shownDialogStack.Count));
        _shownDialogStack.RemoveAt(_shownDialogStack.Count - 1);
        s_onDialogClose.Value?.Invoke(dialog);
        if (_dialogQueue.Count == 0)
        {
            foreach (Action cleared in OnDialogsCleared.ToArray())
                cleared();
        }
    }

    /// <summary>Destroys every queued and shown dialog, without their closing, and fades the background out.</summary>
    public void EmptyQueue()
    {
        while (_dialogQueue.TryDequeue(out QVDialog? queued))
            Discard(queued);
        while (_shownDialogStack.Count > 0)
        {
            InputManager.Instance?.UnregisterEscapeAction(BackKeyId(_shownDialogStack.Count));
            QVDialog top = _shownDialogStack[^1];
            _shownDialogStack.RemoveAt(_shownDialogStack.Count - 1);
            Discard(top);
        }
        FadeOut();
    }

    public void SetFadeOnTop() => _fadeBackground?.Transform.SetAsLastSibling();

    /// <summary>Insets the dimming background from the manager's edges.</summary>
    public void SetDialoguePadding(float top, float bottom, float left, float right) =>
        _fadeBackground?.GetComponent<RectLayout>()?.Stretch(left, bottom, right, top);

    public void ResetDialoguePadding() => _fadeBackground?.GetComponent<RectLayout>()?.Stretch();

    /// <summary>Whether the dimming background is loaded and shown.</summary>
    public bool IsFadeBackgroundActive => _fadeBackground is { IsActive: true };

    /// <summary>The dimming background, once loaded.</summary>
    public FadeScreen? FadeBackground => _fadeBackground;

    public QVBanner? GetCurrentBanner => _shownBanner;

    public List<QVBanner> GetQueuedBanners => [.. _bannerQueue];

    /// <summary>A new inactive banner of <paramref name="type"/> under the manager, or null (logged) without a prototype.</summary>
    public QVBanner? CreateBanner(QVBannerType type)
    {
        QVBanner? prototype = BannerTemplates.Find(banner => banner is not null && banner.BannerType == type);
        if (prototype is null)
        {
            Log.Error($"#QVDialogManager - No banner template of type {type}");
            return null;
        }
        // A prototype kept in a slot of the manager has its copies made in that slot, where they rest.
        Transform parent = prototype.Object.Transform.Parent is { } slot && slot.IsChildOf(Transform) ? slot : Transform;
        SceneObject copy = TemplateLoader.Clone(prototype.Object, parent);
        copy.SetActive(false);
        copy.Transform.LocalScale = System.Numerics.Vector2.One;
        return copy.GetComponent<QVBanner>();
    }

    public void QueueBanner(QVBanner? banner)
    {
        if (banner is null)
            return;
        _bannerQueue.Enqueue(banner);
        if (_shownBanner is null)
            NextBanner();
    }

    public void NextBanner()
    {
        if (_shownBanner is null)
            OpenNextBanner();
    }

    public void OnCurrentBannerClosed() => _shownBanner = null;

    public void CloseCurrentBanner()
    {
        _shownBanner?.Close();
        SetFadeSiblingIndex();
    }

    public void CleanBannerQueue()
    {
        while (_bannerQueue.TryDequeue(out QVBanner? banner))
            banner.Object.Destroy();
        _shownBanner?.Object.Destroy();
        _shownBanner = null;
    }

    void OpenNextBanner()
    {
        if (!_bannerQueue.TryDequeue(out QVBanner? banner))
            return;
        // Quest progress belongs to the match screen; elsewhere it goes without being shown.
        if (banner.BannerType == QVBannerType.QuestProgressBanner && World.ActiveScene.Name != "Game")
        {
            banner.Close();
            return;
        }
        _shownBanner = banner;
        banner.Open();
    }

    static string BackKeyId(int depth) => "QVDialog_" + depth;

    ITemplateSource? Source => World.GetSystem<ITemplateSource>();

    async Task LoadFadeBackground()
    {
        Log.Info("LoadFadeBackground");
        if (Source is not { } source)
        {
            Log.Error("Failed to load FadeBackground!");
            return;
        }
        var watch = Stopwatch.StartNew();
        var handle = new DialogHandle(source, source.LoadTemplateAsync(FadeBackgroundKey));
        ObjectTemplate? template = await handle.Request;
        if (IsDestroyed)
            return;
        if (template is null)
        {
            Log.Error("Failed to load FadeBackground!");
            handle.Release();
            return;
        }
        SceneObject instance = TemplateLoader.Instantiate(template, World, Transform);
        if (instance.GetComponent<FadeScreen>() is not { } fade)
        {
            Log.Error("FadeBackground not found!");
            instance.Destroy();
            handle.Release();
            return;
        }
        _fadeBackground = fade;
        fade.IsActive = false;
        SetFadeSiblingIndex();
        Log.Info($"#QVDialogManager - FadeBackground loaded in {watch.Elapsed.TotalSeconds:0.000} s");
    }

    protected override void OnDestroy()
    {
        // Nobody is left to show what still waits: its callers hear null, and a load that ends later is let go.
        _tornDown = true;
        OpenRequest? loading = _loadingOpen;
        _loadingOpen = null;
        loading?.Result.TrySetResult(null);
        while (_waitingOpens.TryDequeue(out OpenRequest? waiting))
            waiting.Result.TrySetResult(null);
    }

    /// <summary>An open asked for: it waits while an earlier one loads, then loads its template.</summary>
    sealed class OpenRequest(QVDialogType type, bool useQueue, Action<QVDialog>? initializeCallback, bool timed)
    {
        public QVDialogType Type { get; } = type;
        public bool UseQueue { get; } = useQueue;
        public Action<QVDialog>? InitializeCallback { get; } = initializeCallback;

        /// <summary>Gives up on a load that takes longer than <see cref="RoutineLoadTimeoutSeconds"/>.</summary>
        public bool Timed { get; } = timed;

        public TaskCompletionSource<QVDialog?> Result { get; } = new();
        public DialogHandle? Handle { get; set; }
        public Stopwatch? Watch { get; set; }

        /// <summary>Opened, failed, timed out or dropped: nothing more happens for it.</summary>
        public bool IsOver => Result.Task.IsCompleted;
    }

    OpenRequest Ask(QVDialogType type, bool useQueue, Action<QVDialog>? initializeCallback, bool timed)
    {
        var request = new OpenRequest(type, useQueue, initializeCallback, timed);
        if (_tornDown || IsDestroyed)
        {
            Log.Warning($"#QVDialogManager - Dialog {type} asked for after the dialog manager was destroyed");
            request.Result.SetResult(null);
            return request;
        }
        if (IsOpeningInProgress)
            Log.Info($"#QVDialogManager - Dialog {type} waits for {_waitingOpens.Count + 1} open(s) asked for before it");
        _waitingOpens.Enqueue(request);
        StartWaitingOpens();
        return request;
    }

    /// <summary>Starts the next waiting open while none loads; a load that completes at once lets the next one start in the same call.</summary>
    void StartWaitingOpens()
    {
        if (_startingOpens)
            return;
        _startingOpens = true;
        try
        {
            while (_loadingOpen is null && !_tornDown && _waitingOpens.TryDequeue(out OpenRequest? next))
                StartLoad(next);
        }
        finally
        {
            _startingOpens = false;
        }
    }

    void StartLoad(OpenRequest request)
    {
        if (Source is not { } source)
        {
            Log.Error($"Failed to load dialog of type {request.Type}!");
            request.Result.SetResult(null);
            return;
        }
        _loadingOpen = request;
        request.Watch = Stopwatch.StartNew();
        var handle = new DialogHandle(source, source.LoadTemplateAsync(DialogKey(request.Type)));
        request.Handle = handle;
        handle.Request.Completed += _ => OnLoaded(request);
        if (request.Timed && !request.IsOver)
            StartRoutine(TimeOut(request));
    }

    void OnLoaded(OpenRequest request)
    {
        DialogHandle handle = request.Handle!;
        if (request.IsOver)
        {
            // Timed out or dropped at teardown: nobody waits for this template any more.
            handle.Release();
            return;
        }
        QVDialog? dialog;
        try
        {
            dialog = Loaded(request.Type, handle, request.Watch!, request.UseQueue, request.InitializeCallback);
        }
        catch (Exception e)
        {
            // Most callers do not wait for the task: the failure must reach the log.
            Log.Error($"#QVDialogManager - Opening dialog {request.Type} failed: {e}");
            request.Result.TrySetException(e);
            EndLoad(request);
            return;
        }
        request.Result.TrySetResult(dialog);
        EndLoad(request);
    }

    IEnumerator TimeOut(OpenRequest request)
    {
        float waited = 0f;
        while (!request.IsOver)
        {
            yield return null;
            waited += Clock.DeltaTime;
            if (request.IsOver || waited < RoutineLoadTimeoutSeconds)
                continue;
            Log.Error($"Failed to load dialog of type {request.Type}!");
            request.Handle?.Release();
            request.Result.TrySetResult(null);
            EndLoad(request);
        }
    }

    void EndLoad(OpenRequest request)
    {
        if (_loadingOpen == request)
            _loadingOpen = null;
        StartWaitingOpens();
    }

    QVDialog? Loaded(QVDialogType type, DialogHandle handle, Stopwatch watch, bool useQueue, Action<QVDialog>? initializeCallback)
    {
        if (handle.Result is not { } template)
        {
            Log.Error($"Failed to load dialog of type {type}!");
            handle.Release();
            return null;
        }
        Log.Info($"#QVDialogManager - Dialog {type} loaded in {watch.Elapsed.TotalSeconds:0.000} s");
        return InstantiateDialog(type, template, handle, useQueue, initializeCallback);
    }

    QVDialog? InstantiateDialog(QVDialogType type, ObjectTemplate template, DialogHandle handle, bool useQueue, Action<QVDialog>? initializeCallback)
    {
        Log.Info("InstantiateDialog");
        SceneObject instance = TemplateLoader.Instantiate(template, World, Transform);
        if (instance.GetComponent<QVDialog>() is not { } dialog)
        {
            Log.Error($"#QVDialogManager - The template of dialog {type} was not found: it carries no QVDialog");
            instance.Destroy();
            handle.Release();
            return null;
        }
        dialog.TemplateHandle = handle;
        dialog.InitializeCallback = initializeCallback;
        instance.Transform.LocalScale = System.Numerics.Vector2.One;
        if (dialog.StretchToFit)
            (instance.GetComponent<RectLayout>() ?? instance.AddComponent<RectLayout>()).Stretch();
        instance.SetActive(false);
        if (useQueue)
            QueueDialogue(dialog);
        else
            OpenDialogImmediate(dialog);
        return dialog;
    }

    void QueueDialogue(QVDialog dialog)
    {
        _dialogQueue.Enqueue(dialog);
        if (_shownDialogStack.Count == 0)
            NextDialog();
    }

    void OpenDialogImmediate(QVDialog? dialog)
    {
        if (dialog is null)
            return;
        if (_shownDialogStack.Count == 0)
        {
            QueueDialogue(dialog);
            return;
        }
        OpenDialogue(dialog);
        SetFadeSiblingIndex();
    }

    void OpenDialogue(QVDialog dialog)
    {
        dialog.Object.SetActive(true);
        // On the stack first: a dialog that closes itself while opening takes itself off, not the one below.
        _shownDialogStack.Add(dialog);
        dialog.InitializeCallback?.Invoke(dialog);
        dialog.Open();
        if (GetCurrentDialog() != dialog)
            return;
        s_onDialogOpen.Value?.Invoke(dialog);
        InputManager.Require().RegisterEscapeAction(new InputAction(BackKeyId(_shownDialogStack.Count), () =>
        {
            CloseCurrentDialogBackButton();
            return true;
        }));
    }

    void OpenNextDialog()
    {
        if (_dialogQueue.Count > 0)
        {
            if (_shownDialogStack.Count == 0 && !IsFadeBackgroundActive)
                FadeIn();
            OpenDialogue(_dialogQueue.Dequeue());
            SetFadeSiblingIndex();
        }
        else if (IsFadeBackgroundActive)
        {
            FadeOut();
        }
    }

    void SetFadeSiblingIndex()
    {
        if (_fadeBackground is null)
            return;
        _fadeBackground.Transform.SetAsFirstSibling();
        if (GetCurrentDialog() is not { } current)
            return;
        int index = current.Transform.SiblingIndex;
        if (index >= 1)
            _fadeBackground.Transform.SetSiblingIndex(index - 1);
    }

    void FadeIn() => Fade(true);

    void FadeOut() => Fade(false);

    void Fade(bool fadeIn)
    {
        if (_fadeBackground is null)
            return;
        StopRoutine(_fadeRoutine);
        // Under a dialog the world behind stands still (drawn once, then copied); it moves again as the fade goes.
        if (_fadeBackground.GetComponent<UIImage>() is { } shade)
            shade.HoldsWhatIsBelow = fadeIn;
        if (fadeIn)
            _fadeBackground.IsActive = true;
        else if (!_fadeBackground.IsActive)
            return;
        _fadeRoutine = StartRoutine(fadeIn ? _fadeBackground.GetFadeInAnimation() : _fadeBackground.GetFadeOutAnimation());
    }

    static void Discard(QVDialog dialog)
    {
        dialog.TemplateHandle?.Release();
        dialog.Object.Destroy();
    }
}
