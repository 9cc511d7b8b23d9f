/*
 * Checks that labels holding a currency tag draw it as a sprite, over several unrelated screens.
 * The constructor registers the managers those screens rely on around a logged-in player on the
 * shipped config. The theory passes a screen name to Show, which builds that screen, brings it to
 * the state where the price or reward is worded, and returns the object carrying the label. The
 * shared assertions then lay out the text and compare the raw tag with what was parsed from it. A
 * new screen needs both an entry in Screens and a case in Show.
 */
using Qv.Client.App;
using Qv.Client.Screens.CarPartPools;
using Qv.Client.Shop;
using Qv.Client.Tests.Content;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Client.Tests.Shop;

/// <summary>
/// Screens whose prices and rewards carry a currency icon tag, each built as the game builds it on the
/// shipped config: the label that shows the tag must draw it as an icon, not print its letters.
/// </summary>
public sealed class CurrencyIconLabelTests : IDisposable
{
    readonly Managers _managers = new();
    readonly SharedGameConfig _config;
    readonly PlayerModel _player;

    public CurrencyIconLabelTests()
    {
        _player = ShippedPlayer.Create(out _config, loggedIn: true);
        _managers.Add<UserStateManager>().PlayerModel = _player;
        _managers.Add<QVDialogManager>();
        OnlineManager online = _managers.Add<OnlineManager>();
        // The manager is disabled and its status is set by hand, so code that reads the status
        // finds a connected game.
        online.Enabled = false;
        online.StateStatus = OnlineStatus.Online;
    }

    public void Dispose() => _managers.Dispose();

    public static TheoryData<string> Screens => new()
    {
        "pools dialog refill price",
        "gacha car card surplus coins",
        "gacha reward card duplicate bolts",
        "gacha summary car coins",
        "shop refresh reward",
        "bolts offer price",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_currency_tag_is_drawn_as_its_icon(string screen)
    {
        SceneObject shown = Show(screen);

        // Left nullable on purpose: a label of another type gives null, and the next assertion can
        // then name the screen that failed.
        UIRichText? label = shown.GetComponent<UIRichText>();
        Assert.True(label != null, screen + ": a plain label prints the tag as letters");
        Assert.True(shown.ActiveInHierarchy, screen + ": the label is not shown");
        Assert.Contains("<sprite=", label.Text);
        Assert.NotNull(label.SpriteAtlas);
        // Parses and lays out the text now, so TextInfo describes the current text without a frame
        // being stepped.
        label.ForceMeshUpdate();
        // The icon has a mesh of its own beside the glyphs', and none of the tag's letters are laid out.
        Assert.Equal(2, label.TextInfo.MeshCount);
        // Text keeps the tag as written, whereas PlainText is what parsing leaves. The second
        // check also catches a tag that lost its bracket but still shows its letters.
        Assert.DoesNotContain("<sprite", label.TextInfo.PlainText);
        Assert.DoesNotContain("sprite", label.TextInfo.PlainText);
    }

    SceneObject Show(string screen)
    {
        switch (screen)
        {
            case "pools dialog refill price":
            {
                LogicCarPartPools pools = _player.Inventory.CarPartPools ??= new LogicCarPartPools(_player);
                // The pools have to be created before the Rare one can be looked up below.
                pools.CreatePools(_player);
                pools.Active = true;
                // Emptying one pool gives the dialog something to refill, which is what brings up
                // the price.
                pools.Pools![LogicRarity.Rare].NumCurrency = 0;
                CarPartPoolsDialog dialog = _managers.Add<CarPartPoolsDialog>();
                _managers.Host.StepFrame();
                dialog.Refresh();
                Assert.True(dialog.RefillShown);
                return dialog._refillCost!.Object;
            }
            case "gacha car card surplus coins":
            {
                GachaCarCard card = GachaScene.BuildCarCard(Canvas(), CarOpeningAnimationController.BuildSparks(_managers.Host.World.ActiveScene));
                card.Initialise();
                // A duplicate car whose parts go from 15 by 5 to the maximum of 20, with 40 coins
                // as the conversion the label words. The label is read once the card has stopped
                // playing.
                card.ShowCarRewardCard(new RewardEntry
                {
                    RewardType = LogicRewardType.Car, IsDuplicate = true, CarLevel = 2, CarPartsStart = 15, Amount = 5,
                    UnlockLimit = 10, MaxCarParts = 20, CoinConversion = 40, Title = "car",
                });
                Assert.True(_managers.Host.StepUntil(() => !card.IsPlaying, 3000), "the car card did not finish");
                return card._coinConversionLabel!.Object;
            }
            case "gacha reward card duplicate bolts":
            {
                // The controller only words the entry here: it stays inactive, so it plays no sequence of its own.
                SceneObject idle = _managers.Host.World.CreateObject("Gacha");
                idle.SetActive(false);
                GachaRewardsController gacha = idle.AddComponent<GachaRewardsController>();
                // Rows without an id are skipped, so the id can be used without a null check.
                LogicHelmetId helmet = _config.HelmetData.Values.First(h => h.Id != null && h.RewardSource == LogicRewardSource.Normal).Id!;
                GachaRewardCard card = GachaScene.BuildRewardCard(Canvas());
                card.ShowRewardCard(gacha.CreateHelmetRewardEntry(helmet, isDuplicate: true), 0, false, 0f);
                return card._titleLabel!.Object;
            }
            case "gacha summary car coins":
            {
                GachaCarSummaryCard card = GachaCarSummaryCard.Build(Canvas(), GachaArtAssetsScriptable.Default).GetComponent<GachaCarSummaryCard>()!;
                card.Initialise(new RewardEntry
                {
                    RewardType = LogicRewardType.Car, IsDuplicate = true, CarPartsStart = 15, Amount = 5,
                    UnlockLimit = 10, MaxCarParts = 20, CarLevel = 2, CoinConversion = 40,
                });
                return card._nameLabel!.Object;
            }
            case "shop refresh reward":
            {
                LogicShopRefreshInfo row = _config.ShopRefreshInfos.Values.First();
                // Gives the row a reward of 10 coins before Setup reads it, so the test does not
                // hang on what the shipped row awards.
                row.RefreshReward = MetaRef<RewardData>.FromItem(new RewardData { RewardId = RewardId.FromString("refresh_reward"), Coins = 10 });
                ShopRefreshOverlay overlay = ShopRefreshOverlay.Create(Canvas());
                overlay.Setup(row.ShopId!, _ => { });
                return overlay._rewardText!.Object;
            }
            case "bolts offer price":
            {
                MenuHandler menus = _managers.Add<MenuHandler>();
                // The menu handler is registered first because the popup is read from it, and it
                // may take some frames to appear there.
                PlayerDataManager.ShowBuyBoltsPopup();
                Assert.True(_managers.Host.StepUntil(() => menus.CurrentPopup != null, 3000), "the bolts offer did not open");
                return menus.CurrentPopup!.GetComponent<Popup>()!.extraText1!;
            }
            default:
                // A name listed in Screens without a case here fails at once, naming the screen.
                throw new ArgumentOutOfRangeException(nameof(screen), screen, null);
        }
    }

    SceneObject Canvas()
    {
        // Each screen is built under a root of its own that fills the canvas.
        SceneObject root = _managers.Add<Canvas>().Object;
        root.AddComponent<RectLayout>().Stretch();
        return root;
    }
}
