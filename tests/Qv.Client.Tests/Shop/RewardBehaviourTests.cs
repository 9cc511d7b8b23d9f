/*
 * Exercises the reward widget and its neighbours, the sidebar preview, the particle controller and
 * the chance label, on a started game that keeps its files in a temporary folder. Each test starts
 * a game through Started and disposes it before the class deletes the folder. Widget tests share
 * one path: Widget creates the view, Reward wraps the data in a scored step, and Setup applies it
 * with a status and a progress. They then read the widget's state back, or step simulated time
 * where a delay, an animation or a scene change is involved.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tutorial;
using Qv.Client.Screens.Sidebar;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

public sealed class RewardBehaviourTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case has its own folder and no save
    /// carries over from another.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("qv-reward-widget-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    StartupWorld Started()
    {
        var game = new StartupWorld(_folder);
        game.RunStartup();
        return game;
    }

    static RewardBehaviour Widget(StartupWorld game, string name = "Reward") =>
        RewardBehaviour.Create(game.Host.World.CreateObject("Holder"), name, new Vector2(0.5f, 0.5f), 100f, default);

    /// <summary>
    /// The default score of 40 is read back as RequiredScore in the car test, which shows that
    /// swapping the reward keeps the step's score.
    /// </summary>
    static ScoreLimitedRewardData Reward(RewardData data, int score = 40) =>
        new(LogicScoreLimitedRewardId.FromString("test_step"), score, data);

    /// <summary>
    /// Raises the unlocked car level by level until the config has no next level, so the maximum
    /// follows the table instead of a fixed number. Clearing the parts leaves a fully upgraded car
    /// with none in stock.
    /// </summary>
    static void MaxOut(PlayerModel player, LogicCarId id)
    {
        LogicCar car = player.Inventory.UnlockCarImmediately(player, id);
        while (car.TryGetNextLevelInfo(player.GameConfig, out _))
            car.Level++;
        car.NumParts = 0;
    }

    [Theory]
    [InlineData(RewardStatus.Normal, false)]
    [InlineData(RewardStatus.Collectable, false)]
    [InlineData(RewardStatus.Collected, true)]
    [InlineData(RewardStatus.CollectedNow, true)]
    public void A_fully_upgraded_car_shows_its_coins_until_collected(RewardStatus status, bool showsCar)
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        LogicCarInfo row = player.GameConfig.CarData.Values.First(c => c.Id != null);
        MaxOut(player, row.Id!);
        // The expected coins are worked out from the config: the part cost of level 1, or 0 if
        // that level has no info, converted at the car's rarity. A changed balance table therefore
        // does not break the test.
        int cost = player.Inventory.GetCar(player.GameConfig, row.Id!).TryGetLevelInfo(player.GameConfig, 1, out LogicUpgradeLevelInfo? level) ? level.PartCost : 0;
        int coins = LogicCarPartsInfo.ConvertCarPartsToCoins(player.GameConfig, row.Rarity, cost);
        RewardBehaviour widget = Widget(game);

        widget.Setup(Reward(new RewardData { Cars = [row.Id!] }), status, 0.5f);

        Assert.Equal(status, widget.Status);
        // Both collected statuses keep the car and its rarity text. The two open ones put coins in
        // its place, and Progress must then read 0 although Setup was given 0.5.
        if (showsCar)
        {
            Assert.Equal([row.Id!], widget.ScoreLimitedReward.Reward!.Cars!);
            Assert.Equal(HelperMethodsRarity(row.Rarity), widget.RarityText);
        }
        else
        {
            Assert.Equal(coins, widget.ScoreLimitedReward.Reward!.Coins);
            Assert.Equal(LogicRewardType.Coins, widget.ScoreLimitedReward.Reward.GetRewardType());
            Assert.Equal(0f, widget.Progress);
            Assert.Equal(40, widget.ScoreLimitedReward.RequiredScore);
        }
    }

    /// <summary>
    /// The text key is the rarity's name in lower case, made with the invariant culture so that the
    /// machine's language cannot change the key.
    /// </summary>
    static string HelperMethodsRarity(LogicRarity rarity) => Qv.Client.UI.UIBuild.Text(rarity.ToString().ToLowerInvariant());

    [Fact]
    public void An_owned_helmet_shows_bolts_on_the_secondary_widget_or_becomes_rift_bolts_without_one()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        SharedGameConfig config = player.GameConfig;
        // A pair of rarity and source without a config row counts as 0 bolts, which sorts such
        // helmets last in the search below.
        int Bolts(LogicRarity rarity, LogicRewardSource source) =>
            config.RaritySourceInfos.TryGetValue(new LogicRaritySource(rarity, source), out LogicRaritySourceInfo? info) ? info.DuplicateBoltReward : 0;
        // Takes the helmet with the highest duplicate reward. The assert after it stops the test
        // if no helmet pays anything, because the later comparisons would then only match zeros.
        LogicHelmetInfo helmet = config.HelmetData.Values.Where(h => h.Id != null).OrderByDescending(h => Bolts(h.Rarity, h.RewardSource)).First();
        Assert.True(Bolts(helmet.Rarity, helmet.RewardSource) > 0);
        // Only an owned helmet counts as a duplicate, so it is unlocked here unless the new player
        // already has it.
        if (!player.Inventory.IsHelmetUnlocked(helmet.Id!))
            player.Inventory.UnlockHelmet(player, config, helmet.Id!, "test");
        var data = new RewardData { Helmets = [helmet.Id!] };

        RewardBehaviour main = Widget(game, "Main");
        RewardBehaviour secondary = Widget(game, "Secondary");
        // Both fields must be set before Setup, which decides there whether the bolts go to a
        // second widget or take the helmet's place.
        main.showCarDuplicateReward = true;
        main.secondaryRewardBehaviour = secondary;
        main.Setup(Reward(data), RewardStatus.Normal, 0f);
        Assert.Equal([helmet.Id!], main.ScoreLimitedReward.Reward!.Helmets!);
        Assert.True(secondary.Object.ActiveSelf);
        Assert.Equal(Bolts(helmet.Rarity, helmet.RewardSource), secondary.ScoreLimitedReward.Reward!.Bolts);

        // Collected: the helmet is what the player got, nothing is converted.
        main.Setup(Reward(data), RewardStatus.Collected, 0f);
        Assert.False(secondary.Object.ActiveSelf);

        // With no second widget the helmet itself is replaced: the list is empty and the amount
        // moves to RiftBolts. That amount is looked up under the Event source, not under the
        // helmet's own source as on the secondary widget.
        RewardBehaviour alone = Widget(game, "Alone");
        alone.Setup(Reward(data), RewardStatus.Normal, 0f);
        Assert.Equal(Bolts(helmet.Rarity, LogicRewardSource.Event), alone.ScoreLimitedReward.Reward!.RiftBolts);
        Assert.Empty(alone.ScoreLimitedReward.Reward.Helmets!);
        Assert.Equal(alone.ScoreLimitedReward.Reward.RiftBolts.ToString(System.Globalization.CultureInfo.InvariantCulture), alone.ValueText);
    }

    [Fact]
    public void Progress_rises_after_a_short_delay_and_falls_at_once()
    {
        using StartupWorld game = Started();
        RewardBehaviour widget = Widget(game);
        widget.Setup(Reward(new RewardData { Coins = 5 }), RewardStatus.Normal, 0f);

        // A tenth of a second still lies inside the delay, so the bar has not moved; two more
        // seconds cover the rest of the delay and the whole rise.
        widget.SetProgress(0.6f);
        Assert.Equal(0f, widget.progressBar!.Fill);
        game.Host.StepSeconds(0.1);
        Assert.Equal(0f, widget.progressBar.Fill);
        game.Host.StepSeconds(2);
        Assert.Equal(0.6f, widget.progressBar.Fill, 3);

        // No time is stepped between this call and its assert, so a lower value has to reach the
        // bar within the call itself.
        widget.SetProgress(0.3f);
        Assert.Equal(0.3f, widget.progressBar.Fill, 3);

        // A progress of 1.5 is above the range and ends as 1, both in the bar and in the Progress
        // property.
        widget.SetProgress(1.5f);
        game.Host.StepSeconds(2);
        Assert.Equal(1f, widget.progressBar.Fill, 3);
        Assert.Equal(1f, widget.Progress);
    }

    /// <summary>
    /// CollectableLocked and CollectedNow light none of the three backgrounds. CollectedNow also
    /// differs from Collected in that it shows no check mark, spawns no effect and leaves
    /// IsCollected false.
    /// </summary>
    [Theory]
    [InlineData(RewardStatus.Normal, true, false, false, false)]
    [InlineData(RewardStatus.Collectable, false, true, false, false)]
    [InlineData(RewardStatus.CollectableLocked, false, false, false, false)]
    [InlineData(RewardStatus.Collected, false, false, true, true)]
    [InlineData(RewardStatus.CollectedNow, false, false, false, false)]
    public void Each_status_shows_its_own_background_check_mark_objects_and_effect(RewardStatus status, bool active, bool collectable, bool collected, bool effect)
    {
        using StartupWorld game = Started();
        RewardBehaviour widget = Widget(game);
        SceneObject mine = game.Host.World.CreateObject("Mine");
        SceneObject other = game.Host.World.CreateObject("Other");
        widget.statusObjects.Add(new RewardStatusObjects { status = status, objects = [mine] });
        // The second group must belong to a status other than the tested one, so it uses Normal,
        // or Collected when Normal itself is tested. Each row then has one group to show and one
        // to hide.
        widget.statusObjects.Add(new RewardStatusObjects { status = status == RewardStatus.Normal ? RewardStatus.Collected : RewardStatus.Normal, objects = [other] });
        ObjectTemplate? template = game.Host.World.GetSystem<AssetStore>()!.LoadResourceTemplate("Level Items/CarSpawnEffect_Blue");
        Assert.NotNull(template);
        widget.SetJuicyEffects(template);
        // Particle systems that are already in the world are counted before Setup, so the
        // comparison at the end sees only what the status spawned.
        int before = Particles(game);

        widget.Setup(Reward(new RewardData { Coins = 5 }), status, 0f);
        widget.SetStatus(status);

        Assert.Equal(active, widget.activeBG!.Object.ActiveSelf);
        Assert.Equal(collectable, widget.collectableBG!.Object.ActiveSelf);
        Assert.Equal(collected, widget.collectedBG!.Object.ActiveSelf);
        Assert.Equal(collected, widget.checkMark!.Object.ActiveSelf);
        Assert.True(mine.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Assert.Equal(effect, widget.IsCollected);
        // Spawned once however often the status is applied.
        Assert.Equal(before + (effect ? 1 : 0), Particles(game));
    }

    static int Particles(StartupWorld game)
    {
        var found = new List<ParticleSystem>();
        game.Host.World.FindComponents(found, true);
        return found.Count;
    }

    [Fact]
    public void A_click_shows_the_tooltip_for_three_seconds_unless_the_reward_has_no_text()
    {
        using StartupWorld game = Started();
        RewardBehaviour widget = Widget(game);
        widget.Setup(Reward(new RewardData { Coins = 5 }), RewardStatus.Normal, 0f);
        Assert.NotEqual("", widget.rewardText!.Text);

        // The checks lie on either side of the three seconds: at 2.5 the tooltip is still open, at
        // 3.5 it has closed.
        widget.ClickReward();
        Assert.True(widget.tooltip!.ActiveSelf);
        game.Host.StepSeconds(2.5);
        Assert.True(widget.tooltip.ActiveSelf);
        game.Host.StepSeconds(1);
        Assert.False(widget.tooltip.ActiveSelf);

        // The Collected status leaves the click nothing to claim, so it could only open the
        // tooltip, and the emptied text has to prevent that.
        widget.Setup(Reward(new RewardData { Coins = 5 }), RewardStatus.Collected, 0f);
        widget.UpdateTooltip("");
        widget.ClickReward();
        Assert.False(widget.tooltip.ActiveSelf);
        Assert.Equal(RewardStatus.Collected, widget.Status);
    }

    [Fact]
    public void Collecting_queues_the_reward_for_the_gacha_scene_and_calls_the_owner_once()
    {
        using StartupWorld game = Started();
        // Collecting leads to the gacha scene, so the scene is registered before the click.
        GachaScene.Register(game.Host.World.SceneRegistry);
        RewardBehaviour widget = Widget(game);
        int calls = 0;
        widget.Setup(Reward(new RewardData { Coins = 25 }), RewardStatus.Collectable, 0f, _ => calls++);

        widget.ClickReward();

        Assert.Equal(RewardStatus.Collected, widget.Status);
        Assert.Equal(1, calls);
        // Collected now: a second click only opens the tooltip (the gacha scene may already have replaced the widget's).
        widget.ClickReward();
        Assert.Equal(1, calls);
        // Status and callback are settled within the click, but the scene change takes frames. The
        // wait ends when the summary holds exactly one reward and it is coins.
        game.StepUntil(() => game.Host.World.FindComponent<GachaRewardsController>() is { } gacha
            && gacha.SummaryRewards.Count == 1 && gacha.SummaryRewards[0].RewardType == LogicRewardType.Coins, "the reward in the gacha scene");
    }

    [Fact]
    public void The_sidebar_preview_claims_the_trophy_road_step_on_the_server_and_lights_it_for_the_tutorial()
    {
        using StartupWorld game = Started();
        PlayerModel player = game.Users.PlayerModel!;
        LogicTrophyRoadRewardInfo step = player.GameConfig.GetSortedTrophyRoadRewards().First(r => r.Id != null && r.Reward?.MaybeRef != null);
        // Two things make the step claimable: it is listed as unlocked, and the all-time-high
        // trophies reach its required score.
        player.TrophyRoad.AddUnlockedTrophyRoadReward(step.Id!);
        player.TrophyRoad.SetTrophiesAllTimeHigh(step.RequiredScore, true);

        SidebarPlayer panel = game.Host.World.CreateObject("Panel").AddComponent<SidebarPlayer>();
        panel.Object.AddComponent<RectLayout>();
        panel.RefreshTrophyRoadReward(step.RequiredScore);
        RewardBehaviour claimable = panel.TrophyRoadClaimableRewardPreview!;
        Assert.True(claimable.Object.ActiveSelf);
        Assert.Equal(RewardStatus.Collectable, claimable.Status);
        Assert.True(panel.TrophyRoadRewardPreview!.Object.ActiveSelf);

        // The tutorial check follows the preview: it accepts the widget while the reward can be
        // claimed and rejects it once the claim has gone through.
        HighlightableTutorialReward lit = claimable.Object.AddComponent<HighlightableTutorialReward>();
        Assert.True(lit.IsValidForClaimTrophyRoadTutorial());

        // No frame is stepped after the click, so the claim must be recorded and the preview
        // hidden by the time the call returns.
        claimable.ClickReward();
        Assert.True(game.Users.PlayerModel!.TrophyRoad.ClaimedTrophyRoadRewardsContains(step.Id!));
        Assert.False(claimable.Object.ActiveSelf);
        Assert.False(lit.IsValidForClaimTrophyRoadTutorial());
    }

    [Fact]
    public void Only_the_first_matching_particle_entry_and_rarity_play()
    {
        using StartupWorld game = Started();
        SceneObject root = game.Host.World.CreateObject("Effects");
        var controller = root.AddComponent<RewardParticleEffectController>();
        ParticleSystem Effect(string name)
        {
            ParticleSystem p = game.Host.World.CreateObject(name, root.Transform).AddComponent<ParticleSystem>();
            // With automatic play off, an effect that plays can only have been started by the
            // controller.
            p.PlayOnStart = false;
            return p;
        }
        // Each effect tests one stopping point. For Coins and Rare, the search takes the first
        // entry and its first Rare effect, so the second Rare one stays silent. The Epic effect
        // sits in a second Coins entry, which the search does not get to.
        ParticleSystem first = Effect("first"), sameRarity = Effect("same rarity"), sameType = Effect("same type");
        controller._particleEffects.Add(new ParticleEffectEntry
        {
            RewardType = LogicRewardType.Coins,
            RarityParticleEffects = [new() { Rarity = LogicRarity.Rare, Effect = first }, new() { Rarity = LogicRarity.Rare, Effect = sameRarity }],
        });
        controller._particleEffects.Add(new ParticleEffectEntry
        {
            RewardType = LogicRewardType.Coins,
            RarityParticleEffects = [new() { Rarity = LogicRarity.Epic, Effect = sameType }],
        });

        controller.PlayParticleEffect(LogicRewardType.Coins, LogicRarity.Rare);
        Assert.True(first.IsPlaying);
        Assert.False(sameRarity.IsPlaying);
        controller.PlayParticleEffect(LogicRewardType.Coins, LogicRarity.Epic);
        Assert.True(first.IsPlaying); // no Epic in the first Coins entry: nothing changes
        Assert.False(sameType.IsPlaying);
        controller.SkipParticleEffect();
        Assert.False(first.IsPlaying);
    }

    [Fact]
    public void The_rarity_label_shows_the_configured_chance_or_nothing()
    {
        using StartupWorld game = Started();
        SharedGameConfig config = game.Users.PlayerModel!.GameConfig;
        LogicGachaBoxRewardTypeChance row = config.GachaBoxRewardTypeChances.Values.First();
        // Takes the first reward type without a row in the chance table; First throws if the table
        // ever covers all types, and the test then needs another way to get an unknown one.
        LogicRewardType missing = Enum.GetValues<LogicRewardType>().First(t => !config.GachaBoxRewardTypeChances.ContainsKey(t));

        UIText Label(LogicRewardType type)
        {
            SceneObject o = game.Host.World.CreateObject("Label " + type);
            UIText text = o.AddComponent<UIText>();
            // The old text proves that the label clears itself when there is no chance, since a
            // new label's own text could hide a missing write.
            text.Text = "stale";
            o.AddComponent<RewardRarityLabel>()._rewardType = type;
            return text;
        }
        UIText shown = Label(row.RewardType);
        UIText empty = Label(missing);
        game.Host.StepFrames(2);

        // The expected text is formatted with the current culture, so a chance with decimals may
        // contain a comma on some machines.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0}%", row.Chance), shown.Text);
        Assert.Equal("", empty.Text);
    }
}
