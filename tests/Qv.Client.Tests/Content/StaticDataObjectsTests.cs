/*
 * Tests the static table of unlock conditions and the sentences that explain them to the player.
 * Rows are found by item type and id, and their text is built on request from the loaded language
 * and the current player state. The tests therefore load a language before asking for text, and
 * the count test asks the same row before and after a player is installed.
 */
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Save;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Content;

public sealed class StaticDataObjectsTests : IDisposable
{
    readonly Managers _managers = new();

    public void Dispose() => _managers.Dispose();

    [Fact]
    public void A_lookup_by_item_takes_the_first_row_of_the_item()
    {
        // Pins the number of rows, so adding or removing a condition means changing this count.
        Assert.Equal(46, StaticDataObjects.achievementConditions.Count);
        AchievementCondition helmet137 = StaticDataObjects.GetAchievementConditionForItem(ItemType.Helmet, 137)!;
        Assert.Equal(25, helmet137.itemIDForCondition);
        // An item without a condition gives null, not a default row.
        Assert.Null(StaticDataObjects.GetAchievementConditionForItem(ItemType.Car, 57));
        Assert.Equal(AchievementConditionType.Free, StaticDataObjects.GetAchievementConditionForItem(ItemType.Level, 158)!.achievementConditionType);
    }

    [Fact]
    public void Every_explanation_has_a_real_text_in_both_languages()
    {
        foreach (string language in new[] { "ChineseSimplified", "English" })
        {
            _managers.Texts.LoadLanguage(language);
            foreach (AchievementCondition condition in StaticDataObjects.achievementConditions)
            {
                string text = condition.GetLocalizedDescription();
                // An underscore is taken as the mark of a text key shown in place of its
                // translation; the message names the language and item at fault.
                Assert.False(text.Contains('_'), $"{language}: {condition.itemTypeToBeUnlocked} {condition.itemToBeUnlockedID} shows {text}");
            }
        }
    }

    [Fact]
    public void Count_explanations_use_the_player_state_at_call_time_and_never_go_below_zero()
    {
        _managers.Texts.LoadLanguage("English");
        AchievementCondition shredder = StaticDataObjects.GetAchievementConditionForItem(ItemType.Car, 55)!;
        AchievementCondition monsterCannon = StaticDataObjects.GetAchievementConditionForItem(ItemType.Car, 56)!;
        // No player model is installed yet, so the full requirement of 50 is shown.
        Assert.Equal("Complete 50 more missions to unlock", shredder.GetLocalizedDescription());

        GlobalOptions.Install();
        var player = new PlayerModel();
        player.InitializeNewPlayer(MetaTime.FromMillisecondsSinceEpoch(1_700_000_000_000), new SharedGameConfig(), EntityId.FromRaw(3), "车手", 1);
        player.GameModes.SetGameModeGamesPlayedCount(LogicGameMode.Missions, 60);
        // The row objects fetched above are kept, so the changed texts below prove that the counts
        // are read on each call and not stored at lookup.
        _managers.Add<UserStateManager>().PlayerModel = player;
        _managers.PlayerData.PlayerData = new PlayerDataObject { statistics = new Statistics { gamesWon1PScore = 97 } };

        // 60 missions played against 50 needed would leave -10, which is shown as 0.
        Assert.Equal("Complete 0 more missions to unlock", shredder.GetLocalizedDescription());
        // 97 wins are on record and 3 remain, so the target is 100. This count comes from the
        // saved statistics, while the missions count comes from the player model.
        Assert.Equal("Win 3 more single-player matches to unlock", monsterCannon.GetLocalizedDescription());
        Assert.Equal("Complete the mission \"Horror Show\" to unlock",
            StaticDataObjects.GetAchievementConditionForItem(ItemType.Level, 55)!.GetLocalizedDescription());
    }
}
