/*
 * Checks MatchSettings, the component that holds a match's cars, mode, hit rules and saga state.
 * The first class works on one settings object in a fresh host and needs no player. The second
 * adds a player with a configuration, because the health totals are worked out from the player's
 * cars. Rule rows are built from small JSON templates through the same loader that reads real
 * ones.
 */
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Tests.Content;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Match;

public sealed class MatchSettingsTests : IDisposable
{
    /// <summary>
    /// Runs once, before any instance's fields are set, so the component types are registered
    /// before the first host is made.
    /// </summary>
    static MatchSettingsTests() => ComponentTypes.RegisterAssembly(typeof(MatchSettings).Assembly);

    readonly HeadlessHost _host = FreshGame.Host();
    readonly MatchSettings _settings;

    public MatchSettingsTests() => _settings = _host.World.CreateObject("MatchSettings").AddComponent<MatchSettings>();

    public void Dispose()
    {
        // The object is destroyed and a frame stepped while the host still runs, so the settings
        // are gone before their host is disposed.
        _settings.Object.Destroy();
        _host.StepFrame();
        _host.Dispose();
    }

    [Fact]
    public void A_fresh_settings_object_has_the_documented_defaults()
    {
        Assert.Same(_settings, MatchSettings.Instance);
        Assert.Equal(42, _settings.opponentPoints);
        Assert.Equal(5, _settings.BattleModeWinLimit);
        Assert.Equal(new[] { 1, 1, 1 }, _settings.P2Levels);
        Assert.Equal(-2, _settings.DifferenceToHighestLevelCar);
        Assert.True(_settings.OneHitCars);
        Assert.Equal(GameMode.Classic, _settings.gameMode);
    }

    // The saga template is read on a worker while the game starts: the first read waits for it and
    // gets the shipped file; one set by code before the worker is done stays (the reading is dropped).
    [Fact]
    public void The_saga_template_read_beside_the_start_is_the_shipped_one_and_a_set_one_stays()
    {
        using HeadlessHost shipped = FreshGame.Host();
        // The asset store goes in before the settings, since loading the component is what sets
        // off the reading of the template.
        shipped.World.AddSystem(new Qv.Engine.Assets.AssetStore(shipped.World, Qv.Engine.Assets.AssetStore.DefaultContentRoot));
        MatchSettings settings = shipped.World.CreateObject("MatchSettings").AddComponent<MatchSettings>();
        Qv.Client.Content.SagaMissionInfo? read = settings.SagaMissionInfoTemplate;
        Assert.NotNull(read);
        Assert.Equal("template", read.name);
        Assert.Equal(60, read.BaseDamage);
        Assert.Equal(5, read.EnemyAmount);
        Assert.True(read.ChallengeDaredevil!.ChallengeNoDamage);
        // A second read returns the same object; the file is not turned into a new template each
        // time.
        Assert.Same(read, settings.SagaMissionInfoTemplate);
        settings.Object.Destroy();
        shipped.StepFrame();

        using HeadlessHost other = FreshGame.Host();
        other.World.AddSystem(new Qv.Engine.Assets.AssetStore(other.World, Qv.Engine.Assets.AssetStore.DefaultContentRoot));
        MatchSettings second = other.World.CreateObject("MatchSettings").AddComponent<MatchSettings>();
        var own = new Qv.Client.Content.SagaMissionInfo { name = "own", BaseDamage = 7 };
        // Set without reading first, so the worker may or may not be done. Either way this object
        // must be the one that stays.
        second.SagaMissionInfoTemplate = own;
        Assert.Same(own, second.SagaMissionInfoTemplate);
        second.Object.Destroy();
        other.StepFrame();
    }

    /// <summary>
    /// The match is case-sensitive: "KOTH" gives KOTH, but "koth" is not recognised and falls back
    /// to Classic1P.
    /// </summary>
    [Theory]
    [InlineData("", LogicGameMode.Classic1P)]
    [InlineData("koth", LogicGameMode.Classic1P)]
    [InlineData("KOTH", LogicGameMode.KOTH)]
    [InlineData("battle", LogicGameMode.BattleArena)]
    [InlineData("special-timeattack", LogicGameMode.ZaveVodeze)]
    [InlineData("raidboss", LogicGameMode.BossHunt)]
    [InlineData("sagaMap", LogicGameMode.SagaMap)]
    public void The_mode_name_maps_exactly_onto_the_shared_mode(string name, LogicGameMode expected)
    {
        _settings.gameModeName = name;
        Assert.Equal(expected, _settings.GetGameMode());
    }

    [Fact]
    public void Advancing_past_the_last_car_leaves_no_car()
    {
        // With cars 19 and 3 the index goes 0, 1, 2. The second advance returns false but still
        // moves the index to 2, one past the end, where P1Car reads 0 instead of throwing.
        _settings.SetP1Cars([19, 3]);
        Assert.Equal(19, _settings.P1Car);
        Assert.True(_settings.AdvanceP1Car());
        Assert.Equal(3, _settings.P1Car);
        Assert.False(_settings.AdvanceP1Car());
        Assert.Equal(2, _settings.P1CarIndex);
        Assert.Equal(0, _settings.P1Car);
        Assert.False(_settings.HasNextP1Car());

        // Setting the list again starts from its first car and keeps the same list object.
        List<int> live = _settings.GetP1Cars();
        // Code that holds the list from GetP1Cars sees the new cars, because SetP1Cars refills the
        // list and does not replace it.
        _settings.SetP1Cars([7]);
        Assert.Same(live, _settings.GetP1Cars());
        Assert.Equal(7, _settings.P1Car);
    }

    [Fact]
    public void A_random_index_avoids_the_current_one_unless_allowed()
    {
        // With a single car there is no other index to pick, so it stays at 0 even though repeats
        // are not allowed.
        _settings.SetP1Cars([5]);
        _settings.RandomizeP1CarIndex(false);
        Assert.Equal(0, _settings.P1CarIndex);

        _settings.SetP2Cars([1, 12]);
        // With two cars, avoiding the current one leaves just the other, so each draw must switch.
        // Forty draws make it all but impossible for a draw that allows repeats to pass by luck.
        for (int i = 0; i < 40; i++)
        {
            int before = _settings.P2CarIndex;
            _settings.RandomizeP2CarIndex(false);
            Assert.NotEqual(before, _settings.P2CarIndex);
        }
    }

    [Fact]
    public void Rule_rows_apply_the_first_row_of_the_mode_or_the_fallback()
    {
        StatSettingDefault healthRow = Row("Health", """ "_gameMode": "Battle", "_oneHitCars": false, "_useGraceMechanicForPlayers": true, "_afterHitImmunityDuration": 2.5 """);
        StatSettingDefault secondRow = Row("Second", """ "_gameMode": "Battle", "_afterHitImmunityDuration": 9 """);
        StatSettingDefault fallback = Row("Fallback", """ "_gameMode": "Classic", "_enemyFriendlyFire": false """);
        // Both rows are for Battle. The first wins outright, so the immunity is 2.5 and the second
        // row's 9 is not used.
        _settings.StatDefaults.AddRange([healthRow, secondRow]);
        _settings.StatFallback = fallback;

        _settings.SetDefaultStatSettings(GameMode.Battle);
        Assert.False(_settings.OneHitCars);
        Assert.True(_settings.UseGraceMechanicForPlayers);
        Assert.Equal(2.5f, _settings.AfterHitImmunityDuration);
        // The Battle row does not mention friendly fire, so the row's own default of true applies.
        Assert.True(_settings.EnemyFriendlyFire);

        // No row is for TimeAttack, so the fallback applies although it is marked Classic. The
        // fields it leaves out take a row's defaults (one-hit cars, no grace, 1 second) and do not
        // keep Battle's values.
        _settings.SetDefaultStatSettings(GameMode.TimeAttack);
        Assert.True(_settings.OneHitCars);
        Assert.False(_settings.UseGraceMechanicForPlayers);
        Assert.Equal(1f, _settings.AfterHitImmunityDuration);
        Assert.False(_settings.EnemyFriendlyFire);
        // The mode itself is the lobby's to set.
        Assert.Equal(GameMode.Classic, _settings.gameMode);
    }

    /// <summary>
    /// Makes a rule row the way content does: the fields are spliced as raw JSON into a
    /// one-component template, which is then instantiated in the test's world.
    /// </summary>
    StatSettingDefault Row(string name, string fields)
    {
        string json = $$"""{ "name": "{{name}}", "components": [ { "type": "StatSettingDefault", {{fields}} } ] }""";
        return TemplateLoader.Instantiate(TemplateLoader.Parse(json, name), _host.World).GetComponent<StatSettingDefault>()!;
    }

    [Fact]
    public void Saga_lists_count_every_car_dead_when_empty()
    {
        // With no cars listed none is alive, so this is true from the start.
        Assert.True(_settings.AllSagaCarsDead());
        _settings.SagaCarsAlive.AddRange([false, true]);
        _settings.SagaCarsHealth.AddRange([0f, 0.05f]);
        Assert.False(_settings.AllSagaCarsDead());
        // Raises 0.05 to the minimum of 0.1 but leaves the dead car at 0, so topping up health
        // does not revive it.
        _settings.IncreaseSagaHealthToMinimum();
        Assert.Equal(new[] { 0f, 0.1f }, _settings.SagaCarsHealth);
    }
}

/// <summary>The two sides' health totals, from the player's configuration.</summary>
public sealed class MatchSettingsHealthTests : IDisposable
{
    readonly Managers _managers = new();

    public MatchSettingsHealthTests()
    {
        GlobalOptions.Install();
        var player = new Qv.Shared.Model.PlayerModel();
        player.InitializeNewPlayer(Qv.Shared.Values.MetaTime.FromMillisecondsSinceEpoch(1_700_000_000_000),
            new ConfiguredContentTests.StarterConfig(), Qv.Shared.Values.EntityId.FromRaw(7), "车手", 1);
        // The settings look up car health through this player's configuration, so the player must
        // be set before the totals are read.
        _managers.Add<Qv.Client.App.UserStateManager>().PlayerModel = player;
    }

    public void Dispose() => _managers.Dispose();

    // Car 3 has a 5/4 health handicap (50 becomes 60 after rounding to fives); car 19 has none.
    [Fact]
    public void Health_totals_add_up_each_sides_cars_and_player_two_takes_the_handicap()
    {
        MatchSettings settings = _managers.Add<MatchSettings>();
        settings.SetP1Cars([19, 3]);
        settings.SetP2Cars([3, 19]);

        // Both cars give 50 here: player one's car 3 goes without its handicap. For player two the
        // same car is 50 × 5/4 = 62.5, rounded to 60, and with car 19's 50 the total is 110.
        Assert.Equal(100f, settings.P1MaxHealth);
        Assert.Equal(110f, settings.P2MaxHealth);

        // A side without cars totals zero, and the total follows the list as it is now, not as it
        // was first read.
        settings.SetP1Cars([]);
        Assert.Equal(0f, settings.P1MaxHealth);
    }
}
