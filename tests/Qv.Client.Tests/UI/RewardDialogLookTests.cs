/*
 * Checks how the two reward dialogs, one for bought items and one for won items, choose their
 * frame, glow, texts, picture size and opening animation. Each test opens a dialog through the
 * menus' dialog manager, fills it with one of the SetUp overloads in the opening callback, and
 * reads the fields after a few frames. The templates are the shipped ones, so the last test can
 * also measure the real layout. The same source and rarity can give different results in the two
 * dialogs, which is why each has its own table of cases.
 */
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Shared.Config;
using static Qv.Client.UI.QVDialogManager;

namespace Qv.Client.Tests.UI;

public sealed class RewardDialogLookTests : IDisposable
{
    readonly MenuWorld _menus = new(LogicMenuType.Arcade);

    /// <summary>
    /// The templates have to be in place before the first Open call, and the loader is shared with
    /// the popup tests.
    /// </summary>
    public RewardDialogLookTests() => RewardPopupTests.LoadRewardDialogs(_menus);

    public void Dispose() => _menus.Dispose();

    /// <summary>
    /// Without a localization manager, or when it returns null, the key itself is the expected
    /// text.
    /// </summary>
    static string Text(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    /// <summary>
    /// Fills the dialog inside the opening callback, runs five frames so that it is on screen, and
    /// returns whatever dialog is then current. IsType demands exactly T, so a wrong or missing
    /// dialog fails here and not in a later assertion.
    /// </summary>
    T Open<T>(QVDialogType type, Action<T> fill) where T : QVDialog
    {
        _menus.Dialogs.OpenDialog(type, true, dialog => fill((T)dialog));
        for (int i = 0; i < 5; i++)
            _menus.Host.StepFrame();
        return Assert.IsType<T>(_menus.Dialogs.GetCurrentDialog());
    }

    static CarContentInfoScriptable Car(LevelTheme theme = default) => new() { ID = 7, Theme = theme };

    /// <summary>
    /// Only a Normal or Boss source lets the rarity decide. Achievement and IAP look legendary even
    /// for a Common item, and an Event goes by the car's theme: Epic with ZaveVodeze gets that
    /// look, Epic without it gets Zipstreak. The first row shows that the theme has no say for a
    /// Normal source. Uncommon shares the look and the text of Common here.
    /// </summary>
    [Theory]
    [InlineData(LogicRewardSource.Normal, LogicRarity.Epic, LevelTheme.ZaveVodeze, RewardDialogLook.Rare, "epic_rarity")]
    [InlineData(LogicRewardSource.Normal, LogicRarity.Rare, default(LevelTheme), RewardDialogLook.Rare, "rare_rarity")]
    [InlineData(LogicRewardSource.Normal, LogicRarity.Legendary, default(LevelTheme), RewardDialogLook.Legendary, "legendary_rarity")]
    [InlineData(LogicRewardSource.Normal, LogicRarity.Uncommon, default(LevelTheme), RewardDialogLook.Common, "common_rarity")]
    [InlineData(LogicRewardSource.Boss, LogicRarity.Legendary, default(LevelTheme), RewardDialogLook.Legendary, "legendary_rarity")]
    [InlineData(LogicRewardSource.Achievement, LogicRarity.Common, default(LevelTheme), RewardDialogLook.Legendary, "achievement_rarity")]
    [InlineData(LogicRewardSource.IAP, LogicRarity.Common, default(LevelTheme), RewardDialogLook.Legendary, "premium_rarity")]
    [InlineData(LogicRewardSource.Event, LogicRarity.Epic, LevelTheme.ZaveVodeze, RewardDialogLook.ZaveVodeze, "zave vodeze")]
    [InlineData(LogicRewardSource.Event, LogicRarity.Epic, default(LevelTheme), RewardDialogLook.Zipstreak, "zip streak")]
    public void A_bought_item_is_framed_by_its_source_then_its_rarity(LogicRewardSource source, LogicRarity rarity, LevelTheme theme,
        RewardDialogLook look, string rarityKey)
    {
        BoughtItemDialog dialog = Open<BoughtItemDialog>(QVDialogType.BoughtItemDialog,
            popup => popup.SetUp("new_x", rarity, source, Car(theme), null, 0, true, false, false));
        Assert.Equal(look, dialog.Look);
        Assert.Equal(Text(rarityKey), dialog.RarityText);
        // Each look has a frame sprite of its own, with the common one as the fallback.
        Assert.Equal(look switch
        {
            RewardDialogLook.Rare => dialog.frameRare,
            RewardDialogLook.Legendary => dialog.frameLegendary,
            RewardDialogLook.Zipstreak => dialog.frameZipstreak,
            RewardDialogLook.ZaveVodeze => dialog.frameZaveVodeze,
            _ => dialog.frameCommon,
        }, dialog.infoPanelFrame!.Sprite);
        // The glow follows the same look, except that the two event looks share one sprite.
        Assert.Equal(look switch
        {
            RewardDialogLook.Rare => dialog.glowRare,
            RewardDialogLook.Legendary => dialog.glowLegendary,
            RewardDialogLook.Zipstreak or RewardDialogLook.ZaveVodeze => dialog.glowZipstreak,
            _ => dialog.glowCommon,
        }, dialog.glow!.Sprite);
        Assert.Equal("new_x", dialog.Title);
        Assert.Equal(dialog.legendaryColor, dialog._titleLabel!.Color);
        // Comparing two booleans checks both directions: the rarity label has the legendary colour
        // when the item itself is Legendary, and must not have it when only the source made the
        // dialog look legendary, as with a Common item from IAP.
        Assert.Equal(rarity == LogicRarity.Legendary && look == RewardDialogLook.Legendary && source is not (LogicRewardSource.IAP or LogicRewardSource.Achievement),
            dialog._rarityLabel!.Color == dialog.legendaryColor);
    }

    /// <summary>
    /// The rules differ from those for bought items. Uncommon keeps the common look but has its own
    /// text, and Boss and Gacha ignore the rarity, so a Legendary boss item is shown as common.
    /// </summary>
    [Theory]
    [InlineData(LogicRewardSource.Normal, LogicRarity.Epic, RewardDialogLook.Rare, "epic_rarity")]
    [InlineData(LogicRewardSource.Normal, LogicRarity.Uncommon, RewardDialogLook.Common, "uncommon_rarity")]
    [InlineData(LogicRewardSource.Boss, LogicRarity.Legendary, RewardDialogLook.Common, "common_rarity")]
    [InlineData(LogicRewardSource.Gacha, LogicRarity.Rare, RewardDialogLook.Common, "common_rarity")]
    [InlineData(LogicRewardSource.Event, LogicRarity.Rare, RewardDialogLook.Zipstreak, "zipstreak")]
    [InlineData(LogicRewardSource.IAP, LogicRarity.Rare, RewardDialogLook.Legendary, "premium_rarity")]
    public void A_won_item_is_framed_by_its_source_and_a_boss_item_always_looks_common(LogicRewardSource source, LogicRarity rarity,
        RewardDialogLook look, string rarityKey)
    {
        ItemRewardDialog dialog = Open<ItemRewardDialog>(QVDialogType.ItemReward,
            popup => popup.SetUp("you_got", Car(), rarity, source, null, "", "", true));
        Assert.Equal(look, dialog.Look);
        Assert.Equal(Text(rarityKey), dialog.RarityText);
    }

    [Fact]
    public void The_win_condition_and_a_given_rarity_text_show_only_when_not_empty()
    {
        // Both trailing texts are empty: the description label is switched off, and the rarity
        // text is taken from the rarity.
        ItemRewardDialog plain = Open<ItemRewardDialog>(QVDialogType.ItemReward,
            popup => popup.SetUp("you_got", "Name", LogicRarity.Rare, LogicRewardSource.Normal, null, LogicRewardType.Helmet, "", "", true));
        Assert.False(plain._descriptionLabel!.Object.ActiveSelf);
        Assert.Equal(Text("rare_rarity"), plain.RarityText);
        // A helmet picture is drawn at double scale, while the coins further down stay at 1.
        Assert.Equal(2f, plain._picture!.Transform.LocalScale.X);
        // The first dialog has to be closed, and a frame has to pass, before the second can become
        // the current one.
        plain.Close();
        _menus.Host.StepFrame();

        ItemRewardDialog won = Open<ItemRewardDialog>(QVDialogType.ItemReward,
            popup => popup.SetUp("you_got", "Name", LogicRarity.Rare, LogicRewardSource.Normal, null, LogicRewardType.Coins, "win 3", "模式", true));
        Assert.Equal("win 3", won.WinCondition);
        Assert.True(won._descriptionLabel!.Object.ActiveSelf);
        // A given rarity text replaces the one derived from the rarity, so Rare no longer shows.
        Assert.Equal("模式", won.RarityText);
        Assert.Equal(1f, won._picture!.Transform.LocalScale.X);
        Assert.Equal("appear", won.AppearGroup);
    }

    [Fact]
    public void A_mythical_item_of_a_normal_source_is_refused_after_its_name()
    {
        // The capture starts before the dialog opens because the error is logged while it is being
        // filled.
        using var log = new LogCapture();
        ItemRewardDialog dialog = Open<ItemRewardDialog>(QVDialogType.ItemReward,
            popup => popup.SetUp("you_got", "Name", LogicRarity.Mythical, LogicRewardSource.Normal, null, "", "", true));
        // The name is set before the rarity is rejected, so it remains while the rarity text stays
        // empty.
        Assert.Equal("Name", dialog.ItemName);
        Assert.Equal("", dialog.RarityText);
        Assert.Contains(log.Errors, line => line.Contains("Mythical rarity not implemented", StringComparison.Ordinal));
    }

    /// <summary>
    /// Any positive number of bolts switches to the duplicate animation and shows the panel; 0 and
    /// 1 mark the two sides of that boundary.
    /// </summary>
    [Theory]
    [InlineData(0, "appear")]
    [InlineData(1, "appear_duplicate")]
    [InlineData(25, "appear_duplicate")]
    public void A_duplicate_with_bolts_opens_with_its_bolt_panel(int bolts, string group)
    {
        BoughtItemDialog dialog = Open<BoughtItemDialog>(QVDialogType.BoughtItemDialog,
            popup => popup.SetUp("duplicate_x", LogicRarity.Common, LogicRewardSource.Normal, new HelmetContentInfoScriptable { ID = 2 }, null, bolts, true, false, false));
        Assert.Equal(group, dialog.AppearGroup);
        Assert.Equal(bolts > 0, dialog.BoltPanel!.ActiveSelf);
        // The content passed in is a helmet, so its picture is doubled here too.
        Assert.Equal(2f, dialog._picture!.Transform.LocalScale.X);
    }

    [Fact]
    public void A_named_reward_shows_coins_and_the_legendary_look_and_closing_runs_the_close_action_once()
    {
        // This overload takes names instead of content and a rarity, so the look is Legendary and
        // the rarity text stays empty.
        BoughtItemDialog dialog = Open<BoughtItemDialog>(QVDialogType.BoughtItemDialog,
            popup => popup.SetUp("Coins", "100", "Coins", null, true, true, 0, false));
        Assert.True(dialog.CoinParticles!.ActiveSelf);
        Assert.Equal(RewardDialogLook.Legendary, dialog.Look);
        Assert.Equal(1.6f, dialog._picture!.Transform.LocalScale.X);
        Assert.Equal("", dialog.RarityText);
        int closed = 0;
        // The action is attached after the dialog has opened and must still run when the button
        // closes it. The counter would show a second run.
        dialog.SetCloseAction(() => closed++);
        dialog._button!.Click();
        _menus.Host.StepFrame();
        Assert.Equal(1, closed);
        Assert.Null(_menus.Dialogs.GetCurrentDialog());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_collection_link_shows_only_when_asked_and_outside_a_match_a_tap_leaves_the_dialog_open(bool link)
    {
        BoughtItemDialog dialog = Open<BoughtItemDialog>(QVDialogType.BoughtItemDialog,
            popup => popup.SetUp("new_car", LogicRarity.Rare, LogicRewardSource.Normal, Car(), null, 0, true, link, false));
        // The flag only switches the link's object; its label is filled in either way.
        Assert.Equal(link, dialog._collectionButton!.Object.ActiveSelf);
        Assert.Equal(Text("go_to_collection"), dialog._collectionLabel!.Text);
        // The click is sent even when the link is hidden, and in both cases the same dialog must
        // still be current a frame later.
        dialog._collectionButton.Click();
        _menus.Host.StepFrame();
        Assert.Same(dialog, _menus.Dialogs.GetCurrentDialog());
    }

    [Fact]
    public void A_named_reward_hides_the_collection_link_and_a_craft_explosion_plays_on_open()
    {
        ParticleSystem? explosion = null;
        BoughtItemDialog dialog = Open<BoughtItemDialog>(QVDialogType.BoughtItemDialog, popup =>
        {
            // The particle system is made inside the callback because it needs the dialog as its
            // parent. With PlayOnStart off, it can only be playing later if the dialog started it.
            explosion = _menus.Host.World.CreateObject("Explosion", popup.Object.Transform).AddComponent<ParticleSystem>();
            explosion.PlayOnStart = false;
            popup.CraftFinishExplosion = explosion;
            popup.SetUp("Coins", "100", "Coins", null, true, false, 0, false);
        });
        Assert.False(dialog._collectionButton!.Object.ActiveSelf);
        Assert.True(explosion!.IsPlaying);
    }

    /// <summary>
    /// Two rectangles are apart when they are separated along at least one axis, with half a pixel
    /// of overlap forgiven. If a ends at X 100, a b that starts at 99.6 still counts as apart,
    /// while one that starts at 99.4 has to be clear of it vertically.
    /// </summary>
    static bool Apart(Rect a, Rect b) =>
        a.X + a.Width <= b.X + 0.5f || b.X + b.Width <= a.X + 0.5f || a.Y + a.Height <= b.Y + 0.5f || b.Y + b.Height <= a.Y + 0.5f;

    // The last text line once ran into the 确定 button, and the collection link out to the frame's outline.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_text_lines_clear_the_buttons_and_the_collection_link_stays_inside_the_frame(bool bought)
    {
        // The bought dialog gets bolts and the link, and the won one a win condition, so that the
        // optional parts take up their room in the layout.
        QVDialog dialog = bought
            ? Open<BoughtItemDialog>(QVDialogType.BoughtItemDialog,
                popup => popup.SetUp("new_car", LogicRarity.Legendary, LogicRewardSource.Normal, Car(), null, 40, true, true, false))
            : Open<ItemRewardDialog>(QVDialogType.ItemReward,
                popup => popup.SetUp("you_got", Car(), LogicRarity.Epic, LogicRewardSource.Normal, null, "赢得三场比赛", "", true));
        // Paths are relative to the dialog's root, so renaming one of these nodes in a template
        // breaks the test with a null reference.
        Rect RectOf(string path) => dialog.Transform.Find(path)!.Object.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        Rect window = RectOf("Window");
        string[] lines = ["Window/Name", "Window/Rarity", "Window/Bolts"];
        string[] buttons = bought ? ["Window/Close", "Window/Collection"] : ["Window/Close"];
        foreach (string line in lines)
        {
            // A line always overlaps itself, so that pair is skipped; the others are compared in
            // both orders.
            foreach (string other in lines)
                Assert.True(other == line || Apart(RectOf(line), RectOf(other)), $"{line} {RectOf(line)} runs into {other} {RectOf(other)}");
            foreach (string button in buttons)
                Assert.True(Apart(RectOf(line), RectOf(button)), $"{line} {RectOf(line)} touches {button} {RectOf(button)}");
        }
        // Clear of the frame's 6-pixel outline by twice its width of air.
        const float inset = 18f;
        foreach (string button in buttons)
        {
            Rect r = RectOf(button);
            // All four edges must keep the inset: in a window 600 wide that starts at X 0, a
            // button has to lie between 18 and 582.
            Assert.True(r.X >= window.X + inset && r.X + r.Width <= window.X + window.Width - inset
                && r.Y >= window.Y + inset && r.Y + r.Height <= window.Y + window.Height - inset, $"{button} {r} reaches the frame {window}");
        }
        if (bought)
            Assert.True(Apart(RectOf("Window/Close"), RectOf("Window/Collection")), "the collection link touches 确定");
    }
}
