/*
 * Plays experience gains on the sidebar's battle pass bar, directly through the panel's routines
 * and through RewardVisualizer, which starts them after a menu refresh. A gain is the difference
 * between the player model's experience, written by SetExperience, and the static
 * CachedBattlePassExperience, which the panel moves forward as a leg ends. PanelShowing therefore
 * comes first, to make the two equal, and a later SetExperience opens the gain. Time passes as the
 * host is stepped, so checks between steps catch the routine midway.
 */
using Qv.Client.App;
using Qv.Client.Tests.Content;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Rendering;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.UI;

/// <summary>
/// The sidebar's player panel and the reward visualizer on the shipped first season, its rewards
/// moved to 100, 200, 300, 400 and 500 (and a repeating row at 600), stepped on the headless clock.
/// </summary>
public sealed class SidebarPlayerTests : IDisposable
{
    readonly Managers _managers = new();
    readonly SharedGameConfig _config;
    readonly PlayerModel _player;
    readonly LogicBattlePassSeason _season;
    /// <summary>
    /// The folder name is unique to the test instance, so runs side by side do not share saved
    /// settings.
    /// </summary>
    readonly string _settingsFolder = Path.Combine(Path.GetTempPath(), "qv-season-" + Guid.NewGuid().ToString("N"));

    public SidebarPlayerTests()
    {
        _player = ShippedPlayer.Create(out _config, loggedIn: true);
        Assert.True(_player.InApps.TryGetActiveBattlePassSeason(_player, out LogicBattlePassSeason? season));
        _season = season;
        // This is the config's own list, so the changes below reach the panel; the check at the
        // end fetches it again to prove that.
        List<LogicBattlePassReward> rows = _config.GetBattlePassRewards(season.SeasonId);
        // Taken before the cut, to lend its free rewards to the two added rows.
        LogicBattlePassReward template = rows[^1];
        // The cases below play on a road of five rows, made from the season's first five.
        if (rows.Count > 5)
            rows.RemoveRange(5, rows.Count - 5);
        for (int i = 0; i < rows.Count; i++)
        {
            // Rows 0 to 4 land on 0, 100, 200, 300 and 400.
            rows[i].ExperienceRequirement = 100 * i;
            rows[i].IsRepeating = false;
        }
        // Two more rows, the last repeating, in the season's sorted list itself.
        foreach ((int requirement, string id) in new[] { (500, "test_500"), (600, "test_repeat") })
        {
            rows.Add(new LogicBattlePassReward
            {
                SeasonId = season.SeasonId,
                ExperienceRequirement = requirement,
                FreeRewards = template.FreeRewards,
                FreeRewardIds = [LogicBattlePassRewardId.FromString(id)!],
                IsRepeating = requirement == 600,
            });
        }
        Assert.Equal([0, 100, 200, 300, 400, 500, 600], _config.GetBattlePassRewards(season.SeasonId).Select(r => r.ExperienceRequirement));
        _managers.Add<UserStateManager>().PlayerModel = _player;
        // A level of the pass is announced in a dialog, as in the game.
        _managers.Add<Qv.Client.UI.QVDialogManager>();
    }

    public void Dispose()
    {
        _managers.Dispose();
        // Just the new-season test opens a settings store there, so the folder is often missing.
        if (Directory.Exists(_settingsFolder))
            TestFolders.Delete(_settingsFolder);
    }

    /// <summary>
    /// Changes the model alone; the panel's cache keeps its old value until a refresh or a finished
    /// leg moves it.
    /// </summary>
    void SetExperience(int experience) => _player.InApps.GetOrCreateBattlePassState(_season.SeasonId!).Experience = experience;

    // A panel that last showed the given experience.
    SidebarPlayer PanelShowing(int experience)
    {
        SetExperience(experience);
        SidebarPlayer panel = _managers.Add<SidebarPlayer>();
        // The first start also runs the new-season redraw.
        _managers.Host.StepSeconds(0.1);
        // Reading the model instead of the cache brings the cache up to it, so that a later
        // SetExperience counts as a gain from here.
        panel.RefreshBattlePass(useCachedValues: false, overrideChecks: true, leavingScene: true);
        Assert.Equal(experience, SidebarPlayer.CachedBattlePassExperience);
        return panel;
    }

    [Fact]
    public void A_gain_from_150_to_420_fills_to_each_reward_passed_with_a_pause_after_each_then_the_rest()
    {
        SidebarPlayer panel = PanelShowing(150);
        Assert.Equal("50/100", panel.BattlePassText);
        SetExperience(420);
        panel.StartRoutine(panel.BattlePassExperienceGainedRoutine());
        _managers.Host.StepFrames(1);

        Assert.True(panel.IsBattlePassRunning);
        // The gain is 420 - 150 = 270, and a third of it goes into each burst.
        Assert.Equal([new ParticleBurst(0f, 90), new ParticleBurst(0.1f, 90), new ParticleBurst(0.2f, 90)], panel.LastBattlePassBursts);
        // One second for the particles, a second to fill 150..200, just over a second's pause.
        _managers.Host.StepSeconds(1.5);
        Assert.Equal(150, SidebarPlayer.CachedBattlePassExperience);
        // Half a second into the fill, at half a bar a second: 0.5 + 0.25 = 0.75.
        Assert.InRange(panel.BattlePassFill, 0.6f, 0.95f);
        _managers.Host.StepSeconds(1.8);
        Assert.Equal(200, SidebarPlayer.CachedBattlePassExperience);
        // Each full step: two seconds of filling, then the pause.
        _managers.Host.StepSeconds(3.1);
        Assert.Equal(300, SidebarPlayer.CachedBattlePassExperience);
        _managers.Host.StepSeconds(3.1);
        Assert.Equal(400, SidebarPlayer.CachedBattlePassExperience);
        Assert.True(panel.IsBattlePassRunning);
        // The last leg, 400..420 of the 400..500 step, takes 0.4 s.
        _managers.Host.StepSeconds(0.6);
        Assert.False(panel.IsBattlePassRunning);
        Assert.Equal(420, SidebarPlayer.CachedBattlePassExperience);
        Assert.Equal("20/100", panel.BattlePassText);
        Assert.Equal(0.2f, panel.BattlePassFill, 3);
        // Three rewards were passed, at 200, 300 and 400, yet one dialog opens for the whole gain.
        Assert.Equal(1, panel.LevelUpsOpened);
    }

    [Theory]
    [InlineData(152, 0)]
    [InlineData(160, 3)]
    public void Battle_pass_particles_burst_a_third_of_the_gain_three_times(int experience, int perBurst)
    {
        // The third is rounded down: a gain of 2 gives 0 a burst and a gain of 10 gives 3. Bursts
        // of zero are still listed.
        SidebarPlayer panel = PanelShowing(150);
        SidebarPlayer.NextBattlePassExperiencePosition = new System.Numerics.Vector2(40f, -30f);
        SetExperience(experience);
        panel.StartRoutine(panel.BattlePassExperienceGainedRoutine());
        _managers.Host.StepFrames(1);
        Assert.Equal([new ParticleBurst(0f, perBurst), new ParticleBurst(0.1f, perBurst), new ParticleBurst(0.2f, perBurst)], panel.LastBattlePassBursts);
        Assert.Equal(new System.Numerics.Vector2(40f, -30f), panel.LastParticleStart);
        // The start position is used up by the gain, so the next one does not fly from an old
        // place.
        Assert.Null(SidebarPlayer.NextBattlePassExperiencePosition);
    }

    [Fact]
    public void Battle_pass_particles_fly_from_where_they_were_earned_into_the_battle_pass_button()
    {
        SidebarPlayer panel = PanelShowing(150);
        var start = new System.Numerics.Vector2(-300f, -200f);
        SidebarPlayer.NextBattlePassExperiencePosition = start;
        SetExperience(180);
        panel.StartRoutine(panel.BattlePassExperienceGainedRoutine());
        var attractions = new List<Qv.Client.UI.Particles.ParticleAttraction>();
        panel.Object.GetComponentsInChildren(attractions);
        Qv.Client.UI.Particles.ParticleAttraction attraction = Assert.Single(attractions);
        Qv.Engine.Rendering.ParticleSystem emitter = attraction.GetComponent<Qv.Engine.Rendering.ParticleSystem>()!;
        var button = attraction.target!.Object.GetComponent<Qv.Engine.UI.RectLayout>()!;
        // Particle positions are measured from the emitter's start, so the button's centre is
        // brought into the same terms.
        System.Numerics.Vector2 centre = Qv.Client.UI.Particles.UiWorldPoint.CentreOf(button) - start;
        _managers.Host.StepFrames(3);
        // Room for more than the 30 points gained; entries past the returned count hold no
        // particle, hence Take(count) below.
        var particles = new Qv.Engine.Rendering.ParticleState[64];
        int count = emitter.GetParticles(particles);
        Assert.True(count > 0, "no particles");
        float first = particles.Take(count).Min(p => System.Numerics.Vector2.Distance(p.Position, centre));
        _managers.Host.StepSeconds(0.4);
        count = emitter.GetParticles(particles);
        // No particle left is taken as arrival, at distance 0.
        float later = count == 0 ? 0f : particles.Take(count).Min(p => System.Numerics.Vector2.Distance(p.Position, centre));
        Assert.True(later < first - 20f, $"the particles came no nearer the button ({first} then {later})");
    }

    [Theory]
    [InlineData(150)]
    [InlineData(90)]
    public void No_gain_or_a_loss_plays_nothing_and_leaves_the_cache(int experience)
    {
        SidebarPlayer panel = PanelShowing(150);
        SetExperience(experience);
        panel.StartRoutine(panel.BattlePassExperienceGainedRoutine());
        _managers.Host.StepSeconds(0.5);
        Assert.False(panel.IsBattlePassRunning);
        Assert.Empty(panel.LastBattlePassBursts);
        // After the loss the model says 90 and the cache still 150: the routine does not pull it
        // down.
        Assert.Equal(150, SidebarPlayer.CachedBattlePassExperience);
    }

    [Fact]
    public void A_bar_fill_counts_at_half_a_bar_per_second_of_frame_time()
    {
        SidebarPlayer panel = PanelShowing(120);
        // The arguments are the counts to fill from and to, then the bounds of the step the bar
        // stands for.
        panel.StartRoutine(panel.BattlePassBarFillRoutine(120, 180, 100, 200));
        _managers.Host.StepFrames(1);
        // The count is the start plus the bar's share of the gain, 120 + floor(0.2 * 60) = 132,
        // shown as 32 of the step.
        Assert.Equal("32/100", panel.BattlePassText);
        // 0.2 to 0.8 of the bar: 1.2 seconds.
        _managers.Host.StepSeconds(1.1);
        Assert.NotEqual("80/100", panel.BattlePassText);
        _managers.Host.StepSeconds(0.2);
        Assert.Equal("80/100", panel.BattlePassText);
        Assert.Equal(0.8f, panel.BattlePassFill, 3);

        // From a quarter to full: 1.5 seconds.
        panel.StartRoutine(panel.BattlePassBarFillRoutine(125, 200, 100, 200));
        _managers.Host.StepSeconds(1.4);
        // 0.25 + 1.4 / 2 = 0.95, just short of full.
        Assert.True(panel.BattlePassFill < 1f);
        _managers.Host.StepSeconds(0.2);
        Assert.Equal(1f, panel.BattlePassFill, 3);
    }

    [Fact]
    public void A_level_up_already_shown_elsewhere_opens_no_dialog_and_clears_the_flag()
    {
        SidebarPlayer panel = PanelShowing(150);
        SetExperience(210);
        SidebarPlayer.HasBattlePassLevelUpBeenShown = true;
        panel.StartRoutine(panel.BattlePassExperienceGainedRoutine());
        // This is ample: about 1 s of particles, 1 s to fill 150..200, a pause of just over 1 s
        // and 0.2 s for 200..210.
        _managers.Host.StepSeconds(6);
        Assert.False(panel.IsBattlePassRunning);
        Assert.Equal(210, SidebarPlayer.CachedBattlePassExperience);
        Assert.Equal(0, panel.LevelUpsOpened);
        // The flag is spent on this gain, so a later level-up is not silenced by it.
        Assert.False(SidebarPlayer.HasBattlePassLevelUpBeenShown);
    }

    [Fact]
    public void Without_a_running_season_the_pass_and_quests_buttons_are_hidden()
    {
        // A season that ends as it starts has no running time. The whole set is closed, since
        // another season could otherwise be the active one, and this is done before the panel
        // first looks.
        foreach (LogicBattlePassSeason season in _config.BattlePassSeasons.Values)
            season.EndTime = season.StartTime;
        SidebarPlayer panel = _managers.Add<SidebarPlayer>();
        _managers.Host.StepFrames(2);
        Assert.False(panel.BattlePassButtonShown);
        Assert.False(panel.QuestsButtonShown);
        Assert.False(panel.BattlePassExperienceGained);
    }

    [Fact]
    public void A_new_season_is_redrawn_once_and_stays_new_on_the_device_until_it_is_announced()
    {
        // The store is put in the world before the panel is added, as the panel's record of
        // announced seasons belongs to the device.
        _managers.Host.World.AddSystem(Qv.Engine.Storage.SettingsStore.Open(_settingsFolder));
        SidebarPlayer panel = _managers.Add<SidebarPlayer>();
        Assert.True(panel.HasSeasonChanged(_season));
        _managers.Host.StepSeconds(0.2);
        Assert.True(panel.BattlePassButtonShown);
        // Away from the menu nothing is announced, so the next panel still sees the season as new.
        Assert.Equal(0, panel.NewSeasonAnnouncements);
        Assert.True(panel.HasSeasonChanged(_season));
    }

    [Fact]
    public void The_visualizer_plays_battle_pass_gains_in_the_quests_menu_but_not_in_mode_selection()
    {
        SidebarPlayer panel = PanelShowing(150);
        RewardVisualizer visualizer = _managers.Add<RewardVisualizer>();
        visualizer.SidebarPlayer = panel;
        _managers.Host.StepFrames(2);
        SetExperience(210);

        visualizer.Refresh(LogicMenuType.ModeSelection);
        _managers.Host.StepSeconds(1);
        Assert.False(panel.IsBattlePassRunning);
        Assert.Equal(150, SidebarPlayer.CachedBattlePassExperience);

        // The skipped gain is still there, since the cache stayed at 150. The visualizer starts
        // the panel between 0.2 and 0.3 s after this refresh.
        visualizer.Refresh(LogicMenuType.Quests);
        _managers.Host.StepSeconds(0.2);
        Assert.False(panel.IsBattlePassRunning);
        _managers.Host.StepSeconds(0.1);
        Assert.True(panel.IsBattlePassRunning);
        _managers.Host.StepSeconds(6);
        Assert.Equal(210, SidebarPlayer.CachedBattlePassExperience);
        Assert.False(visualizer.IsRunning);
    }

    [Fact]
    public void While_a_claim_withholds_refreshes_a_data_change_plays_nothing_until_the_next_menu_refresh()
    {
        GameManager game = _managers.Add<GameManager>();
        GameManager.CanNotifyPlayerDataChanges = true;
        SidebarPlayer panel = PanelShowing(150);
        RewardVisualizer visualizer = _managers.Add<RewardVisualizer>();
        visualizer.SidebarPlayer = panel;
        visualizer.DefaultMenu = LogicMenuType.Quests;
        _managers.Host.StepFrames(2);
        // Start-up may have begun sequences already, so the check compares with this count instead
        // of zero.
        int started = visualizer.SequencesStarted;

        RewardVisualizer.WithholdRefresh = true;
        SetExperience(210);
        // Neither a refresh without a menu nor a data change gets through while the flag is set.
        visualizer.Refresh();
        game.NotifyPlayerDataChange();
        _managers.Host.StepSeconds(1);
        Assert.Equal(started, visualizer.SequencesStarted);
        Assert.Equal(150, SidebarPlayer.CachedBattlePassExperience);

        // Naming a menu lifts the flag, and the gain from 150 to 210 held back until now plays.
        visualizer.Refresh(LogicMenuType.Quests);
        Assert.False(RewardVisualizer.WithholdRefresh);
        _managers.Host.StepSeconds(0.5);
        Assert.True(panel.IsBattlePassRunning);
    }

    [Fact]
    public void Stopping_the_visualizer_stops_the_panel_at_the_last_finished_step_and_redraws_from_the_cache()
    {
        SidebarPlayer panel = PanelShowing(150);
        RewardVisualizer visualizer = _managers.Add<RewardVisualizer>();
        visualizer.SidebarPlayer = panel;
        _managers.Host.StepFrames(2);
        SetExperience(420);
        visualizer.Refresh(LogicMenuType.Quests);
        // The start delay, the particles, the fill to 200 and its pause take about 3.3 s, so the
        // stop falls in the 200..300 leg.
        _managers.Host.StepSeconds(3.7);
        Assert.Equal(200, SidebarPlayer.CachedBattlePassExperience);

        visualizer.StopRoutines();
        Assert.False(panel.IsBattlePassRunning);
        Assert.Equal(200, SidebarPlayer.CachedBattlePassExperience);
        // The unfinished leg is dropped: 200 is the start of the 200..300 step, hence 0.
        Assert.Equal("0/100", panel.BattlePassText);
        // More time shows that nothing is left running, though the model still holds 420.
        _managers.Host.StepSeconds(3);
        Assert.Equal(200, SidebarPlayer.CachedBattlePassExperience);
    }
}
