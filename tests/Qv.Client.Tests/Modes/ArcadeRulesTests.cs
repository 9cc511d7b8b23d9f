/*
 * Tests the arcade match rules from the authored JSON table, through the lobby's setting buttons,
 * to a running match. The table and MatchRules are first checked on their own, then one button is
 * checked against a real settings store, and the last tests drive the lobby inside a ClassicWorld.
 * In the match test the chosen amounts pass from the buttons into Settings.Rules when play is
 * clicked, and the loaded scene's gravity, cars and sudden deaths are then measured against them.
 * Expected car values come from the car template files, so the content folder must be present.
 */
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Client.Modes.Classic;
using Qv.Client.Saga;
using Qv.Client.UI;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using Qv.Client.Screens;
using Qv.Client.Screens.Classic;

namespace Qv.Client.Tests.Modes;

public sealed class ArcadeRulesTests
{
    /// <summary>
    /// Reads the authored spin, with 30 as the fallback for a template that leaves the field out.
    /// </summary>
    static float TemplateWheelSpin(int carId) => TemplateCarValue(carId, "tyreAngularVelocity", 30f);

    /// <summary>
    /// Looks a number up in the car's template JSON, so that expectations follow the authored
    /// content instead of repeating it. A missing file or a value that is not a number throws and
    /// fails the calling test; only an absent field falls back to componentDefault.
    /// </summary>
    static float TemplateCarValue(int carId, string field, float componentDefault)
    {
        string path = Path.Combine(AssetStore.DefaultContentRoot, "Resources", "Templates", "Cars", $"car{carId}.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        foreach (var component in doc.RootElement.GetProperty("components").EnumerateArray())
        {
            // The type is tested first, so a field of the same name on another component is passed
            // over. The first CarBehavior that has the field decides the result.
            if (component.GetProperty("type").GetString() == "CarBehavior" && component.TryGetProperty(field, out var value))
                return value.GetSingle();
        }
        return componentDefault;
    }

    [Fact]
    public void The_authored_table_lists_every_rule_once_with_an_amount_per_option_and_a_neutral_first_option()
    {
        string path = Path.Combine(AssetStore.DefaultContentRoot, "Resources", ArcadeRuleTable.DefaultPath);
        ArcadeRuleTable table = ArcadeRuleTable.Parse(File.ReadAllText(path), path);
        // Both sides are sorted because the table may list its rules in any order. A missing rule
        // or one listed twice still makes the sequences differ.
        Assert.Equal(Enum.GetValues<MatchRule>().Order(), table.Rules.Select(r => r.Rule).Order());
        var rules = new MatchRules();
        foreach (ArcadeRuleEntry entry in table.Rules)
        {
            Assert.Equal(entry.Options.Count, entry.Amounts.Count);
            // Loading the first amount of every entry into one MatchRules lets a single IsNeutral
            // check cover the whole table: one first option that changes play makes it false.
            rules.Set(entry.Rule, entry.Amounts[0]);
        }
        Assert.True(rules.IsNeutral);
    }

    /// <summary>
    /// The first text has two options but one amount; the second is well formed entry by entry but
    /// names Gravity twice. Parse must throw for both, so neither reaches a button.
    /// </summary>
    [Theory]
    [InlineData("""{ "rules": [ { "rule": "Gravity", "label": "x", "options": [ "a", "b" ], "amounts": [ 1 ] } ] }""")]
    [InlineData("""{ "rules": [ { "rule": "Gravity", "label": "x", "options": [ "a" ], "amounts": [ 1 ] }, { "rule": "Gravity", "label": "y", "options": [ "a" ], "amounts": [ 1 ] } ] }""")]
    public void A_broken_table_is_refused(string text) =>
        Assert.Throws<InvalidDataException>(() => ArcadeRuleTable.Parse(text, "test.json"));

    [Fact]
    public void Rules_set_their_values_and_weapons_come_and_go()
    {
        var rules = new MatchRules();
        rules.Set(MatchRule.CarSize, 0.7f);
        rules.Set(MatchRule.CarSpeed, 1.4f);
        rules.Set(MatchRule.Gravity, 1.6f);
        rules.Set(MatchRule.SuddenDeathTime, 15f);
        rules.Set(MatchRule.Missile, 1f);
        // The repeated call is deliberate: switching a weapon on twice must leave it in
        // StartingPowerUps once, as the two-item list below shows.
        rules.Set(MatchRule.Missile, 1f);
        rules.Set(MatchRule.Zapper, 1f);
        Assert.Equal((0.7f, 1.4f, 1.6f, 15f), (rules.CarSize, rules.CarSpeed, rules.Gravity, rules.SuddenDeathTime));
        Assert.Equal([PowerUpId.Missile, PowerUpId.Zapper], rules.StartingPowerUps);
        // For a weapon rule an amount of 0 takes it out of the list, and the other weapon stays.
        rules.Set(MatchRule.Missile, 0f);
        Assert.Equal([PowerUpId.Zapper], rules.StartingPowerUps);
        // A scale of zero, below zero or NaN is refused with an exception, unlike a weapon's
        // amount, where 0 is a valid "off".
        Assert.Throws<ArgumentOutOfRangeException>(() => rules.Set(MatchRule.CarSize, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rules.Set(MatchRule.CarSpeed, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rules.Set(MatchRule.Gravity, float.NaN));
        // Reset has to undo the scales, the sudden death time and the Zapper that is still listed,
        // or IsNeutral stays false.
        rules.Reset();
        Assert.True(rules.IsNeutral);
    }

    [Fact]
    public void A_rule_button_shows_one_option_at_a_time_wraps_round_and_remembers_its_choice()
    {
        using var host = new Qv.Engine.Time.HeadlessHost();
        World world = host.World;
        // A fresh GUID in the folder name keeps stored choices of earlier or parallel runs out, so
        // the button begins at option 0.
        string folder = Path.Combine(Path.GetTempPath(), "qv-rules-" + Guid.NewGuid().ToString("N"));
        using SettingsStore store = SettingsStore.Open(folder);
        world.AddSystem(store);
        SceneObject[] faces = [world.CreateObject("A"), world.CreateObject("B"), world.CreateObject("C")];
        SagaSettingButton button = world.CreateObject("Rule").AddComponent<SagaSettingButton>();
        button.Contents = faces;
        button.Amounts = [1f, 0.5f, 1.6f];
        button.SettingsKey = "ArcadeRuleGravity";
        // One frame lets the button start with its contents, amounts and key already in place;
        // setting them later would leave it to start without them.
        host.StepFrame();

        // Each pass checks the option shown and then browses to the next. Five passes over three
        // options visit 0, 1, 2, 0, 1, which covers the wrap from the last back to the first.
        foreach ((int index, float amount) in new[] { (0, 1f), (1, 0.5f), (2, 1.6f), (0, 1f), (1, 0.5f) })
        {
            Assert.Equal(amount, button.GetSetting());
            Assert.Equal([index == 0, index == 1, index == 2], faces.Select(f => f.ActiveSelf));
            button.BrowseOptions();
        }
        // The fifth browse moved from index 1 to 2. The store keeps the index and not the amount,
        // so a changed amounts table alters what a stored choice means.
        Assert.Equal(2, store.GetInt("ArcadeRuleGravity", 0));

        // A button that never started (a hidden panel) still reads the stored choice.
        SagaSettingButton later = world.CreateObject("Later").AddComponent<SagaSettingButton>();
        later.Amounts = [1f, 0.5f, 1.6f];
        later.SettingsKey = "ArcadeRuleGravity";
        // No frame is stepped after this button is created. Stored index 2 picks the third amount,
        // 1.6.
        Assert.Equal(1.6f, later.GetSetting());
    }

    [Fact]
    public void The_rules_button_opens_the_panel_and_the_next_match_plays_with_its_choices()
    {
        using var world = new ClassicWorld();
        world.World.LoadScene(MenuScene.Name);
        // The lobby must be the current menu and its transition over before the cast below is
        // valid and its buttons can be used.
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { CurrentMenu: ArcadeMenu, IsTransitionInProgress: false }),
            "the lobby did not open");
        var lobby = (ArcadeMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        SceneObject panel = lobby.SettingPanel!;
        Assert.False(panel.ActiveSelf);
        lobby.ToggleSettings();
        Assert.True(panel.ActiveSelf);
        // The back click returns true when it used the click to shut the panel, and false once
        // there is no open panel left to shut.
        Assert.True(lobby.OnClickBackButtonClick());
        Assert.False(panel.ActiveSelf);
        Assert.False(lobby.OnClickBackButtonClick());

        SagaSettingButton gravity = lobby.RuleButtons.Single(b => b.Rule == MatchRule.Gravity);
        SagaSettingButton saw = lobby.RuleButtons.Single(b => b.Rule == MatchRule.SawBlade);
        SagaSettingButton speed = lobby.RuleButtons.Single(b => b.Rule == MatchRule.CarSpeed);
        SagaSettingButton turbo = lobby.RuleButtons.Single(b => b.Rule == MatchRule.Turbo);
        SagaSettingButton health = lobby.RuleButtons.Single(b => b.Rule == MatchRule.Health);
        SagaSettingButton water = lobby.RuleButtons.Single(b => b.Rule == MatchRule.SuddenDeathSpeed);
        SagaSettingButton helmet = lobby.RuleButtons.Single(b => b.Rule == MatchRule.HelmetSize);
        // One browse takes each button off its neutral first option, so every rule checked below
        // differs from an ordinary match.
        foreach (SagaSettingButton button in new[] { gravity, saw, speed, turbo, health, water, helmet })
            button.BrowseOptions();
        try
        {
            lobby.OnClickPlay();
            Assert.Equal(gravity.GetSetting(), world.Settings.Rules.Gravity);
            // Without this check the line above would also pass if browsing had done nothing,
            // since both sides would then be the neutral 1.
            Assert.NotEqual(1f, world.Settings.Rules.Gravity);
            // Of the browsed rules only SawBlade stands for a weapon, so the list holds exactly
            // its power-up.
            Assert.Equal([PowerUpId.SpinningSaw], world.Settings.Rules.StartingPowerUps);
            Assert.True(world.StepUntilLoaded(() => BaseScene.instance is ClassicScene { cars.Count: 2 }), "the match did not load");
            world.Host.StepFrames(2);
            ClassicScene scene = world.Scene;
            // The scene's own figure and the one the physics simulation runs on must agree; a rule
            // that changed only the former would not be felt in play.
            Assert.Equal(scene.LevelGravity, Qv.Engine.Physics.PhysicsSystem.Of(world.World).Simulation.Gravity);
            // The base of -150 is scaled by the rule and by the level's own multiplier, which
            // counts as 1 without a level. An amount of 1.6 and no multiplier would give -240.
            Assert.Equal(-150f * gravity.GetSetting() * (scene.Level?.customGravityMultiplier ?? 1f), scene.LevelGravity.Y, 2);
            Assert.All(scene.cars, car => Assert.NotNull(car.GetComponent<Qv.Client.Car.PowerUps.StarterPowerups>()));
            Assert.NotEqual(1f, speed.GetSetting());
            // The expected spin is the template's value times the rule times the constant ratio,
            // compared to two decimals because the factors are floats.
            Assert.All(scene.cars, car => Assert.Equal(TemplateWheelSpin(car.id) * speed.GetSetting() * (float)GlobalConstants.TyreVelocityRatio, car.tyreAngularVelocity, 2));

            // Turbo doubles the tipping torque, the head is smaller and takes three hits, the water climbs slower.
            Assert.Equal((2f, 3f, 0.5f, 0.75f), (turbo.GetSetting(), health.GetSetting(), water.GetSetting(), helmet.GetSetting()));
            // A started car doubles its authored torque; turbo doubles it again.
            var plain = new Qv.Client.Car.CarBehavior();
            // The untouched CarBehavior above supplies the fallback for templates that omit a
            // torque field. The 4 is the start's doubling times turbo's doubling.
            Assert.All(scene.cars, car => Assert.Equal(
                (TemplateCarValue(car.id, "bodyTorqueFactorGround", plain.bodyTorqueFactorGround) * 4f, TemplateCarValue(car.id, "bodyTorqueFactorAir", plain.bodyTorqueFactorAir) * 4f),
                (car.bodyTorqueFactorGround, car.bodyTorqueFactorAir)));
            // Only the size of the scale matters here, so its sign is dropped.
            Assert.All(scene.cars, car => Assert.Equal(0.75f, MathF.Abs(car.HelmetBehaviour!.Transform.LocalScale.Y), 3));
            // The menu's background match ran before: its saga sudden deaths must not stay on for the lobby's match.
            Assert.False(world.Settings.UseSagaSuddenDeaths);
            // Assert.All passes on an empty list, so this makes sure there is a sudden death to
            // check.
            Assert.NotEmpty(scene.Level!.SuddenDeaths);
            Assert.All(scene.Level.SuddenDeaths, suddenDeath => Assert.Equal(0.5f, suddenDeath.SpeedMultiplier));
            Assert.False(world.Settings.OneHitCars);
            Qv.Client.Car.CarBehavior struck = scene.cars[1];
            Assert.Equal(3, struck.HelmetBehaviour!.SagaHitPoints());
            // The hit must take one of three points and leave the car alive; with one-hit cars on,
            // the same call could not show the health rule.
            struck.HelmetBehaviour.TakeDamage(1f, false);
            Assert.True(struck.alive, "a three-hit car is out after one hit");
            Assert.Equal(2, struck.HelmetBehaviour.SagaHitPoints());

            // Any lobby's defaults put the rules back.
            world.Settings.SetDefaultStatSettings(Qv.Client.App.GameMode.Battle);
            Assert.True(world.Settings.Rules.IsNeutral);
        }
        finally
        {
            // The choices live in the device settings of this world only; the next test starts clean.
            world.Settings.Rules.Reset();
        }
    }
    // The sidebar's trophy-road plate, on a layer over the lobby, once stood on the open rule panel's bottom edge: the
    // panel now draws over the sidebar where the two meet, and the plate still shows with the panel shut.
    [Fact]
    public void The_open_rule_panel_draws_over_the_sidebars_trophy_road_plate()
    {
        using var world = new ClassicWorld();
        world.World.LoadScene(MenuScene.Name);
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { CurrentMenu: ArcadeMenu, IsTransitionInProgress: false }),
            "the lobby did not open");
        var lobby = (ArcadeMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        Qv.Client.Shop.RewardBehaviour plate = world.World.FindComponent<Qv.Client.Screens.Sidebar.SidebarPlayer>()!.TrophyRoadRewardPreview!;
        Assert.True(plate.Object.ActiveInHierarchy, "the plate shows in the lobby");
        lobby.ToggleSettings();
        world.Host.StepFrames(2);
        Assert.True(plate.Object.ActiveInHierarchy, "the plate stays on its layer");
        SceneObject frame = lobby.SettingPanel!.Transform.Find("Frame")!.Object;
        Qv.Engine.Rendering.Rect a = frame.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect, b = plate.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        // Strict comparisons on both axes mean that rectangles which only touch at an edge do not
        // count as meeting. Without a real overlap the order check below would prove nothing
        // visible.
        Assert.True(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height,
            $"the plate {b} and the frame {a} meet, so their order shows");
        Assert.True(DrawOrder(frame) > DrawOrder(plate.Object), $"the frame draws at {DrawOrder(frame)}, the plate at {DrawOrder(plate.Object)}");
        lobby.ToggleSettings();
        Assert.True(plate.Object.ActiveInHierarchy);
    }

    // The order a UI object is drawn at: its nearest canvas drawn at its own order (the root one at the top).
    static int DrawOrder(SceneObject o)
    {
        // Walks from the object up to the root. A canvas that overrides sorting ends the walk;
        // otherwise the topmost active canvas decides. With a plain canvas of order 5 under a root
        // of order 2 the result is 2, but 5 if the lower one overrides.
        Qv.Engine.UI.Canvas? last = null;
        for (Qv.Engine.Scenes.Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            // Canvases that are disabled or inactive are skipped, as if they were not in the
            // chain.
            if (t.Object.GetComponent<Qv.Engine.UI.Canvas>() is { IsActiveAndEnabled: true } canvas)
            {
                if (canvas.OverrideSorting)
                    return canvas.SortOrder;
                last = canvas;
            }
        }
        // At least one active canvas must stand above the object; with none, last is still null
        // and this throws.
        return last!.SortOrder;
    }
}
