using Qv.Client.Shop;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Time;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Shop;

public sealed class GachaArtAssetsTests
{
    [Fact]
    public void Lookups_take_the_first_entry_and_fall_back_to_empty_white_or_the_last_badge()
    {
        var art = new GachaArtAssetsScriptable();
        art._rewardLocalizationKeys.Add(new(LogicRewardType.Coins, "coins"));
        art._rewardLocalizationKeys.Add(new(LogicRewardType.Coins, "second"));
        Assert.Equal("coins", art.GetCurrencyLocalizationKey(LogicRewardType.Coins));
        Assert.Equal("", art.GetCurrencyLocalizationKey(LogicRewardType.Gems));
        Assert.Equal(Color.White, art.GetCurrenctyTitleColor(LogicRewardType.Gems));
        Assert.Equal(Color.White, art.GetContentSpinlight(LogicRarity.Epic));

        Sprite one = Sprite.Circle(1f, Color.White), two = Sprite.Circle(2f, Color.White);
        art._levelBadges.Add(new(1, one));
        art._levelBadges.Add(new(2, two));
        var logs = new List<string>();
        Action<string>? sink = Log.Sink;
        Log.Sink = logs.Add;
        try
        {
            Assert.Same(one, art.GetLevelBadge(1));
            Assert.Same(two, art.GetLevelBadge(9));
        }
        finally
        {
            Log.Sink = sink;
        }
        Assert.Contains(logs, l => l.Contains("couldn't find level badge for level 9", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_entry_without_a_sound_for_the_rarity_is_passed_over_for_the_next_of_its_type()
    {
        var art = new GachaArtAssetsScriptable();
        art._rewardCardSounds.Add(new(LogicRewardType.Car, "", [new(LogicRarity.Epic, "epic blast")]));
        art._rewardCardSounds.Add(new(LogicRewardType.Car, "car default", []));
        Assert.Equal("epic blast", art.GetSoundNameForReward(LogicRewardType.Car, LogicRarity.Epic));
        Assert.Equal("car default", art.GetSoundNameForReward(LogicRewardType.Car, LogicRarity.Common));
        Assert.Equal("", art.GetSoundNameForReward(LogicRewardType.Gems, LogicRarity.Common));
    }

    [Fact]
    public void The_shipped_file_holds_the_tables_the_cards_read()
    {
        using var host = new HeadlessHost();
        GachaArtAssetsScriptable art = GachaArtAssetsScriptable.Load(new AssetStore(host.World, AssetStore.DefaultContentRoot));
        Assert.Equal("gacha_bolts", art.GetCurrencyLocalizationKey(LogicRewardType.Bolts));
        Assert.Equal(Color.Parse("#FFD54F"), art.GetCurrenctyTitleColor(LogicRewardType.Coins));
        Assert.Equal("Legendary loot blast v1", art.GetSound(LogicRewardType.Car, LogicRarity.Legendary));
        Assert.Equal("New Item", art.GetSound(LogicRewardType.Car, LogicRarity.Rare));
        // Kinds the file leaves out keep their drawn defaults.
        Assert.Equal("gacha_reward", art.GetLocalizationKey(LogicRewardType.GameMode));
    }
}
