/*
 * Drives a whole start-up in a StartupWorld over a temporary folder and checks what GameManager
 * does at the edges of a run. One test seeds the settings as an earlier run would have left them,
 * starts the game, then follows the analytics event, the cleared counters and the counting of the
 * new run. Another starts with the server unreachable and checks the default menu order. The last
 * needs no game and only cuts version strings.
 */
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Tests.Content;
using Qv.Client.Screens.Dialogs;

namespace Qv.Client.Tests.App;

public sealed class LifetimeManagerTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("qv-lifetime-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_start_reports_the_previous_runs_length_and_matches_then_counts_this_run()
    {
        var events = new List<IReadOnlyList<KeyValuePair<string, string>>>();
        // Keeps only the SessionEnded payloads, so Assert.Single below also proves that the event
        // went out exactly once.
        void Record(string id, IReadOnlyList<KeyValuePair<string, string>> payload)
        {
            if (id == "SessionEnded")
                events.Add(payload);
        }
        using var game = new StartupWorld(_folder);
        // The event is static, so the handler is added before the start-up that raises it and
        // removed in the finally block; left in place it would keep recording for later tests.
        AnalyticsController.EventRecorded += Record;
        try
        {
            // The fraction shows that the length is truncated: 12.7 is reported as "12", where
            // rounding would give "13".
            game.Settings.SetFloat(GameManager.SessionLengthKey, 12.7f);
            game.Settings.SetInt("Classic", 2);
            game.Settings.SetInt("Koth", 1);
            game.Settings.SetInt(GameManager.MusicEnabledKey, 0);
            game.RunStartup();
            game.Host.StepSeconds(2.5);

            var payload = Assert.Single(events).ToDictionary(p => p.Key, p => p.Value);
            Assert.Equal("12", payload["Session_duration"]);
            // RaidBoss was never stored and is still reported, as "0".
            Assert.Equal(("2", "1", "0"), (payload["Matches_played_Classic"], payload["Matches_played_Koth"], payload["Matches_played_RaidBoss"]));
            Assert.DoesNotContain("Matches_played_NA", payload.Keys);
            // The match counters are back at zero once reported, so the same matches are not
            // reported again by the next start.
            Assert.Equal((0, 0), (game.Settings.GetInt("Classic"), game.Settings.GetInt("Koth")));
            Assert.Equal(1, PlayerDataManager.Instance!.PlayerData!.statistics!.GetSessionCount());

            // A stored choice is kept; missing ones start switched on.
            Assert.Equal((0, 1, 1), (game.Settings.GetInt(GameManager.MusicEnabledKey), game.Settings.GetInt(GameManager.SoundFXEnabledKey),
                game.Settings.GetInt(GameManager.RandomObjectsEnabledKey)));

            game.Host.StepSeconds(5.5);
            Assert.True(game.Settings.GetFloat(GameManager.SessionLengthKey) > 5f);

            // Entering the match scene counts one match of the selected mode.
            GameManager.Instance!.selectedGameMode = Qv.Client.App.GameMode.Classic;
            // The scene is registered with a builder that makes a single object, so loading it
            // triggers the count without building a real match. Classic was cleared above, hence
            // the expected 1.
            game.Host.World.SceneRegistry.Register("Game", scene => scene.CreateObject("Match stand-in"));
            game.Host.World.LoadScene("Game");
            Assert.Equal(1, game.Settings.GetInt("Classic"));
        }
        finally
        {
            AnalyticsController.EventRecorded -= Record;
        }
    }

    [Fact]
    public void Offline_the_default_menu_order_is_the_arcade_with_classic_one_player_against_the_computer()
    {
        using var game = new StartupWorld(_folder, Qv.Client.App.DeploymentConfig.LocalhostSpecId, unreachable: true);
        // With the server unreachable the start-up stops at this dialog, and its action button has
        // to be pressed before RunStartup can go on.
        game.StepUntil(OfflineDialog.IsOpen, "the connection error dialog");
        ((OfflineDialog)Qv.Client.UI.QVDialogManager.Instance!.GetCurrentDialog()!).OnActionButtonClicked();
        game.RunStartup();
        GameManager manager = GameManager.Instance!;
        // Switched off first, so the true asserted below can only come from SetDefaultMenuOrder.
        Qv.Client.Match.MatchSettings.Instance!.p2AIOn = false;
        manager.SetDefaultMenuOrder();
        Assert.Equal([Qv.Shared.Config.LogicMenuType.Arcade], manager.InitialMenuOrder);
        Assert.Equal(("classic-1p", Qv.Client.App.GameMode.Classic, true), (Qv.Client.Match.MatchSettings.Instance.gameModeName,
            Qv.Client.Match.MatchSettings.Instance.gameMode, Qv.Client.Match.MatchSettings.Instance.p2AIOn));
    }

    /// <summary>
    /// The cut falls one character before the b, whatever that character is. In "3.14.2.b77" the b
    /// is at index 7, so six characters remain and the dot goes too; in "1.0b" it is at index 3, so
    /// the 0 is lost and "1." remains. Without a b the text is unchanged.
    /// </summary>
    [Theory]
    [InlineData("3.14.2", "3.14.2")]
    [InlineData("3.14.2.b77", "3.14.2")]
    [InlineData("1.0b", "1.")]
    public void The_version_without_its_build_number_is_cut_before_the_character_preceding_b(string version, string expected) =>
        Assert.Equal(expected, GameManager.WithoutBuildNumber(version));
}
