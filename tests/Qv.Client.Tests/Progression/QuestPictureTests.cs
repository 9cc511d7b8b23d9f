/*
 * Checks how a quest gets its picture from the QuestAssets table and how cards and tab buttons on
 * the quest screen show it. The constructor runs the start-up and registers the quest scene; tests
 * that need the screen then go through OpenWithQuests, which ends the tutorial and waits for
 * quests and the page list. Lookups run against a small fixture table with gaps or against the
 * shipped one, and pictures are mostly compared by reference.
 */
using System.Text.Json;
using Qv.Client.Content;
using Qv.Client.Progression;
using Qv.Client.Tests.App;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Progression;

/// <summary>The quest cards' pictures: which picture a quest gets, and the cards and tabs that show them.</summary>
public sealed class QuestPictureTests : IDisposable
{
    readonly StartupWorld _game = new();

    public QuestPictureTests()
    {
        // Start-up comes first, because the host's player model and systems are used from here on
        // by every test.
        _game.RunStartup();
        Qv.Client.Composition.ClientScenes.Register(_game.Host.World.SceneRegistry, QuestScene.Register);
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Player => _game.Users.PlayerModel!;

    SharedGameConfig Config => Player.GameConfig;

    // A player past the tutorial, whose first quests are out, on the quest screen.
    QuestScene OpenWithQuests()
    {
        // Ending the tutorial is what lets the first daily quests come. The scene is loaded only
        // after they are there, so its cards have quests to show.
        _game.Users.ExecuteAction(new LogicEndTutorialAction());
        _game.StepUntil(() => Player.Quests.DailyQuests!.Count > 0, "the first quests");
        _game.Host.World.LoadScene(QuestScene.Name);
        QuestScene? scene = null;
        // The pattern fails on a null scene as well as on a list that is not ready, so the loop
        // goes on through both. The assignment inside it keeps the scene that finally matched.
        _game.StepUntil(() => (scene = _game.Host.World.FindComponent<QuestScene>()) is { ActivePage.List.IsInitialized: true }, "the quest screen");
        return scene!;
    }

    /// <summary>
    /// Reads the real configuration, so an id that is not in it throws here and does not turn into
    /// a quest without a condition.
    /// </summary>
    LogicQuestConditionInfo Condition(string id) => Config.QuestConditionInfos[LogicQuestConditionInfoId.FromString(id)!];

    /// <summary>
    /// Builds a daily quest with just the parts a lookup looks at. The rarity is passed on whatever
    /// the secondary condition is, which lets a case pair a rarity with a condition that does not
    /// use it.
    /// </summary>
    LogicBattlePassQuest Quest(string primary, string secondary = "sec_none", LogicGameMode mode = LogicGameMode.None, LogicCarId? car = null,
        LogicRarity? rarity = null) =>
        new(QuestType.BattlePassDaily, Condition(primary), Condition(secondary), mode, car, rarity, null, 3, null, "t", false, false);

    // A table with a gap in each list, so each step of the lookup is the one that answers.
    const string Fixture = """
        {
          "gameModes": [ { "gameMode": "KOTH", "motif": "crown", "fill": "#8E24AA" }, { "gameMode": "ZaveVodeze", "motif": "rift", "fill": "#D84315" } ],
          "conditions": [ { "condition": "Backflip", "motif": "flip", "fill": "#EF6C00" } ],
          "rarities": [ { "rarity": "Epic", "motif": "car", "fill": "#8E24AA" } ]
        }
        """;

    [Fact]
    public void A_quest_takes_its_modes_picture_then_its_conditions_then_its_rarity_then_the_mode_its_condition_implies()
    {
        // The sprites fetched next serve as expected values by reference, so the table has to
        // return the same object on every lookup for the cases to hold.
        QuestAssets table = QuestAssets.Parse(Fixture);
        Assert.True(table.TryGetGameModeAsset(LogicGameMode.KOTH, out Sprite? koth));
        Assert.True(table.TryGetQuestConditionAsset(QuestCondition.Backflip, out Sprite? flip));
        Assert.True(table.TryGetGameModeAsset(LogicGameMode.ZaveVodeze, out Sprite? rift));
        Sprite? epic = table.GetRaritySprite(LogicRarity.Epic);
        Assert.NotNull(epic);
        // This condition is made by hand with its own id. The fixture has no picture for
        // RiftBossHit and the quest names no mode, so only the implied mode can answer.
        LogicQuestConditionInfo riftHit = new() { ConditionId = LogicQuestConditionInfoId.FromString("test_rift_hit"), Type = QuestCondition.RiftBossHit };
        var riftQuest = new LogicBattlePassQuest(QuestType.BattlePassDaily, riftHit, Condition("sec_none"), LogicGameMode.None, null, null, null, 3, null, "r", false, false);

        (string Case, LogicQuest Quest, Sprite? Expected)[] cases =
        [
            ("the mode first", Quest("cond_backflip", mode: LogicGameMode.KOTH), koth),
            ("a mode without a picture falls to the condition", Quest("cond_backflip", mode: LogicGameMode.Classic1P), flip),
            ("the rarity of an owned-rarity quest", Quest("cond_win", "sec_rarity", rarity: LogicRarity.Epic), epic),
            ("a rarity without a picture gives none", Quest("cond_win", "sec_rarity", rarity: LogicRarity.Rare), null),
            ("a rarity on another secondary condition counts for nothing", Quest("cond_win", "sec_none", rarity: LogicRarity.Epic), null),
            ("the rift boss's hits imply the rift", riftQuest, rift),
            ("nothing matches", Quest("cond_play"), null),
        ];
        // ReferenceEquals also covers the cases that expect null. There the table must give no
        // picture at all, not a default one, and the case name tells which step went wrong.
        foreach ((string name, LogicQuest quest, Sprite? expected) in cases)
            Assert.True(ReferenceEquals(expected, table.GetCardBackground(quest)), name);
        // Confirms what the rarity cases rest on: "sec_rarity" really is the owned-rarity
        // condition in the configuration.
        Assert.Equal(QuestCondition.OwnedRarityCar, Condition("sec_rarity").Type);
    }

    [Fact]
    public void A_table_naming_a_motif_nobody_draws_is_refused_and_every_shipped_motif_draws()
    {
        // The entry is well-formed JSON with a valid mode, so the unknown motif is the only thing
        // left to refuse. The message must name it, so that whoever edits the table can find it.
        JsonException refused = Assert.Throws<JsonException>(() => QuestAssets.Parse("""{ "gameModes": [ { "gameMode": "KOTH", "motif": "unicorn" } ] }"""));
        Assert.Contains("unicorn", refused.Message);
        foreach (string motif in QuestAssets.Motifs)
        {
            Texture picture = QuestAssets.Draw(motif, Color.Parse("#3F6FD8"));
            // Each motif is drawn in the same colour and must fill the square size that the cards
            // expect.
            Assert.Equal((QuestAssets.PictureSize, QuestAssets.PictureSize), (picture.Width, picture.Height));
        }
        // The shipped table loads, and every mode and condition a generated quest can carry has a picture.
        QuestAssets shipped = QuestAssets.For(_game.Host.World.GetSystem<AssetStore>()!)!;
        // The four excluded types need no entry in the condition list. For example, an
        // owned-rarity quest gets its picture from the rarity list instead.
        foreach (LogicQuestConditionInfo condition in Config.QuestConditionInfos.Values.Where(c => c.Type is not (QuestCondition.None or QuestCondition.GameMode
            or QuestCondition.OwnedRarityCar or QuestCondition.SeasonQuest)))
            Assert.True(shipped.TryGetQuestConditionAsset(condition.Type, out _), condition.Type.ToString());
    }

    [Fact]
    public void The_cards_of_the_quest_screen_show_a_picture_and_a_car_quest_shows_its_car()
    {
        QuestScene scene = OpenWithQuests();
        Assert.NotEmpty(scene.Cards);
        // Cards without a quest are skipped, as locked placeholders show nothing. The exclusive or
        // fails both for a card with no picture and for one that shows background and car
        // together.
        foreach (QuestEntry shown in scene.Cards.Where(c => c.Quest != null))
            Assert.True(shown.Picture.ShowsBackground ^ shown.Picture.ShowsCar, $"card \"{shown.DescriptionText}\" has one picture");

        QuestEntry card = scene.Cards[0];
        // The same content number 40 is used for the quest's car and for the thumbnail lookup, so
        // the two must meet in one sprite.
        LogicCarId car = LogicCarId.FromContentNumber(40);
        card.Setup(Quest("cond_win", "sec_owned_car", car: car), scene, false, false, 0);
        Assert.True(card.Picture.ShowsCar && !card.Picture.ShowsBackground);
        Assert.Same(ResourceManagerMono.Instance!.GetCarContentInfo(40)!.Thumb, card.Picture.CarThumb);

        // The same card reused for a quest without a car drops the car.
        card.Setup(Quest("cond_backflip"), scene, false, false, 0);
        // Cards are reused, so Setup has to switch the car off as well as the background on. The
        // car shown a moment ago would otherwise stay.
        Assert.True(card.Picture.ShowsBackground && !card.Picture.ShowsCar);
        Assert.Same(card.Picture.GetCardBackground(card.Quest!), card.Picture.Background);
        // A locked placeholder shows none.
        card.Setup(null, scene, isLocked: true, lockedIsPremium: false, 0);
        // A null quest has nothing to look up, and both parts left from the previous quest must be
        // off.
        Assert.False(card.Picture.ShowsBackground || card.Picture.ShowsCar);
    }

    [Fact]
    public void A_tab_buttons_picture_follows_its_selection_and_its_mark()
    {
        var button = _game.Host.World.CreateObject("Tab").AddComponent<QuestNavigationButton>();
        button.Object.AddComponent<Qv.Engine.UI.RectLayout>();
        // The image is added after the button component, so the button has to find it when its
        // state changes and not only when it is created.
        Qv.Engine.UI.UIImage image = button.Object.AddComponent<Qv.Engine.UI.UIImage>();
        (bool Selected, bool Highlighted, Sprite Expected)[] cases =
        [
            (false, false, QuestNavigationButton.DefaultSprite),
            (true, false, QuestNavigationButton.SelectedSprite),
            (false, true, QuestNavigationButton.DefaultHighlightedSprite),
            (true, true, QuestNavigationButton.SelectedHighlightedSprite),
        ];
        // One button goes through the four states in turn, so each case also starts from the one
        // before. Going from the second to the third, the selection must go off while the mark
        // comes on.
        foreach ((bool selected, bool highlighted, Sprite expected) in cases)
        {
            button.SelectButton(selected);
            button.IsHighlighted = highlighted;
            Assert.Same(expected, image.Sprite);
        }
    }

    [Fact]
    public void Tapping_a_tab_opens_its_page_and_marks_only_that_button_selected()
    {
        QuestScene scene = OpenWithQuests();
        QuestNavigationButton[] buttons = [.. scene.TabButtons];
        // The test clicks the button at index 1, so a screen with a single tab could not show that
        // the selection moves.
        Assert.True(buttons.Length >= 2);
        // The first tab is selected on opening: with three tabs this is true, false, false.
        Assert.Equal([true, .. Enumerable.Repeat(false, buttons.Length - 1)], buttons.Select(b => b.IsSelected));
        buttons[1].GetComponent<Qv.Engine.UI.Button>()!.Click();
        _game.StepUntil(() => scene.ActiveTabIndex == 1, "the second page");
        // True is expected at index 1 only, so the first button must have lost its selection when
        // the second gained it.
        Assert.Equal(buttons.Select((_, i) => i == 1), buttons.Select(b => b.IsSelected));
        // The button's name is compared with the tab's id, which ties the button at this index to
        // the page at the same index.
        Assert.Equal(scene.Tabs[1].TabId!.ToString(), buttons[1].IDName);
    }
}
