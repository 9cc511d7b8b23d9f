/*
 * Plays two games at once on two threads and checks that static members such as the pending
 * purchase, the requested page and the hooks hold separate values for each. Play opens a session
 * and a kiosk for one game, and Together takes it through phases of writing, reading and
 * resetting, with a barrier between them so that neither runs ahead. Failed checks and exceptions
 * go into concurrent queues, which the test reads after both games have ended.
 */
using System.Collections.Concurrent;
using Qv.Client.App;
using Qv.Client.Composition;
using Qv.Client.Match;
using Qv.Client.Match.Background;
using Qv.Client.Services;
using Qv.Client.Shop;
using Qv.Client.Tests.Shop;
using Qv.Engine;
using Qv.Engine.Storage;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.App;

/// <summary>
/// Two games with their own sessions, each on a thread of its own in one process, in lockstep: what
/// one game's shop, menus and hooks hold never shows in the other.
/// </summary>
public sealed class SideBySideGamesTests
{
    static readonly ShopOfferId Deal = ShopOfferId.FromString("after_battle_deal")!;
    static readonly LogicShopId Offers = LogicShopId.FromString(KioskShopPages.OffersShopId)!;

    [Fact]
    public void A_pending_purchase_a_requested_page_and_the_replaced_hooks_stay_in_their_own_game()
    {
        var failures = new ConcurrentQueue<string>();
        using var step = new Barrier(2);
        // Records a failure and goes on where an assertion would throw, so one wrong value neither
        // hides later ones nor takes this game out of the lockstep.
        void Check(int game, bool ok, string what)
        {
            if (!ok)
                failures.Enqueue($"game {game}: {what}");
        }

        void Play(int game)
        {
            using var session = new OfflineSession();
            string page = game == 1 ? KioskShopPages.GemsShopId : KioskShopPages.ResourcesShopId;
            KioskShopMenu menu = ShopRefreshTests.OpenKiosk(session, page);
            Check(game, menu.Pages[menu.SelectedPage].ShopId.ToString() == page, "the kiosk opens on the page its own game asked for");
            string folder = Directory.CreateTempSubdirectory("qv-side-").FullName;
            try
            {
                Together(game, session, menu, SettingsStore.Open(folder));
            }
            finally
            {
                TestFolders.Delete(folder);
            }
        }

        void Together(int game, OfflineSession session, KioskShopMenu menu, SettingsStore settings)
        {
            // Together takes over the settings store and closes it on return, before Play's
            // finally block deletes the folder it was opened on.
            using var owned = settings;
            step.SignalAndWait();

            // Game 1 starts buying the deal; both games write every other value at the same time.
            if (game == 1)
            {
                PlayerModel model = session.Users.PlayerModel!;
                // The client's and the server's model get the same offer and the same gems, so
                // that the purchase is judged alike on both sides.
                foreach (PlayerModel side in new[] { model, session.ServerModel })
                {
                    ShopOfferInfo deal = side.GameConfig.ShopOffers[Deal];
                    side.Offers.ForceStartActivation(deal, side);
                    // Gives exactly the deal's price, so the purchase is not turned away for lack
                    // of gems.
                    side.Inventory.GiveGems(side, deal.GetInAppProduct()!.Cost, "test", null);
                }
                menu.OpenOfferConfirmation(Offers, model.GameConfig.ShopOffers[Deal]);
                Check(game, session.Host.StepUntil(() => menu.OfferPopup != null, 600), "the offer confirmation opens");
                menu.OfferPopup?.OnPurchaseButtonOnClick();
                Check(game, ConfirmOfferPurchasePopup.PendingOfferId == Deal, "its purchase waits");
            }
            KioskShopMenu.RequestedPage = "page of game " + game;
            KioskShopMenu.StartingShopIndex = game;
            GameManager.CurrentIapTarget = "target of game " + game;
            BackgroundScene.CurrentMissionPool = 10 * game;
            DataCollectionSettings.Settings = () => settings;
            // The lambda uses game so that each thread gets a delegate of its own. One that
            // captured nothing could be a single cached instance for both, and the comparison
            // below would then prove nothing.
            Func<Qv.Backend.Protocol.MetaMessage, bool> send = _ => game > 0;
            ChinaRIDManager.SendMessage = send;
            // Both games have written before either one reads. If a value were shared, the later
            // write would have replaced the earlier one, and one of the games would see it: a
            // mission pool of 20 where it set 10, for example.
            step.SignalAndWait();

            Check(game, ConfirmOfferPurchasePopup.PurchaseIsPending == (game == 1), "sees only its own pending purchase");
            Check(game, KioskShopMenu.RequestedPage == "page of game " + game, "reads its own requested page");
            Check(game, KioskShopMenu.StartingShopIndex == game, "reads its own page to return to");
            Check(game, GameManager.CurrentIapTarget == "target of game " + game, "reads its own shop target");
            Check(game, BackgroundScene.CurrentMissionPool == 10 * game, "reads its own mission pool");
            Check(game, DataCollectionSettings.Settings() == settings, "reads its own device settings");
            Check(game, ChinaRIDManager.SendMessage == send, "sends through its own hook");
            // Holds back the reset until both games have finished reading.
            step.SignalAndWait();

            // Game 2 ends a wait it does not have; game 1's purchase still waits.
            if (game == 2)
                ConfirmOfferPurchasePopup.ResetPending();
            // The reset is over before either game looks again, so the last check cannot pass by
            // being early.
            step.SignalAndWait();
            Check(game, ConfirmOfferPurchasePopup.PurchaseIsPending == (game == 1), "keeps its pending purchase through the other's reset");
        }

        var crashed = new ConcurrentQueue<Exception>();
        void Run(int game)
        {
            try
            {
                Play(game);
            }
            catch (Exception e)
            {
                crashed.Enqueue(e);
                // The other game goes on alone instead of waiting for this one.
                step.RemoveParticipant();
            }
        }
        // Game 2 gets a new thread while game 1 runs on the test's own. The join makes sure that
        // both have ended before the queues are read.
        var other = new Thread(() => Run(2));
        other.Start();
        Run(1);
        other.Join();
        // Crashes are looked at first, since a game that broke off also leaves out the checks that
        // would have followed.
        Assert.Empty(crashed);
        Assert.Empty(failures);
        // This test's own game, started from scratch, holds none of those values.
        GameAssembly.ResetState();
        // The reset acts on the thread where game 1 left its values, so this also shows that they
        // are cleared: no pending purchase, no page, index 0, no target and a mission pool of -1.
        Assert.Equal((false, null, 0, null, -1), (ConfirmOfferPurchasePopup.PurchaseIsPending, KioskShopMenu.RequestedPage,
            KioskShopMenu.StartingShopIndex, GameManager.CurrentIapTarget, BackgroundScene.CurrentMissionPool));
    }
}
