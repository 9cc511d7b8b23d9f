/*
 * Checks the window that lists the traits recommended by the running battle event. RunningEvent
 * edits an event and its themes in the player's configuration so that the event is active now, and
 * leaves an undo step for every edit in _restore, which Dispose runs. A test calls it first, then
 * builds and opens the window and compares its rows through Shown. The last test reaches the same
 * window through the button in the battle lobby.
 */
using Qv.Client.Content;
using Qv.Client.Garage;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Modes;
using Qv.Engine.Scenes;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Garage;

public sealed class TraitInfoWindowTests : IDisposable
{
    readonly ClassicWorld _world = new();
    /// <summary>
    /// Undo steps for the configuration records that RunningEvent edits in place.
    /// </summary>
    readonly List<Action> _restore = [];
    readonly SceneObject _canvas;

    public TraitInfoWindowTests()
    {
        GarageLobby.Open(_world);
        _canvas = GarageLobby.Canvas(_world);
    }

    public void Dispose()
    {
        // The records are put back before the world goes, also after a failed assertion. The steps
        // run in the order they were added, which gives the first values back as long as a test
        // calls RunningEvent once.
        foreach (Action restore in _restore)
            restore();
        _world.Dispose();
    }

    PlayerModel Player => _world.Player;

    // The running event, made to run now and to show the theme rows the test gives.
    LogicBattleEventInfo RunningEvent(long refreshMs, params List<int>[] themeTraits)
    {
        LogicBattleEventInfo active = Player.GameConfig.BattleEventInfos.Values.First();
        (MetaTime start, MetaTime end, MetaDuration refresh) = (active.StartTime, active.EndTime, active.RefreshDuration);
        _restore.Add(() => (active.StartTime, active.EndTime, active.RefreshDuration) = (start, end, refresh));
        // Started one second ago and ends 86,400,000 ms, one day, from now, so the player's
        // current time lies well inside the event.
        active.StartTime = Player.CurrentTime - MetaDuration.FromMilliseconds(1_000);
        active.EndTime = Player.CurrentTime + MetaDuration.FromMilliseconds(86_400_000);
        active.RefreshDuration = MetaDuration.FromMilliseconds(refreshMs);
        for (int i = 0; i < themeTraits.Length; i++)
        {
            // Row i goes to the event's theme i, so a test may pass no more rows than the event
            // has themes; themes without a row keep their configured traits.
            LogicBattleThemeInfo theme = Player.GameConfig.BattleThemeInfos[active.BattleThemes[i]];
            // Declared inside the loop, so each undo step captures its own theme and list.
            List<int> was = theme.RecommendedTraitIds;
            _restore.Add(() => theme.RecommendedTraitIds = was);
            theme.RecommendedTraitIds = themeTraits[i];
        }
        // Makes sure the player model picks this very event; otherwise a wrong setup would look
        // like a fault in the window.
        Assert.Same(active, Player.Events.GetActiveBattleArenaEvent(Player));
        return active;
    }

    /// <summary>
    /// One flag per row, in row order, taken from whether the row's content is active.
    /// </summary>
    static bool[] Shown(TraitInfoWindow window) => window._traitEntries.Select(entry => entry._contentParent!.ActiveSelf).ToArray();

    [Fact]
    public void Recommended_traits_fill_the_rows_and_a_trait_without_a_record_logs_and_stays_hidden()
    {
        // More traits than rows; None (30) has no record in the trait table.
        RunningEvent(86_400_000, [(int)CarTraits.Lightweight, (int)CarTraits.None, (int)CarTraits.Heavyweight, (int)CarTraits.Offroader, (int)CarTraits.Knockback]);
        TraitInfoWindow window = TraitInfoWindow.Build(_canvas);
        using var log = new LogCapture();

        window.OpenTraitInfoWindow();

        // Five traits meet four rows. None keeps its place as an empty second row, the traits
        // after it do not move up, and Knockback, the fifth, is left out.
        Assert.Equal([true, false, true, true], Shown(window));
        Assert.Equal(CarTraits.Lightweight, window._traitEntries[0].Shown!.carTrait);
        Assert.Equal(CarTraits.Offroader, window._traitEntries[3].Shown!.carTrait);
        Assert.Contains(log.Errors, line => line.Contains("trait info not found for None", StringComparison.Ordinal));
        Assert.False(window._noEventText!.Object.ActiveSelf);
        // One name per available battle theme, each with its icon.
        int themes = ResourceManagerMono.Instance!.BattleArenaThemes.Count;
        // The icons in use are limited by the number of icon slots, while the names are not.
        Assert.Equal(Math.Min(themes, window._themeIcons.Count), window._themeIcons.Count(icon => icon.Object.ActiveSelf));
        // Every name ends its line, so the line breaks count the themes.
        Assert.Equal(themes, window._themeName!.Text.Count(c => c == '\n'));
    }

    [Fact]
    public void An_event_without_rotation_shows_its_first_theme_and_fewer_traits_hide_the_other_rows()
    {
        // A refresh time of 0 means no rotation, so the single trait of the first theme shows and
        // the two of the second must not.
        RunningEvent(0, [(int)CarTraits.Heavyweight], [(int)CarTraits.Lightweight, (int)CarTraits.Offroader]);
        TraitInfoWindow window = TraitInfoWindow.Build(_canvas);

        window.OpenTraitInfoWindow();

        Assert.Equal([true, false, false, false], Shown(window));
        Assert.Equal(CarTraits.Heavyweight, window._traitEntries[0].Shown!.carTrait);
    }

    [Fact]
    public void Without_a_running_event_no_row_shows_and_the_window_says_so()
    {
        LogicBattleEventInfo active = RunningEvent(0);
        // The end is moved into the past only after RunningEvent has checked that the event is
        // active. The undo step was stored earlier and restores this change too.
        active.EndTime = Player.CurrentTime - MetaDuration.FromMilliseconds(10);
        TraitInfoWindow window = TraitInfoWindow.Build(_canvas);

        window.OpenTraitInfoWindow();

        Assert.All(Shown(window), Assert.False);
        Assert.True(window._noEventText!.Object.ActiveSelf);
        window.CloseWindow();
        // Closing is not immediate, so the world is stepped until the window reports itself
        // closed.
        Assert.True(_world.StepUntilLoaded(() => !window.IsOpen), "the window stays open");
    }

    [Fact]
    public void The_battle_lobby_trait_tip_opens_the_window()
    {
        RunningEvent(0, [(int)CarTraits.Offroader]);
        Qv.Client.UI.AsyncMenuHandler.Instance!.OpenMenu(LogicMenuType.BattleArena, null);
        // Both conditions are needed: the new menu has to be current and its transition over
        // before its button is used.
        Assert.True(_world.StepUntilLoaded(() => Qv.Client.UI.AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: Qv.Client.Screens.Battle.BattleModeMenu }), "no lobby");
        var lobby = (Qv.Client.Screens.Battle.BattleModeMenu)Qv.Client.UI.AsyncMenuHandler.Instance!.CurrentMenu!;

        // Clicks the button itself, so its connection to the window is tested as well as the
        // window.
        lobby.Object.Transform.Find("TraitTip")!.Object.GetComponent<Qv.Engine.UI.Button>()!.Click();

        Assert.True(lobby.traitInfoWindow!.IsOpen);
        Assert.Equal(CarTraits.Offroader, lobby.traitInfoWindow._traitEntries[0].Shown!.carTrait);
    }
}
