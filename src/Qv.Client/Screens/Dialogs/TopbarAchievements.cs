/*
 * Handles a click on the achievements button as a chain of early exits: no social manager, already
 * authenticated, login turned off, and finally a new sign-in. That sign-in reports back through
 * OnSignInResult, which records the outcome in the settings store and then opens the same screen
 * an authenticated player gets directly. The stored auth state is what lets a later click explain
 * the disabled login instead of starting another one.
 */
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Client.Services;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// The achievements button: opens the achievements screen when the player is signed in to the
/// publisher login, signs in first otherwise, and explains when the player turned the login off.
/// </summary>
public sealed class TopbarAchievements : Component
{
    public const string AuthStateKey = "QV.googleplay.authstate";
    public const int SignedInThroughButton = 3;
    public const string PlatformName = "Jadeport";

    SettingsStore? Settings => World.GetSystem<SettingsStore>();

    public void OnClick()
    {
        Log.Info("#TopbarAchievements");
        AnalyticsController.SendUIFlowEvent("achievements");
        if (SocialPlatformManager.Instance is not { } social)
        {
            ShowLoginFailed();
            return;
        }
        if (social.HasJadeportAuthenticated)
        {
            ShowAchievements();
            return;
        }
        // Without a store or a manager-side login, the state reads as 0 and sign-in starts. The
        // same goes for a stored 3: a player who signed in here before but is not authenticated
        // now signs in again.
        int state = Settings?.GetInt(AuthStateKey) ?? 0;
        if (state is 1 or 2)
        {
            ExplainPlatformDisabled();
            return;
        }
        _ = social.DoSocialPlatformLogin(OnSignInResult);
    }

    /// <summary>What the sign-in started by the button reports.</summary>
    public void OnSignInResult(bool signedIn)
    {
        // The sign-in can finish after the button is destroyed; its result is then dropped, with
        // nothing saved or shown.
        if (Object.IsDestroyed)
            return;
        if (!signedIn)
        {
            ShowLoginFailed();
            return;
        }
        Log.Info("#Auth Social auth successful");
        SettingsStore? settings = Settings;
        settings?.SetInt(AuthStateKey, SignedInThroughButton);
        ShowAchievements();
        string id = SocialPlatformManager.Instance?.LoginInfo?.PlayerID ?? "";
        // Read before the new id overwrites it below, or the comparison would always match.
        string previous = settings?.GetString(SocialPlatformManager.PreviousSocialIdKey) ?? "";
        if (previous != id)
            Log.Info("#Auth Resyncing cloud");
        if (settings != null)
        {
            settings.SetString(SocialPlatformManager.PreviousSocialIdKey, id);
            // One save covers both the auth state and the id.
            settings.Save();
        }
    }

    void ShowAchievements()
    {
        if (GameManager.Require().AchievementManager is { } achievements)
            AchievementsScreen.Open(World, achievements);
    }

    void ExplainPlatformDisabled()
    {
        LocalizationManager? texts = LocalizationManager.Instance;
        // Without a localization manager the raw key is shown.
        string title = texts?.GetFormattedString("platform_disabled", PlatformName, false) ?? "platform_disabled";
        string text = texts?.GetFormattedString("login_to_enable_cloud", PlatformName, false) ?? "login_to_enable_cloud";
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.GenericInfo, false, dialog => (dialog as GenericInfoDialog)?.SetTexts(title, text));
    }

    void ShowLoginFailed()
    {
        // The popup is fetched from and shown by the same handler, preferring one above this
        // button.
        MenuHandler? menus = Object.GetComponentInParent<MenuHandler>() ?? MenuHandler.Instance;
        if (menus?.GetPopup(Popups.Info) is not { } popup)
        {
            Log.Warning("#TopbarAchievements - No popup to say the login failed");
            return;
        }
        popup.Init(UIBuild.Text("sorry"), UIBuild.Text("couldnt_log_into_googleplay_for_achievements"), "", "", "", null, default, popup.Hide, null, -1f);
        menus.ShowPopup(popup, false, false);
    }
}
