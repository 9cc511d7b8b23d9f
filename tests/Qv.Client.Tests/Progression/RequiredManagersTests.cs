/*
 * Runs UI components in a headless world that has no session and no managers, and checks the two
 * ways they cope with that. The Taps table pairs each player action with the manager it depends
 * on; TapNames feeds its keys to the theory, which runs the action and reads the exception's
 * message. The other test steps frames over display widgets and expects empty values instead of an
 * exception. xUnit builds a new instance for each case, so no case sees objects another one left
 * in its host.
 */
using Qv.Client.Garage;
using Qv.Client.Progression;
using Qv.Client.Social;
using Qv.Client.Social.Leaderboards;
using Qv.Client.Tutorial;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Progression;

/// <summary>
/// The screens' taps in a world whose managers were never made: a tap, a claim or a save says which
/// manager is missing instead of doing nothing, while a widget that only shows the player keeps its
/// empty look and runs on.
/// </summary>
public sealed class RequiredManagersTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    /// <summary>
    /// Runs once, before the first instance makes its host, and covers the whole assembly that
    /// holds QuestEntry.
    /// </summary>
    static RequiredManagersTests() => ComponentTypes.RegisterAssembly(typeof(QuestEntry).Assembly);

    public void Dispose() => _host.Dispose();

    Scene Scene => _host.World.ActiveScene;

    // Each tap and the manager its work is lost without.
    static readonly Dictionary<string, (Action<Scene> Tap, string Manager)> Taps = new()
    {
        ["pass info button"] = (scene => scene.CreateObject("Info").AddComponent<BattlePassInfoButton>().OpenInfoDialog(), "QVDialogManager"),
        ["quest info button"] = (_ => QuestsInfoDialog.OpenInfo(), "QVDialogManager"),
        ["subscription renewal badge"] = (_ => BattlePassProPassStateUI.OpenBattlePassSubscripionRenewalDialog(), "QVDialogManager"),
        ["terms link of the pro pass"] = (_ => Assert.NotNull(BattlePassProInfoDialog.TermsUrl), "UserStateManager"),
        ["quest claim"] = (scene => QuestEntry.Create(scene.CreateObject("List"), "Quest", default).Claim(), "UserStateManager"),
        ["pass reward claim"] = (scene => BattlePassRewardSlot.Create(scene.CreateObject("Road"), "Slot", default, 110f).OnClaimButtonPressed(), "UserStateManager"),
        ["helmet choice"] = (scene => HelmetSelectionController.Build(scene.CreateObject("Profile")).SelectHelmet(), "UserStateManager"),
        ["change mode button"] = (scene => ModeSelectionButton.Build(scene.CreateObject("Lobby"), LogicGameMode.BattleArena, default, default)
            .OnDefaultMenuButtonOnClick(), "AsyncMenuHandler"),
        ["leaderboard event reward claim"] = (scene => scene.CreateObject("Dialog").AddComponent<LeaderboardEventRewardDialog>().OnClickClaim(), "UserStateManager"),
        ["car switched save"] = (_ => BattleTutorial.CarSwitched(), "PlayerDataManager"),
    };

    /// <summary>
    /// The keys become the test cases, so a new entry in Taps is tested without further code.
    /// </summary>
    public static TheoryData<string> TapNames => new(Taps.Keys);

    [Theory]
    [MemberData(nameof(TapNames))]
    public void A_tap_without_its_manager_names_the_missing_manager(string name)
    {
        (Action<Scene> tap, string manager) = Taps[name];
        _host.StepFrame();

        // The lambda builds its objects as well as tapping them, so an exception from either step
        // lands here; the message check below ties it to the expected manager.
        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => tap(Scene));

        Assert.StartsWith("#" + manager + " - No " + manager + " is running", error.Message);
    }

    [Fact]
    public void Widgets_that_only_show_the_player_run_without_a_session()
    {
        SceneObject labelObject = Scene.CreateObject("Name");
        UIText nameText = labelObject.AddComponent<UIText>();
        // A leftover value, so that the empty text asserted below proves the label cleared it
        // rather than never touching it.
        nameText.Text = "stale";
        labelObject.AddComponent<PlayerNameLabel>();
        QuestLobbyButton quests = Scene.CreateObject("Quests").AddComponent<QuestLobbyButton>();
        BattlePassProPassStateUI proPass = BattlePassProPassStateUI.Build(Scene.CreateObject("Lobby"), default);
        LeaderboardLobbyButton leaderboard = Scene.CreateObject("Leaderboard").AddComponent<LeaderboardLobbyButton>();

        _host.StepFrames(5);
        // Called by hand after the frames, so the direct refreshes are shown to cope without a
        // session too.
        leaderboard.Refresh();
        proPass.RefreshTimer();

        Assert.Equal("", nameText.Text);
        // The quest button waits for a model rather than deciding without one.
        Assert.True(quests.Object.ActiveSelf);
        Assert.Null(proPass.ShownState);
        Assert.Equal("", proPass.ExpiryText);
        Assert.False(leaderboard.IsLit);
    }
}
