/*
 * Plays the car reward card on a headless host and checks its part counter, labels, lock and
 * opening clip. A test describes the reward as a RewardEntry, starts the card with
 * ShowCarRewardCard and steps frames until IsPlaying turns false, either through Play or by hand
 * when the moments in between matter. The entries cover a locked car below, at and above its
 * unlock cost, and a duplicate that only fills its gauge.
 */
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.Shop;

public sealed class GachaCarCardTests : IDisposable
{
    readonly HeadlessHost _host = FreshGame.Host();

    public void Dispose() => _host.Dispose();

    GachaCarCard Card() => Card(_host);

    /// <summary>A bare car card with the labels and lock the routines write to.</summary>
    internal static GachaCarCard Card(HeadlessHost host)
    {
        SceneObject o = host.World.CreateObject("CarCard");
        var card = o.AddComponent<GachaCarCard>();
        // The labels and the lock are assigned before Initialise, so the card is complete when it
        // is set up.
        card._partsGivenLabel = UIBuild.Label(o, "Given", "", 20f, Qv.Engine.Rendering.Color.White, new(100f, 20f));
        card._partsAmountLabel = UIBuild.Label(o, "Amount", "", 20f, Qv.Engine.Rendering.Color.White, new(100f, 20f));
        card._partsHelpLabel = UIBuild.Label(o, "Help", "", 20f, Qv.Engine.Rendering.Color.White, new(100f, 20f));
        card._lock = host.World.CreateObject("Lock", o.Transform);
        card.Initialise();
        return card;
    }

    /// <summary>
    /// Returns only when the card has finished, so what a test reads afterwards is the final state.
    /// The limit of 2000 turns a card that hangs into a failure.
    /// </summary>
    void Play(GachaCarCard card, RewardEntry entry)
    {
        card.ShowCarRewardCard(entry);
        Assert.True(_host.StepUntil(() => !card.IsPlaying, 2000), "the car card did not finish");
    }

    /// <summary>
    /// The car starts with no parts and unlocks at 10; parts beyond that count toward the next
    /// gauge, which holds 20.
    /// </summary>
    static RewardEntry Locked(int amount) => new()
    {
        RewardType = LogicRewardType.Car, Amount = amount, CarPartsStart = 0, UnlockLimit = 10, MaxCarParts = 20, Title = "car",
    };

    [Fact]
    public void A_locked_car_given_exactly_its_unlock_cost_unlocks_and_ends_with_an_empty_parts_text()
    {
        GachaCarCard card = Card();

        Play(card, Locked(10));

        // All 10 parts go into the unlock and none is left over, so the counter stays at 10 and no
        // fresh gauge starts.
        Assert.Equal(("", false, 10), (card._partsGivenLabel!.Text, card._lock!.ActiveSelf, card.ShownParts));
    }

    [Fact]
    public void A_locked_car_is_revealed_by_its_opening_clip_which_ends_before_the_card_is_free()
    {
        GachaCarCard card = Card();
        CarOpeningAnimationController opening = CarOpeningAnimationController.Build(card.Object, default, null);
        card._carOpeningAnimationController = opening;
        card.ShowCarRewardCard(Locked(10));

        Assert.True(_host.StepUntil(() => opening.IsPlaying, 2000), "the opening did not start");
        Assert.True(card._lock!.ActiveSelf);
        Assert.True(_host.StepUntil(() => !card._lock.ActiveSelf, 2000), "the clip did not reveal the car");
        // The lock disappears while the clip is still running, so the reveal is a moment inside
        // the clip and not its end.
        Assert.True(opening.IsPlaying);
        Assert.True(_host.StepUntil(() => !card.IsPlaying, 2000), "the car card did not finish");
        Assert.False(opening.IsPlaying);
        Assert.False(opening.Object.ActiveSelf);
    }

    [Fact]
    public void One_part_more_than_the_unlock_cost_fills_a_fresh_gauge_with_that_part()
    {
        GachaCarCard card = Card();

        Play(card, Locked(11));

        // Of 11 parts the unlock takes 10, and the 1 left over is shown against MaxCarParts,
        // giving 1/20.
        Assert.Equal((1, "1/20", false), (card.ShownParts, card._partsAmountLabel!.Text, card._lock!.ActiveSelf));
    }

    /// <summary>
    /// The gauge ends at start plus amount: 3 and 4 give 7/10, while 8 and 2 fill it and stay at
    /// 10/10 without starting over.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "7/10")]
    [InlineData(8, 2, "10/10")]
    public void A_duplicate_fills_its_gauge_by_the_given_parts(int start, int amount, string shown)
    {
        GachaCarCard card = Card();

        Play(card, new RewardEntry { RewardType = LogicRewardType.Car, IsDuplicate = true, CarLevel = 1, CarPartsStart = start, MaxCarParts = 10, Amount = amount });

        Assert.Equal(shown, card._partsAmountLabel!.Text);
    }

    [Fact]
    public void The_growing_parts_sound_rings_at_most_every_tenth_of_a_second_of_physics_time()
    {
        GachaCarCard card = Card();
        card._carPartsAnimationDuration = 1f;

        Play(card, new RewardEntry { RewardType = LogicRewardType.Car, IsDuplicate = true, CarLevel = 1, MaxCarParts = 1000, Amount = 500 });

        // 500 parts over one second would ring every frame; the throttle allows about ten.
        Assert.InRange(card.PartsSoundCount, 5, 11);
    }
    // A locked car short of its unlock once kept its opening hint ("10 parts to unlock") while its gauge grew, and the
    // gauge switched to the next level's cost: both now count toward the unlock, frame by frame.
    [Fact]
    public void A_locked_cars_hint_counts_down_with_its_gauge_toward_the_unlock()
    {
        GachaCarCard card = Card();
        card._carPartsAnimationDuration = 0.5f;
        static string Hint(int left) => string.Format(System.Globalization.CultureInfo.InvariantCulture, UIBuild.Text("get_x_parts_to_unlock"), left);
        card.ShowCarRewardCard(Locked(8));
        var seen = new HashSet<int>();
        // The assertions sit inside the wait condition, so the hint and the gauge are compared
        // each time it is evaluated and not just at the end.
        Assert.True(_host.StepUntil(() =>
        {
            Assert.Equal(Hint(10 - card.ShownParts), card._partsHelpLabel!.Text);
            Assert.Equal($"{card.ShownParts}/10", card._partsAmountLabel!.Text);
            seen.Add(card.ShownParts);
            return !card.IsPlaying;
        }, 2000), "the car card did not finish");

        // With 8 of 10 parts the hint asks for the last 2 and the lock stays in place.
        Assert.Equal((8, Hint(2), "8/10", true), (card.ShownParts, card._partsHelpLabel!.Text, card._partsAmountLabel!.Text, card._lock!.ActiveSelf));
        // A counter that jumped from 0 to 8 would pass the checks above with two values seen, so
        // more than two are required.
        Assert.True(seen.Count > 2, "the gauge grew in steps: " + string.Join(",", seen));
    }
}
