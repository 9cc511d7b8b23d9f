using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Tests.Modes;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;

namespace Qv.Client.Tests.TimeAttack;

/// <summary>The rift reward entries' operations, the theme swapper and the phase record's copy.</summary>
public sealed class RiftRewardAndThemeTests
{
    [Theory]
    [InlineData(TimeAttackRewardType.Helmet, 7, "helmet_7", true, ItemType.Helmet)]
    [InlineData(TimeAttackRewardType.EventTickets, 3, "eventtickets,3", false, ItemType.Car)]
    [InlineData(TimeAttackRewardType.Car, 12, "car_12", true, ItemType.Car)]
    [InlineData(TimeAttackRewardType.Coins, 500, "coins,500", false, ItemType.Car)]
    [InlineData(TimeAttackRewardType.Arena, 2, "arena_2", true, ItemType.Level)]
    [InlineData(TimeAttackRewardType.GameMode, 4, "gamemode_4", true, ItemType.Car)]
    public void A_reward_names_its_analytics_text_its_kind_and_whether_it_is_an_item(TimeAttackRewardType type, int value, string analytics, bool item, ItemType kind)
    {
        var reward = new TimeAttackReward { rewardType = type, value = value };
        Assert.Equal(analytics, reward.GetAnalyticsString());
        Assert.Equal(item, reward.IsInventoryItem());
        Assert.Equal(kind, reward.GetRewardType());
        if (type == TimeAttackRewardType.GameMode)
            Assert.Equal("", reward.GetTranslatedRewardString());
        if (!item)
            Assert.Equal(Qv.Shared.Config.LogicRarity.Common, reward.GetRewardRarity());
    }

    // A reward that names a car, helmet or arena the game does not ship shows an empty box and can never be
    // granted: the popups' score rewards (each shipped event's reward rows), the event's score and
    // evolution rewards and the next event's prize must all name shipped items. The popups are drawn for
    // three tiers of hot bolts under a car, with a car and a helmet on the second page: every shipped event
    // pays so.
    [Fact]
    public void Every_rift_reward_names_an_item_the_game_ships()
    {
        using var world = new ClassicWorld(seed: 83, session: false);
        world.World.LoadScene(Qv.Client.Screens.MenuScene.Name);
        world.Host.StepFrames(2);
        ResourceManagerMono registry = ResourceManagerMono.Instance!;
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        RemoteSettingsManager remote = RemoteSettingsManager.Instance ?? world.World.CreateObject("Remote").AddComponent<RemoteSettingsManager>();
        remote.ApplyConfiguration(config);
        var named = new List<(string Where, ItemType Kind, int Id)>();

        Assert.NotEmpty(config.ZaveVodezeEventInfos.Values);
        foreach (LogicZaveVodezeEventInfo rift in config.ZaveVodezeEventInfos.Values)
        {
            TimeAttackReward[] popups = PlayerDataManager.EventScoreRewards(config, rift);
            string shown = string.Join(";", popups.Select(r => r.GetAnalyticsString()));
            Assert.True(popups.Length >= 4, shown);
            Assert.All(popups.Take(3), r => Assert.Equal(TimeAttackRewardType.EventBolts, r.rewardType));
            Assert.Equal(TimeAttackRewardType.Car, popups[3].rewardType);
            Assert.Contains(popups, r => r.rewardType == TimeAttackRewardType.Helmet);
            foreach (TimeAttackReward reward in popups.Where(r => r.IsInventoryItem()))
                named.Add(("popup reward of " + rift.EventId + " " + reward.GetAnalyticsString(), reward.GetRewardType(), reward.value));
        }

        var rows = config.ZaveVodezeEventRewards.Values.Select(r => ("event reward " + r.Id, r.Reward?.MaybeRef))
            .Concat(config.ZaveVodezeEvolutionData.Values.SelectMany(r => new[] { ("evolution " + r.Id, r.Reward?.MaybeRef), ("evolution event reward " + r.Id, r.EventReward?.MaybeRef) }));
        foreach (var (where, data) in rows)
        {
            if (data is null)
                continue;
            named.AddRange((data.Cars ?? []).Select(c => (where, ItemType.Car, LegacyId.GetFor(c))));
            named.AddRange((data.Helmets ?? []).Select(h => (where, ItemType.Helmet, LegacyId.GetFor(h))));
            named.AddRange((data.Arenas ?? []).Select(a => (where, ItemType.Level, LegacyId.GetFor(a))));
        }
        TimeAttackRemote prize = remote.GetTimeAttack();
        if (prize.NextItemReward > 0)
            named.Add(("next week's prize", prize.NextItemRewardType.ToLowerInvariant() switch { "helmet" => ItemType.Helmet, "arena" => ItemType.Level, _ => ItemType.Car }, prize.NextItemReward));

        Assert.Contains(named, n => n.Where.StartsWith("popup", StringComparison.Ordinal));
        var missing = named.Where(n => n.Kind switch
        {
            ItemType.Car => registry.GetCarContentInfo(n.Id) is null || !config.CarData.ContainsKey(LogicCarId.FromContentNumber(n.Id)),
            ItemType.Helmet => registry.GetHelmetContentInfo(n.Id) is null || !config.HelmetData.ContainsKey(LogicHelmetId.FromContentNumber(n.Id)),
            _ => registry.GetArenaContentInfo(n.Id) is null,
        }).Select(n => $"{n.Where}: {n.Kind} {n.Id}");
        Assert.Empty(missing);
    }

    // The rift's and the boss hunt's events offer the mode's first-tap reward before the mode is open, so the mode
    // select's claim is refused and only a battle that wins trophies opens it. A requirement of 0 told a new player
    // who had lost their first fight to "get 0 trophies" for a mode that stayed shut: the shipped rows ask for one.
    [Theory]
    [InlineData(LogicGameMode.ZaveVodeze)]
    [InlineData(LogicGameMode.BossHunt)]
    public void An_event_mode_asks_for_a_trophy_a_player_can_win(LogicGameMode mode)
    {
        SharedGameConfig config = SharedGameConfigImporter.Import(ConfigArchive.FromFile(OnlineManager.DefaultShippedConfigPath));
        Assert.True(config.GameModeInfos[mode].NumTrophyRequirement >= 1);
    }

    [Fact]
    public void The_swapper_applies_every_setting_of_the_theme_in_order_and_switches_the_others_objects_off()
    {
        using var world = new ClassicWorld(seed: 81, session: false);
        SceneObject element = world.World.CreateObject("Element");
        element.SetActive(false);
        UIImage image = element.AddComponent<UIImage>();
        SceneObject a = world.World.CreateObject("A"), b = world.World.CreateObject("B"), c = world.World.CreateObject("C");
        var first = new Sprite();
        var second = new Sprite();
        TimeAttackThemeSwapper swapper = element.AddComponent<TimeAttackThemeSwapper>();
        swapper.themeSettings =
        [
            new() { theme = TimeAttackTheme.ZaveVodeze, sprite = first, enableElements = [a] },
            new() { theme = TimeAttackTheme.Default, enableElements = [c] },
            new() { theme = TimeAttackTheme.ZaveVodeze, sprite = second, enableElements = [b] },
        ];
        swapper.ThemeSource = () => TimeAttackTheme.ZaveVodeze;
        element.SetActive(true);
        Assert.Same(second, image.Sprite);
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.False(c.ActiveSelf);
        // Without an image only the objects switch.
        SceneObject bare = world.World.CreateObject("Bare");
        bare.SetActive(false);
        TimeAttackThemeSwapper plain = bare.AddComponent<TimeAttackThemeSwapper>();
        plain.themeSettings = [new() { theme = TimeAttackTheme.Default, sprite = first, enableElements = [c] }];
        plain.ThemeSource = () => TimeAttackTheme.Default;
        bare.SetActive(true);
        Assert.True(c.ActiveSelf);
    }

    [Fact]
    public void A_phase_copy_has_every_field_and_arrays_of_its_own()
    {
        var phase = new TimeAttackPhase { enemyCars = [1, 2], minionCars = [3], name = "p", RageRequired = 4, HasThreshold = true, TimeOut = 9 };
        TimeAttackPhase copy = phase.Copy();
        Assert.Equal(phase.enemyCars, copy.enemyCars);
        Assert.NotSame(phase.enemyCars, copy.enemyCars);
        Assert.NotSame(phase.minionCars, copy.minionCars);
        Assert.Equal((phase.name, phase.RageRequired, phase.HasThreshold, phase.TimeOut), (copy.name, copy.RageRequired, copy.HasThreshold, copy.TimeOut));
        Assert.Null(new TimeAttackPhase { minionCars = null }.Copy().minionCars);
    }
}
