/*
 * Exercises ContextualOfferDialog along its two ways in: Setup, which is given a trigger and a
 * shop offer, and SetupRentACar, which is given a car. The tests that show the deal first force
 * its activation on the client's model and on the offline server's, then create the dialog in a
 * world, set it up and inspect it before closing it. ClassicWorld carries the match, lobby and car
 * screen cases, while OfflineSession carries those that need neither. Shared objects such as
 * OnlineManager and CharacterSingleton are reached through their Instance, so the world has to be
 * built before they are read.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Garage;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Content;
using Qv.Client.Tests.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Client.UI.Characters;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Shop;

/// <summary>The contextual offer dialog: a trigger's offer, its close callback, and the test-drive car's offer from the car screen.</summary>
public sealed class ContextualOfferDialogTests
{
    /// <summary>
    /// Has to name a row of the config's ShopOffers, because the tests index that table with it to
    /// activate the offer before any dialog exists.
    /// </summary>
    static readonly ShopOfferId Deal = ShopOfferId.FromString("after_battle_deal")!;

    [Theory]
    [InlineData(3, 2, "offer_RentACar_Rare_Level2")]
    [InlineData(7, 9, "offer_RentACar_Epic_Level9")]
    [InlineData(19, 1, "offer_RentACar_Common_Level1")]
    public void The_test_drive_offer_is_named_by_the_cars_rarity_and_rented_level_and_ships(int car, int level, string expected)
    {
        PlayerModel player = ShippedPlayer.Create(out SharedGameConfig config);
        LogicCarId id = LogicCarId.FromContentNumber(car);
        // The rented level pairs a rarity with a number, and the rarity comes from the car's own
        // config row. Car 3 is Rare, so level 2 must give the name offer_RentACar_Rare_Level2.
        player.RentACar.RentedCarLevel = new LogicUpgradeLevel(config.CarData[id].Rarity, level);
        ShopOfferId offer = Assert.IsType<ShopOfferId>(ContextualOfferDialog.RentACarOfferId(player, id));
        Assert.Equal(expected, offer.ToString());
        Assert.True(config.ShopOffers.ContainsKey(offer), "every rarity and level has its offer row");
        // ContentIdOf undoes FromContentNumber: a car built from number 7 has to give back 7.
        Assert.Equal(car, ContextualOfferDialog.ContentIdOf(id));

        // Without a rented level there is no offer to name.
        player.RentACar.RentedCarLevel = null;
        Assert.Null(ContextualOfferDialog.RentACarOfferId(player, id));
    }

    [Fact]
    public void An_offer_after_a_match_lies_over_the_match_screen_with_its_character_over_it_until_it_closes()
    {
        using var world = new ClassicWorld();
        ContextualOfferDialog dialog = OpenDealAfterMatch(world);

        // A larger SortOrder is drawn on top, so the expected stack from below is match screen,
        // offer, character.
        int offer = dialog.Object.GetComponent<Qv.Engine.UI.Canvas>()!.SortOrder;
        Assert.True(offer > Qv.Client.Match.MatchHud.CanvasOrder, "the offer lies over the match screen");
        Qv.Engine.UI.Canvas character = CharacterSingleton.Instance!.Canvas!.Object.GetComponent<Qv.Engine.UI.Canvas>()!;
        Assert.True(character.SortOrder > offer, "the character speaks over the offer");

        // The same canvas object is read again with no frame stepped in between, so Close itself
        // has to lower the character's order.
        dialog.Close();
        Assert.True(character.SortOrder < Qv.Client.Match.MatchHud.CanvasOrder, "the character goes back under the match screen");
    }

    // A lost match's offer over the match screen, with its character, a couple of frames on.
    static ContextualOfferDialog OpenDealAfterMatch(ClassicWorld world)
    {
        world.LoadMatch(19, 5, p1Ai: false, p2Ai: true);
        // The client and the offline server hold separate player models. The offer is started on
        // both so that they agree about it; starting one alone would leave them different.
        foreach (PlayerModel side in new[] { world.Player, OnlineManager.Instance!.OfflineServer!.PlayerModel! })
            side.Offers.ForceStartActivation(side.GameConfig.ShopOffers[Deal], side);
        ContextualOfferDialog dialog = ContextualOfferDialog.Create(world.World);
        // The third argument decides about the character: with true the callers find a
        // CharacterSingleton, while the summary test passes false and finds none. The last
        // argument is the close callback, which may be null.
        dialog.Setup(LogicContextualTriggerId.FromString("player_lost_party_1P"), Deal, true, null);
        world.Host.StepFrames(2);
        return dialog;
    }

    // The presenter's parsed template and the currency icons' picture serve every game of a process;
    // what a game builds from them is its own: a presenter in its own world that speaks for its offer,
    // and a texture of its own over the icons.
    [Fact]
    public void A_second_games_offer_is_presented_with_that_games_own_objects()
    {
        // Keeps each round's texture past the end of its world, so that the two can be compared
        // after the loop.
        var icons = new List<Texture>();
        CharacterSingleton? firstPresenter = null;
        for (int game = 0; game < 2; game++)
        {
            // Disposed at the end of each round, so the first game is gone before the second is
            // built. The seeds are 11 and 12.
            using var world = new ClassicWorld(seed: 11 + game);
            ContextualOfferDialog dialog = OpenDealAfterMatch(world);

            CharacterSingleton presenter = Assert.IsType<CharacterSingleton>(CharacterSingleton.Instance);
            // In the first round this compares against null; in the second it fails if the
            // presenter of the disposed game is still the one in Instance.
            Assert.NotSame(firstPresenter, presenter);
            var parts = new List<Component>();
            // Inactive parts are collected too, so a component left over from the other world is
            // caught even while it is hidden.
            presenter.Object.GetComponentsInChildren(parts, includeInactive: true);
            Assert.True(parts.Count > 10, "the presenter was built whole");
            Assert.All(parts, part => Assert.Same(world.World, part.World));
            Assert.True(presenter.Canvas!.Object.ActiveInHierarchy, "the character shows for the offer");
            Assert.Equal(Deal, dialog.CurrentOfferId);
            firstPresenter = presenter;

            icons.Add(Qv.Client.Content.ResourceManagerMono.Instance!.GetCurrencySpriteAtlas().Texture);
            dialog.Close();
        }
        Assert.NotSame(icons[0], icons[1]);
        Assert.Equal(icons[0].Source!.Pixels, icons[1].Source!.Pixels);
    }

    // In the lobby the currency bar is drawn over dialogs: its trophy button covered the offer's 取消 while a
    // character spoke for it. The offer now sits between the currency bar and the character's speech bubble.
    [Fact]
    public void A_character_s_offer_in_the_lobby_keeps_clear_of_the_currency_bar_and_the_speech_bubble()
    {
        using var world = new ClassicWorld();
        GarageLobby.Open(world);
        foreach (PlayerModel side in new[] { world.Player, OnlineManager.Instance!.OfflineServer!.PlayerModel! })
            side.Offers.ForceStartActivation(side.GameConfig.ShopOffers[Deal], side);
        ContextualOfferDialog dialog = ContextualOfferDialog.Create(world.World);
        dialog.Setup(LogicContextualTriggerId.FromString("player_lost_party_1P"), Deal, true, null);
        // The rectangles below are read after these frames, which give the dialog, the bar and the
        // bubble time to be placed.
        world.Host.StepFrames(3);

        static Qv.Engine.Rendering.Rect RectOf(SceneObject o) => o.GetComponent<Qv.Engine.UI.RectLayout>()!.Rect;
        // Two boxes are apart when one ends before the other begins on either axis, allowing half
        // a unit of overlap. A right edge at 100.4 against a left edge at 100 still counts as
        // apart; 101 against 100 does not, unless the vertical axis separates them.
        static bool Apart(Qv.Engine.Rendering.Rect a, Qv.Engine.Rendering.Rect b) =>
            a.XMax <= b.X + 0.5f || b.XMax <= a.X + 0.5f || a.YMax <= b.Y + 0.5f || b.YMax <= a.Y + 0.5f;
        Qv.Engine.Rendering.Rect box = RectOf(dialog.Object.Transform.Find("Box")!.Object);
        Assert.True(box.Y >= 0f && box.YMax <= 720f, $"the offer {box} runs off the screen");
        SceneObject currency = world.World.FindObject("CurrencyBar")!;
        Assert.True(currency.ActiveInHierarchy, "the lobby shows its currency bar");
        var covering = new List<(string Name, Qv.Engine.Rendering.Rect Rect)>();
        for (int i = 0; i < currency.Transform.ChildCount; i++)
        {
            SceneObject part = currency.Transform.GetChild(i).Object;
            // The bar is measured by its children, so that gaps between its parts do not count as
            // covered. Hidden parts and parts without width cover nothing and are left out.
            if (part.ActiveInHierarchy && part.GetComponent<Qv.Engine.UI.RectLayout>() is { Rect.Width: > 0f } layout)
                covering.Add(("the currency bar's " + part.Name, layout.Rect));
        }
        // Guards the loop below, which would pass without checking the bar at all if no child had
        // been collected.
        Assert.Contains(covering, c => c.Name.EndsWith("Achievements", StringComparison.Ordinal));
        SpeechBubbleController bubble = world.World.FindComponent<SpeechBubbleController>()!;
        Assert.True(bubble.Object.ActiveInHierarchy, "the character speaks for the offer");
        covering.Add(("the speech bubble", RectOf(bubble.Object)));
        foreach ((string name, Qv.Engine.Rendering.Rect rect) in covering)
            Assert.True(Apart(box, rect), $"the offer {box} lies under {name} {rect}");
        dialog.Close();
    }

    [Fact]
    public void A_summary_opening_leaves_the_character_alone_and_closing_calls_back_once()
    {
        using var game = new OfflineSession();
        foreach (PlayerModel side in new[] { game.Users.PlayerModel!, game.ServerModel })
            side.Offers.ForceStartActivation(side.GameConfig.ShopOffers[Deal], side);
        int closed = 0;
        ContextualOfferDialog dialog = ContextualOfferDialog.Create(game.Host.World);
        dialog.Setup(LogicContextualTriggerId.FromString("player_won_party_1P"), Deal, false, () => closed++);

        // No frame has been stepped since Setup, so the offer list, the current offer and the
        // description must be filled in by the call itself.
        Assert.Equal([Deal], dialog.OfferIds);
        Assert.Equal(Deal, dialog.CurrentOfferId);
        Assert.False(dialog.RentACarFormShown);
        Assert.Equal("offer_after_battle_desc", dialog.OfferDescription);
        Assert.Null(CharacterSingleton.Instance);

        dialog.Close();
        // Closing an already closed dialog must not run the callback again, so the count stays at
        // 1.
        dialog.Close();
        Assert.Equal(1, closed);
        Assert.Null(CharacterSingleton.Instance);
    }

    [Fact]
    public void The_car_screen_of_a_rented_car_opens_its_purchase_offer_with_the_car_on_the_podium()
    {
        using var world = new ClassicWorld();
        GarageLobby.Open(world);
        SceneObject canvas = GarageLobby.Canvas(world, "DeckCanvas");
        UserStateManager users = UserStateManager.Require();
        PlayerModel player = world.Player;
        // The refresh has to come first: it puts a car into AvailableCar, which the rent action
        // then takes. The type check also rejects null, so a refresh that offers nothing fails
        // here.
        users.ExecuteAction(new PlayerRentACarRefreshAction());
        LogicCarId offered = Assert.IsType<LogicCarId>(player.RentACar.AvailableCar);
        users.ExecuteAction(new PlayerRentACarAction(offered));

        DeckButton button = DeckButton.Build(canvas, "Slot", new Vector2(0.5f, 0.5f), Vector2.Zero, 0);
        button.Setup(null, offered, 0, LogicGameMode.BattleArena);
        button.OnPressUpgrade();
        // The menu opens over several frames, so the wait asks for both the end of the transition
        // and the car screen as current menu.
        Assert.True(world.StepUntilLoaded(() => AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: CarUpgradeMenu }), "no car screen");
        world.Host.StepFrame();
        var screen = (CarUpgradeMenu)AsyncMenuHandler.Instance!.CurrentMenu!;
        // Once the car is rented, the button for its purchase offer takes the place of the one for
        // renting it.
        Assert.True(screen._rentACarOfferButton!.Object.ActiveSelf);
        Assert.False(screen._rentACarButton!.Object.ActiveSelf);

        screen.OnClickTestDriveOffer();
        // The search is by the base type OfferDialog, and IsType then demands exactly the
        // contextual dialog, not just any offer dialog.
        ContextualOfferDialog dialog = Assert.IsType<ContextualOfferDialog>(world.World.FindComponent<OfferDialog>());
        // The expected offer is worked out from the player's rented level, so the test does not
        // depend on which car the refresh picked.
        ShopOfferId offer = ContextualOfferDialog.RentACarOfferId(player, offered)!;
        Assert.Equal([offer], dialog.OfferIds);
        Assert.True(dialog.RentACarFormShown);
        Assert.True(player.Offers.IsActive(offer, player), "showing the offer starts it");
        PodiumCarsCameraBehaviour camera = Assert.IsType<PodiumCarsCameraBehaviour>(dialog.PodiumCamera);
        Assert.NotNull(camera.CarOn(0));

        dialog.Close();
        Assert.Null(dialog.PodiumCamera);
        // Close drops the dialog's reference at once, but the podium object is checked as
        // destroyed a frame later, through the reference kept above.
        world.Host.StepFrame();
        Assert.True(camera.Object.IsDestroyed);
    }

    [Fact]
    public void Without_a_car_to_offer_the_test_drive_dialog_closes_and_makes_no_podium()
    {
        using var game = new OfflineSession();
        ContextualOfferDialog dialog = ContextualOfferDialog.Create(game.Host.World);
        // Nothing here rents a car first, so there is no rented level to name an offer from. The
        // dialog has to be closed again as soon as the setup call returns.
        dialog.SetupRentACar(LogicCarId.FromContentNumber(3));
        Assert.False(dialog.IsOpen);
        Assert.Null(dialog.PodiumCamera);
    }
}
