using Qv.Client.App;
using Qv.Client.Screens.CarPartPools;
using Qv.Client.Social;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Screens.Sidebar;

/// <summary>
/// Offers the player survey at the first menu load of an app run, when the configuration runs a
/// survey and the player model allows another prompt; each offer is counted in the model.
/// </summary>
public sealed class Sidebar12Traits : SidebarElement
{
    static readonly StateSlot<bool> s_shown = new();

#if DEBUG
    static readonly bool s_debugBuild = true;
#else
    static readonly bool s_debugBuild = false;
#endif

    /// <summary>Set once the offer has been attempted in this run, whatever came of it.</summary>
    public static bool Shown
    {
        get => s_shown.Value;
        set => s_shown.Value = value;
    }

    public override void OnMenuLoaded(LogicMenuType menu)
    {
        Helper12Traits.Instance?.LaunchWaiting();
        if (Shown)
            return;
        Shown = true;
        UserStateManager? users = UserStateManager.Instance;
        PlayerModel? player = users?.PlayerModel;
        LogicGeneralSettings? settings = player?.GameConfig.GeneralSettings;
        bool tutorial = player?.Tutorial.IsTutorialRunning() ?? false;
        if (users == null || player == null || tutorial || settings is not { Survey12Traits: true } || CarPartPoolsButton.FirstActivationRunning)
        {
            if (s_debugBuild)
            {
                if (settings is { Survey12Traits: false })
                    Log.Info("Survey showing failed: Remote Turned Off");
                Log.Info(users == null || player == null ? "Survey showing failed: User State Manager NULL"
                    : tutorial ? "Survey showing failed: Tutorial is running"
                    : CarPartPoolsButton.FirstActivationRunning ? "Survey showing failed: CarPartsPool first activation running" : "Survey showing failed");
            }
            return;
        }
        if (GameManager.Instance is not { HasInternetConnection: true })
        {
            if (s_debugBuild)
                Log.Info("Survey showing failed: Was Offline");
            return;
        }
        var ask = new PlayerAskSurvey();
        if (!users.DryExecuteAction(ask))
        {
            if (s_debugBuild)
                LogWhyNot(player, settings);
            return;
        }
        users.ExecuteAction(ask);
        ShowSurveyPopup();
    }

    /// <summary>Queues the survey popup: its first button opens the survey, its second dismisses it; its texts are the template's.</summary>
    public static Popup? ShowSurveyPopup()
    {
        if (MenuHandler.Instance is not { } menus || menus.GetPopup(Popups.SurveyPopup) is not { } popup)
            return null;
        popup.Init("", "", "", "", "", null, System.Numerics.Vector2.Zero, () =>
        {
            Helper12Traits.Require().OpenSurvey();
            popup.Hide();
        }, () =>
        {
            _ = Helper12Traits.SurveyDismissed();
            popup.Hide();
        }, -1f);
        menus.ShowPopup(popup, false, false);
        return popup;
    }

    static void LogWhyNot(PlayerModel player, LogicGeneralSettings settings)
    {
        string id = settings.Survey12TraitsId ?? "";
        if (player.Social.SurveyRewardsGiven?.Contains(id) == true)
            Log.Info("Survey showing Failed: Reward already given");
        if ((player.CurrentTime - player.Stats.CreatedAt).Milliseconds / 86_400_000.0 <= settings.TwelveTraitsSurveyStartPromt)
            Log.Info("Survey showing Failed: Not enough time passed");
        if (player.Social.SurveysAsked?.TryGetValue(id, out int asked) == true && asked > settings.TwelveTraitsSurveyTryPromt)
            Log.Info("Survey showing Failed: Asked too many times");
    }
}
