using System.Numerics;
using Qv.Client.App;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.Dialogs;

/// <summary>The terms of service inside a screen: a link to read them and a button that accepts them.</summary>
public sealed class TermsOfService : Component
{
    public bool Accepted;

    /// <summary>Opens an address; the system browser by default.</summary>
    public Action<string> OpenUrl { get; set; } = HelperMethods.OpenUrl;

    public void OnLinkButtonPressed() => OpenUrl(TermsOfServiceNative.TermsUrl);

    public void OnAcceptButtonPressed()
    {
        Accepted = true;
        Object.SetActive(false);
    }
}

/// <summary>
/// The terms question start-up waits for, in our confirmation dialog: accepting ends the wait and gives
/// ad consent; the other button opens the terms and asks again a frame later.
/// </summary>
public sealed class TermsOfServiceNative
{
    public const int SortOrder = 26000;

    readonly World _world;
    ConfirmationDialog? _dialog;

    public TermsOfServiceNative(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public bool Accepted;

    /// <summary>Opens an address; the system browser by default.</summary>
    public Action<string> OpenUrl { get; set; } = HelperMethods.OpenUrl;

    /// <summary>The configuration's terms address; empty until the game config is known.</summary>
    public static string TermsUrl => UserStateManager.TryGetPlayer(out Qv.Shared.Model.PlayerModel? player) ? player.GameConfig.GeneralSettings.TermsOfServiceUrl ?? "" : "";

    /// <summary>The dialog on screen, once <see cref="Show"/> has run.</summary>
    public ConfirmationDialog? Dialog => _dialog;

    public void Show()
    {
        _dialog ??= Build(_world);
        _dialog.ShowConfirmationPopup(Text("CONSENT_NATIVE_TITLE"), Text("CONSENT_NATIVE_DESC"),
            yes =>
            {
                if (yes)
                    OnAcceptButtonPressed();
                else
                    PrivacyPolicyAndAskAgain();
            },
            "CONSENT_NATIVE_YES", "CONSENT_NATIVE_TERMS", ConfirmationButtonStyle.Default, ConfirmationButtonStyle.Default);
        // Without an address to read the terms at, the read button would do nothing: only accepting is offered.
        bool canRead = HelperMethods.IsWebAddress(TermsUrl);
        _dialog._noButton?.Object.SetActive(canRead);
        if (_dialog._yesButton?.Object.GetComponent<RectLayout>() is { } yes)
        {
            _acceptX ??= yes.AnchoredPosition.X;
            yes.AnchoredPosition = new Vector2(canRead ? _acceptX.Value : 0f, yes.AnchoredPosition.Y);
        }
        // A question the game cannot go on without has no cancel: the back key leaves it up.
        if (InputManager.Instance is { } input && input.TopEscapeActionId != EscapeActionId)
            input.RegisterEscapeAction(new InputAction(EscapeActionId, () => false));
    }

    /// <summary>The back key's entry while the question is up.</summary>
    public const string EscapeActionId = "terms_of_service";

    // Where the confirmation window puts its yes button beside the other one.
    float? _acceptX;

    public void OnAcceptButtonPressed()
    {
        Accepted = true;
        InputManager.Instance?.UnregisterEscapeAction(EscapeActionId);
        PlayerDataManager.Require().ConsentAds(true, true);
        if (_dialog is { Object.IsDestroyed: false })
            _dialog.Object.Destroy();
        _dialog = null;
    }

    /// <summary>Opens the terms and asks again a frame later; the start-up wait goes on meanwhile.</summary>
    public void PrivacyPolicyAndAskAgain() => _ = AskAgain();

    public void OnLinkButtonPressed() => OpenUrl(TermsUrl);

    async Task AskAgain()
    {
        try
        {
            OnLinkButtonPressed();
            await NextFrame();
            Show();
        }
        catch (Exception e)
        {
            Log.Error("#TermsOfServiceNative - Asking again failed: " + e);
        }
    }

    // Work posted while the main thread pumps runs a frame later; the second post lands in the next frame.
    Task NextFrame()
    {
        var frame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _world.MainThread.Post(_ => _world.MainThread.Post(_ => frame.SetResult(), null), null);
        return frame.Task;
    }

    static ConfirmationDialog Build(World world) => ConfirmationDialog.Build(world, "Terms Of Service", SortOrder);
}
