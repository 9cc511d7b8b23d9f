using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Screens.ZaveVodeze;
using Qv.Client.Tests.Modes;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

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
