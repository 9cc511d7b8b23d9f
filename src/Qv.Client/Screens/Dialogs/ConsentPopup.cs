using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;
using Qv.Client.Services;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// Asks a player in Europe who has not been asked yet whether ads may be chosen for them. Anyone else
/// never sees it: the popup hides itself as soon as it is made.
/// </summary>
public sealed class ConsentPopup : Component
{
    public const string EscapeActionId = "consent_popup";
    public const int SortOrder = 25100;

    /// <summary>Opens the popup over the current screen; it stays hidden unless the player must be asked.</summary>
    public static ConsentPopup Open(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject root = world.CreateObject("Consent Popup");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        Build(root);
        return root.AddComponent<ConsentPopup>();
    }

    /// <summary>
    /// Asks through the menu handler's consent template, next in its queue, or over the screen where
    /// there is no handler. Either stays away unless the player must be asked.
    /// </summary>
    public static void Ask(World world, MenuHandler? handler)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (handler is null)
        {
            Open(world);
            return;
        }
        if (handler.GetPopup(Popups.consentPopup) is not { } popup)
            return;
        string title = Qv.Client.Localization.LocalizationManager.Instance?.GetString("get_better_ads") ?? "get_better_ads";
        // The template's own buttons answer; the popup's two are given nothing to do.
        popup.Init(title, "", "", "", "", null, Vector2.Zero, () => { }, () => { }, -1f);
        if (popup.GetComponent<RectLayout>() is { } rect)
            rect.SizeDelta = Vector2.Zero;
        handler.ShowPopup(popup, false, true);
    }

    /// <summary>Whether the player is one the popup asks.</summary>
    public static bool ShouldAsk() =>
        UserStateManager.TryGetPlayer(out PlayerModel? player) && player.InApps.AdConsentStatus == LogicAdConsent.NotAsked && DataCollectionSettings.IsUserEUCitizen();

    bool _wired;
    bool _askChecked;

    // The menu handler's consent templates carry this component; their queue shows and dismisses them.
    Popup? QueuedPopup => GetComponent<Popup>();

    protected override void OnCreate()
    {
        if (QueuedPopup is not null)
            return;
        if (!ShouldAsk())
        {
            Object.SetActive(false);
            return;
        }
        // Either answer is needed, so the back key does nothing here rather than ask to quit beneath it.
        InputManager.Require().RegisterEscapeAction(new InputAction(EscapeActionId, () => true));
    }

    protected override void OnEnable()
    {
        if (QueuedPopup is not { } popup)
            return;
        // A template's buttons are its children; they are bound once, when it first shows.
        if (!_wired)
        {
            _wired = true;
            Bind("Yes", () => Consent(true));
            Bind("No", () => Consent(false));
            Bind("Privacy", OpenPrivacyPolicy);
        }
        _askChecked = false;
    }

    // Checked a frame after showing: a popup that hides while the queue is showing it would stall the queue.
    protected override void Update()
    {
        if (_askChecked || QueuedPopup is not { } popup)
            return;
        _askChecked = true;
        if (!ShouldAsk())
            popup.Hide();
    }

    void Bind(string name, Action onClick)
    {
        if (Transform.Find("Window/" + name)?.Object.GetComponent<Button>() is { } button)
            button.Clicked += onClick;
        else
            Log.Error($"#ConsentPopup - The template has no {name} button");
    }

    public void OpenPrivacyPolicy() => GameManager.OpenPrivacyPolicy();

    public void Consent(bool value)
    {
        PlayerDataManager.Require().ConsentAds(value, false);
        Hide();
    }

    public void Hide()
    {
        if (QueuedPopup is { } popup)
        {
            popup.Hide();
            return;
        }
        InputManager.Instance?.UnregisterEscapeAction(EscapeActionId);
        Object.SetActive(false);
        Object.Destroy();
    }

    protected override void OnDestroy() => InputManager.Instance?.UnregisterEscapeAction(EscapeActionId);

    static void Build(SceneObject root)
    {
        SceneObject backdrop = Fill(root, "Backdrop");
        Image(backdrop, null, Color.Black.WithAlpha(0.6f), raycast: true);
        SceneObject frame = Node(backdrop, "Frame", new Vector2(0.5f, 0.5f), new Vector2(680f, 460f));
        Image(frame, Panel(Color.White, 26f, Ink), Color.White, raycast: true);
        Label(frame, "Title", Text("get_better_ads"), 36f, Ink, new Vector2(620f, 56f), new Vector2(0f, 180f));
        UIText body = Label(frame, "Description", Text("consent_popup_desc"), 24f, Color.Parse("#37474F"), new Vector2(600f, 150f), new Vector2(0f, 60f));
        body.WordWrap = true;
        TextButton(frame, "Privacy", "privacy_policy_title", new Vector2(0.5f, 0.5f), new Vector2(300f, 48f), new Vector2(0f, -50f),
            Color.Parse("#E3F2FD"), Color.Parse("#90CAF9"), Ink, () => root.GetComponent<ConsentPopup>()?.OpenPrivacyPolicy(), 20f);
        TextButton(frame, "Yes", "consent_yes", new Vector2(0.5f, 0f), new Vector2(260f, 64f), new Vector2(145f, 56f),
            Color.Parse("#A5D6A7"), Color.Parse("#43A047"), Ink, () => root.GetComponent<ConsentPopup>()?.Consent(true), 26f);
        TextButton(frame, "No", "consent_no", new Vector2(0.5f, 0f), new Vector2(260f, 64f), new Vector2(-145f, 56f),
            Color.Parse("#CFD8DC"), Color.Parse("#90A4AE"), Ink, () => root.GetComponent<ConsentPopup>()?.Consent(false), 26f);
    }
}
