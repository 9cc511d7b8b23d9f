/*
 * Takes the end screen's free box from offer to claim, using an advert network the test controls.
 * The constructor sets up the shop, the services and the summary state, and waits for the adverts
 * to be ready. A test then asks the summary for the Gacha option, claims the box, and ends the
 * advert through the scripted network, upon which the purchase is made; settling the session
 * carries it to the server's model. Further tests cover the notification a claim schedules, a
 * claim without an advert, and the character that presents the offer.
 */
using Qv.Client.App;
using Qv.Client.Match.EndScreen;
using Qv.Client.Services;
using Qv.Client.Shop.EndOptions;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Services;
using Qv.Client.UI;
using Qv.Client.UI.Characters;
using System.Numerics;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;

using static Qv.Client.UI.UIBuild;
using Qv.Client.Screens.EndScreen;

namespace Qv.Client.Tests.Shop;

/// <summary>The end screen's free box: offered only when the shop sells it and an advert is ready, claimed after the advert.</summary>
public sealed class EndScreenGachaTests : IDisposable
{
    static readonly LogicShopItemId Item = LogicShopItemId.FromString(EndScreenGacha.ShopItemId)!;
    readonly OfflineSession _game = new();
    /// <summary>
    /// Records the advert shown in Shown and ends it when a test calls Finish, so the test decides
    /// when and how an advert is over.
    /// </summary>
    readonly AdsHelperTests.ScriptedNetwork _network = new();
    readonly SummaryGameState _summary;

    public EndScreenGachaTests()
    {
        PurchaseTests.AddShop(_game.Host);
        Scene scene = _game.Host.World.ActiveScene;
        SingletonBase<Qv.Client.Localization.LocalizationManager>.Ensure(scene);
        SingletonBase<RemoteSettingsManager>.Ensure(scene);
        SingletonBase<QVDialogManager>.Ensure(scene);
        AdsHelper ads = _game.Host.World.CreateObject("AdsHelper").AddComponent<AdsHelper>();
        // Set before the first frame is stepped, so that the service initialises with the scripted
        // network.
        ads.NetworkFactory = _ => _network;
        Assert.True(_game.Host.StepUntil(() => ads.IsInitialized, 100), "the ad service starts");
        SceneObject root = _game.Host.World.CreateObject("EndScreen");
        root.AddComponent<Canvas>();
        root.AddComponent<RectLayout>();
        GameStateManager flow = root.AddComponent<GameStateManager>();
        _summary = Qv.Client.UI.UIBuild.Fill(root, "Summary").AddComponent<SummaryGameState>();
        _game.Host.StepFrame();
        // Comes after the summary state has been added below the flow and a frame has run, so the
        // state is already in place.
        flow.InitialiseGameStateManager(false);
    }

    public void Dispose() => _game.Dispose();

    PlayerModel Model => _game.Users.PlayerModel!;

    /// <summary>
    /// An item without a state row is unclaimed, and so is one whose claim time is still the epoch.
    /// Any other time counts as claimed.
    /// </summary>
    bool Claimed(PlayerModel side) => side.InApps.ShopItemStates!.TryGetValue(Item, out LogicShopItemState? state) && state.FreePurchaseClaimedTime != MetaTime.Epoch;

    [Fact]
    public void The_box_is_claimed_after_the_advert_and_then_no_longer_offered_and_closing_shows_the_next_tip()
    {
        Assert.True(_summary.ShowEndScreenOption(LogicEndScreenFlow.Option.Gacha));
        EndScreenGacha gacha = _summary.Gacha!;
        Assert.True(gacha.IsAvailable);
        Assert.True(gacha.Object.ActiveSelf);

        gacha.ClaimGacha();
        Assert.Equal(EndScreenGacha.ClaimPlacement, _network.Shown);
        // Starting the advert buys nothing yet; the purchase waits for the finished result below.
        Assert.False(Claimed(Model));
        _network.Finish(JadeportAdStatus.Finished);
        // Lets the purchase travel through the session, so that the server's model can be checked
        // beside the client's.
        _game.Settle();
        Assert.True(Claimed(Model));
        Assert.True(Claimed(_game.ServerModel));

        gacha.Close();
        Assert.NotNull(_summary.ShownTip);
        // Claimed: the shop's dry run now refuses, so the option passes on.
        Assert.False(_summary.ShowEndScreenOption(LogicEndScreenFlow.Option.Gacha));
    }

    [Fact]
    public void A_claim_schedules_the_shop_notice_for_when_the_box_comes_round_and_replaces_the_ones_recorded_before()
    {
        // A folder of its own holds both the notification schedule and the settings, so the run
        // leaves nothing behind for another.
        string folder = Directory.CreateTempSubdirectory("qv-shopnotify-").FullName;
        try
        {
            LocalNotification.Initialize(folder);
            GameManager game = GameManager.Instance ?? _game.Host.World.CreateObject("GameManager").AddComponent<GameManager>();
            game.Settings = Qv.Engine.Storage.SettingsStore.Open(folder);
            // A notice recorded by an earlier run, for an item no longer cooling down.
            LocalNotification.SendNotification(GameManager.FirstShopNotificationId + 1, 60_000, "t", "old", LocalNotification.DEFAULT_CHANNEL, DateTime.UtcNow);
            // The setting lists the ids recorded for shop notices, which is how the claim can know
            // that the old one has to go.
            game.Settings.SetString(GameManager.ShopNotificationsKey, $"{GameManager.FirstShopNotificationId + 1}");
            Assert.True(_summary.ShowEndScreenOption(LogicEndScreenFlow.Option.Gacha));

            _summary.Gacha!.ClaimGacha();
            _network.Finish(JadeportAdStatus.Finished);
            _game.Settle();

            // Single over the shop's range of 100 ids proves two things: a new notice was
            // scheduled, and the old one at the first id plus 1 was removed.
            LocalNotification.Scheduled notice = Assert.Single(LocalNotification.Pending, n => n.Id >= GameManager.FirstShopNotificationId && n.Id < GameManager.FirstShopNotificationId + 100);
            Assert.Equal(GameManager.FirstShopNotificationId, notice.Id);
            Assert.Equal(Text("notification_shop_free_item"), notice.Message);
            TimeSpan wait = notice.FireAtUtc - DateTime.UtcNow;
            // The box returns after 240 minutes. The range leaves room for the time that passes
            // between scheduling and this check.
            Assert.InRange(wait.TotalMinutes, 239, 240.5);
            Assert.Equal($"{GameManager.FirstShopNotificationId}", game.Settings.GetString(GameManager.ShopNotificationsKey));
            // The remaining wait is a little under 14400 seconds by now; divided by 60 and rounded
            // it is 240 again.
            Assert.Equal([(Item, 240L)], GameManager.ShopItemsComingRound(Model).Select(e => (e.Item.GetShopItemId()!, (long)Math.Round(e.Wait.ToSecondsDouble() / 60))));
        }
        finally
        {
            // Lets go of the settings before their folder is deleted, as the manager could
            // otherwise still use them.
            if (GameManager.Instance is { } game)
                game.Settings = null;
            LocalNotification.CancelNotification(GameManager.FirstShopNotificationId);
            // Schedule writes are queued, and the cancel above can add one. They have to be
            // finished before the folder is deleted, or a late write would meet a missing folder.
            Assert.True(LocalNotification.WaitForWrites(folder, TimeSpan.FromSeconds(30)), "the queued notification schedule");
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void An_advert_for_the_offer_but_none_for_the_claim_shows_the_loading_notice_and_buys_nothing()
    {
        // Ready for the offer's placement but not for the claim's, so the option is made and the
        // claim then finds no advert.
        _network.ReadyFor = placement => placement == EndScreenGacha.OfferPlacement;
        Assert.True(_summary.ShowEndScreenOption(LogicEndScreenFlow.Option.Gacha));
        using (var log = new Qv.Client.Tests.Content.LogCapture())
        {
            _summary.Gacha!.ClaimGacha();
            // The notice is looked for in the log, where it must stand on a line of the shop's
            // containing the localized text.
            Assert.Contains(log.Infos, line => line.StartsWith("#Shop ", StringComparison.Ordinal) && line.Contains(Qv.Client.UI.UIBuild.Text("come_back_later"), StringComparison.Ordinal));
        }
        Assert.Null(_network.Shown);
        _game.Settle();
        Assert.False(Claimed(Model));
        // A refused claim leaves the box on screen.
        Assert.True(_summary.Gacha!.Object.ActiveSelf);

        // No advert at all: the option is not made.
        _network.ReadyFor = null;
        _network.Ready = false;
        Assert.False(EndScreenGacha.CheckAvailability(LogicShopId.FromString(EndScreenGacha.ShopId)!, Model.GameConfig.ShopItemInfos[Item]));
    }
    // The gift giver stands beside the offer and says its line; it can hand over to another character
    // (sliding out, coming back as the other when shown), and goes with its bubble.
    [Fact]
    public void The_offers_character_slides_in_says_its_line_swaps_and_goes()
    {
        Assert.True(_summary.ShowEndScreenOption(LogicEndScreenFlow.Option.Gacha));
        EndScreenGacha gacha = _summary.Gacha!;
        UICharacterController widget = gacha._characterWidget!;
        RectLayout rect = widget.GetComponent<RectLayout>()!;
        CanvasGroup group = widget.GetComponent<CanvasGroup>()!;
        SpeechBubbleController bubble = widget._bubble!;
        Assert.Equal(CharacterType.GiftGiver, widget.ActiveCharacterRenderer!.Character);
        // The widget starts at its offset, the place it slides in from and returns to; zero is
        // where it stands when shown.
        Assert.Equal(widget._offset, rect.AnchoredPosition);

        // Slid in and faded in, the bubble then grows and writes the line.
        Assert.True(_game.Host.StepUntil(() => bubble._textLabel!.Text == Text("end_screen_gacha_line"), 120), "the line is said");
        Assert.True(bubble.IsBubbleVisible());
        Assert.Equal(Vector2.One, bubble._bubbleGO!.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        Assert.NotNull(gacha._characterImage!.Sprite);
        // The box's picture has to show the texture of the active character's renderer. This is
        // checked again after the swap, when another renderer is active.
        Assert.Same(widget.ActiveCharacterRenderer.Texture, gacha._characterImage.Sprite!.Texture);

        bool swapped = false;
        widget.SwapCharacter(CharacterType.Penguin, true, () => swapped = true);
        Assert.False(bubble.IsBubbleVisible());
        Assert.True(_game.Host.StepUntil(() => swapped, 120), "the swap ends");
        Assert.Equal(CharacterType.Penguin, widget.ActiveCharacterRenderer!.Character);
        // The swap ends with the new character in place but still out of sight, at the offset and
        // fully transparent. The call that makes it speak brings it in.
        Assert.Equal(widget._offset, rect.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.Same(widget.ActiveCharacterRenderer.Texture, gacha._characterImage.Sprite!.Texture);

        widget.ShowCharacterAndSay("好好开！");
        Assert.True(_game.Host.StepUntil(() => bubble.IsBubbleVisible() && bubble._textLabel!.Text == "好好开！", 120), "the other character speaks");
        Assert.Equal(1f, group.Alpha);

        widget.HideBubbleAndCharacter();
        Assert.True(_game.Host.StepUntil(() => !bubble.IsBubbleVisible() && group.Alpha == 0f, 120), "both go");
        Assert.Equal(widget._offset, rect.AnchoredPosition);

        // Shown again after another match, the earlier rigs are gone: one renderer, the gift giver's.
        Qv.Client.UI.Characters.CharacterRenderer[] before = [.. Renderers()];
        gacha.Setup();
        // The old renderers are checked as destroyed after this frame, and the search then has to
        // find just the new one.
        _game.Host.StepFrame();
        Assert.All(before, r => Assert.True(r.Object.IsDestroyed));
        Assert.Equal(CharacterType.GiftGiver, Assert.Single(Renderers()).Character);
    }

    /// <summary>
    /// Searches the world afresh on each call, so a list taken earlier does not follow later
    /// changes.
    /// </summary>
    List<Qv.Client.UI.Characters.CharacterRenderer> Renderers()
    {
        var renderers = new List<Qv.Client.UI.Characters.CharacterRenderer>();
        _game.Host.World.FindComponents(renderers);
        return renderers;
    }
}
