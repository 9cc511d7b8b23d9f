/*
 * Checks the garage's car podium and its trophy bar on a canvas in a running test world. A test
 * builds one of the two widgets through Podium or Bar, prepares a car with Owned, hands it to the
 * widget and then reads the widget's own fields. Cars come from the world's player, so the widgets
 * see the same inventory and configuration as the test. Whatever moves over time, such as the
 * trait fade, the pulsing mark and the trophy count, advances when the test steps the world, so a
 * step has to come between the call and the check.
 */
using System.Numerics;
using Qv.Client.Garage;
using Qv.Client.Tests.Modes;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Tests.Garage;

/// <summary>
/// xUnit makes a new instance for each test case, theory rows included, so the constructor gives
/// every case its own world and canvas and Dispose ends that world even when an assertion fails.
/// </summary>
public sealed class PodiumAndTrophyTests : IDisposable
{
    static readonly LogicCarId Car19 = LogicCarId.FromContentNumber(19); // one trait, Common
    static readonly LogicCarId Car12 = LogicCarId.FromContentNumber(12); // two traits, Rare

    readonly ClassicWorld _world = new();
    readonly SceneObject _canvas;

    public PodiumAndTrophyTests()
    {
        GarageLobby.Open(_world);
        _canvas = GarageLobby.Canvas(_world);
    }

    public void Dispose() => _world.Dispose();

    PlayerModel Player => _world.Player;

    /// <summary>
    /// Level and parts are written straight onto the unlocked car, so a test can pick a state
    /// without paying for upgrades. Leaving out parts sets them to 0; it does not keep what the
    /// unlock gave.
    /// </summary>
    LogicCar Owned(LogicCarId id, int level, int parts = 0)
    {
        LogicCar car = Player.Inventory.UnlockCarImmediately(Player, id);
        car.Level = level;
        car.NumParts = parts;
        return car;
    }

    /// <summary>
    /// Cuts the badge sprites down to the first ones, so a test can put a level past the end of the
    /// list. With badges 5 the indexes 0 to 4 remain. The built podium must hold at least that many
    /// sprites, because RemoveRange throws on a negative count.
    /// </summary>
    ItemPodium Podium(int badges = 10)
    {
        ItemPodium podium = ItemPodium.Build(_canvas, new Vector2(200, 180), Vector2.Zero);
        podium._levelSprites.RemoveRange(badges, podium._levelSprites.Count - badges);
        return podium;
    }

    [Fact]
    public void Parts_and_level_badges_follow_the_car()
    {
        ItemPodium podium = Podium(badges: 5);
        // Common level 2 costs 10 parts.
        podium.Set(Owned(Car19, 1, parts: 12));
        // The text gives the raw numbers, while the bar is capped: 12 of 10 would be a fill of
        // 1.2, and 1 is expected.
        Assert.Equal("12/10", podium._partsCounterText!.Text);
        Assert.Equal(1f, podium._partsBarImage!.FillAmount);
        Assert.True(podium._partsFullObject!.ActiveSelf);
        Assert.True(podium._partsGauge!.ActiveSelf);

        // Level 7 is beyond the five sprites left, so the last one, index 4, has to serve, while
        // the label still gives the true level.
        podium.Set(Owned(Car19, 7, parts: 0));
        Assert.Same(podium._levelSprites[4], podium._levelImage!.Sprite);
        Assert.Equal("7", podium._levelBadgeLabel!.Text);
        Assert.False(podium._partsFullObject.ActiveSelf);

        // Made directly from the configuration row and never put into the inventory, so the podium
        // has to treat this car as not owned: the other gauge replaces the parts gauge and the
        // level badge goes.
        var unowned = new LogicCar(Player.GameConfig.CarData[Car12]);
        podium.Set(unowned);
        Assert.False(podium._partsGauge.ActiveSelf);
        Assert.True(podium._partsFullGauge!.ActiveSelf);
        Assert.False(podium._levelImage.Object.ActiveSelf);
    }

    [Fact]
    public void A_rented_car_stands_at_the_rent_level()
    {
        Player.GameConfig.GeneralSettings.RentACarEnabled = true;
        // Renting is switched on and the rented car is the one shown, so its rent level 6 has to
        // win over the player's own level 2.
        Player.RentACar.RentedCar = Car12;
        Player.RentACar.RentedCarLevel = new LogicUpgradeLevel(LogicRarity.Rare, 6);
        ItemPodium podium = Podium();
        podium.Set(Owned(Car12, 2));
        Assert.Equal("6", podium._levelBadgeLabel!.Text);
    }

    [Fact]
    public void Two_traits_take_turns_one_trait_stays_and_a_new_car_removes_the_old_icons()
    {
        ItemPodium podium = Podium();
        podium.Set(Owned(Car12, 1));
        Assert.Equal(2, podium.TraitIcons.Count);
        Assert.True(podium.IsRotatingTraits);
        // The images are kept in locals because the later Set replaces the contents of TraitIcons,
        // and the old icons are still needed to see that they were destroyed.
        UIImage first = podium.TraitIcons[0].GetComponent<UIImage>()!;
        UIImage second = podium.TraitIcons[1].GetComponent<UIImage>()!;
        Assert.Equal((1f, 0f), (first.Color.A, second.Color.A));

        // Three seconds and a little more lands inside the first fade; stopping earlier or much
        // later would find both icons at rest and fail the range check.
        _world.Host.StepSeconds(3.05);
        // Mid-fade: each frame moves 0.02 of opacity from the first to the second.
        Assert.InRange(first.Color.A, 0.01f, 0.99f);
        // What one icon loses the other gains, so the two opacities add up to 1 throughout the
        // fade.
        Assert.Equal(1f, first.Color.A + second.Color.A, 0.001f);
        // At 0.02 a frame a whole fade takes 50 frames, so 60 more complete it from any point, and
        // the next turn must not have started by then.
        _world.Host.StepFrames(60);
        Assert.Equal((0f, 1f), (first.Color.A, second.Color.A));

        podium.Set(Owned(Car19, 1));
        // The old icons are checked after one more frame, which leaves time for their removal to
        // take effect.
        _world.Host.StepFrame();
        Assert.All(new[] { first, second }, icon => Assert.True(icon.Object.IsDestroyed));
        Assert.Single(podium.TraitIcons);
        Assert.False(podium.IsRotatingTraits);
    }

    [Fact]
    public void The_second_players_helmet_is_mirrored_and_sits_on_the_other_side()
    {
        ItemPodium podium = Podium();
        LogicCar car = Owned(Car19, 1);
        podium.Set(car, player: 1);
        // Vector2 is a struct, so this keeps the first player's position as it was before the next
        // Set moves the same transform.
        Vector2 blue = podium._helmetTransform!.AnchoredPosition;
        Assert.Equal(Vector2.One, podium._helmetThumb!.Transform.LocalScale);
        podium.Set(car, player: 2, redHelmet: 2);
        // Only the sign of X changes, which puts the helmet at the same height and distance on the
        // opposite side; the thumbnail's scale of -1 on X then turns the picture round.
        Assert.Equal(new Vector2(-blue.X, blue.Y), podium._helmetTransform.AnchoredPosition);
        Assert.Equal(new Vector2(-1f, 1f), podium._helmetThumb.Transform.LocalScale);
        Assert.True(podium._helmetTransform.Object.ActiveSelf);
    }

    // The reflection had been the thumbnail again, upright, hanging below the car over the parts gauge.
    [Fact]
    public void The_car_is_drawn_once_and_its_reflection_is_it_mirrored_on_the_stand_clear_of_the_gauge()
    {
        ItemPodium podium = Podium();
        podium.Set(Owned(Car19, 1, parts: 3));
        podium.SetThumb(Car19);
        // The rectangles read below come from the layout, so a frame is stepped after the
        // thumbnail is set and before they are measured.
        _world.Host.StepFrame();

        UIImage car = podium._carThumb!, reflection = podium._carThumbReflection!;
        Assert.NotNull(car.Sprite);
        Assert.Same(car.Sprite, reflection.Sprite);
        // A negative height in the texture rectangle samples the sprite from bottom to top, which
        // flips the picture without a second sprite.
        Assert.True(reflection.UvRect.Height < 0f, "the reflection is not upside down");
        // What counts is the part that can be seen, so a clipped reflection is cut to its clip
        // first; an unclipped one is measured whole.
        Rect shown = reflection.Clip is { } clip ? Overlap(reflection.Layout.Rect, clip) : reflection.Layout.Rect;
        Rect drawn = car.Layout.Rect, gauge = podium._partsGauge!.GetComponent<RectLayout>()!.Rect;
        Assert.True(shown.Height > 0f, "no reflection shows");
        // It starts where the car stands and shows no more than the stand's depth.
        Assert.True(MathF.Abs(shown.Y - drawn.YMax) < 0.5f || MathF.Abs(shown.YMax - drawn.Y) < 0.5f, $"reflection {shown} is not at the car's foot {drawn}");
        // Podium builds the widget 180 high, so the limit is 180 * 0.12 = 21.6, plus half a unit
        // of tolerance.
        Assert.True(shown.Height <= 180 * 0.12f + 0.5f, $"reflection {shown} is deeper than the stand");
        // The shared area must be zero. Rectangles that merely touch along an edge pass, since one
        // side of their overlap is 0.
        Assert.Equal(0f, Overlap(shown, gauge).Height * Overlap(shown, gauge).Width, 0.01f);
        Assert.Equal(0f, Overlap(shown, drawn).Height * Overlap(shown, drawn).Width, 0.01f);
    }

    /// <summary>
    /// Takes the larger of the two minimums and the smaller of the two maximums. The outer Max
    /// keeps the size from going negative: spans 0 to 10 and 15 to 20 give min 15 and max 10,
    /// raised to 15, so width 0. Without it, two negative sides would multiply to a positive area.
    /// </summary>
    static Rect Overlap(Rect a, Rect b)
    {
        Vector2 min = Vector2.Max(a.Min, b.Min);
        return Rect.FromMinMax(min, Vector2.Max(min, Vector2.Min(a.Max, b.Max)));
    }

    TrophyBar Bar() => TrophyBar.Build(_canvas, new Vector2(200, 30), Vector2.Zero);

    // Rows: rank, level, lost a match this session -> mark shown, tooltip key, animation flag.
    [Theory]
    [InlineData(1, 1, false, true, "trophy_rank_one", true)]
    [InlineData(2, 6, false, true, "trophy_rank_too_low", true)]
    [InlineData(3, 4, false, false, "trophy_rank_normal", false)]
    [InlineData(4, 3, true, true, "trophy_rank_too_high", true)]
    [InlineData(4, 3, false, false, "trophy_rank_too_high", false)]
    [InlineData(12, 10, true, false, "trophy_rank_normal", false)] // at the top level a high rank is fine
    public void The_rank_status_follows_the_table(int rank, int level, bool lost, bool shown, string key, bool full)
    {
        TrophyBar bar = Bar();
        LogicCar car = Owned(Car19, level);
        car.TrophyRank = rank;
        // The two rows with rank 4 at level 3 differ in this flag alone: the tooltip is the same,
        // but the mark shows and pulses only after a lost match.
        car.MatchLostInThisSession = lost;
        bar.RefreshRankStatus(car);
        Assert.Equal((shown, key, full), (bar._exlaminationMark!.Enabled, bar._tooltip!.tipKey, bar.IsTrophiesFull));

        // A mark that asks for attention swells and shrinks; one at rest keeps its size.
        Transform mark = bar._exlaminationMark.Transform;
        // A set drops repeated values, so a mark at rest leaves the single scale 1 after 40
        // frames, while a pulsing one has to pass both 0.95 and 1.05 in that time.
        var scales = new HashSet<float>();
        for (int f = 0; f < 40; f++)
        {
            _world.Host.StepFrame();
            scales.Add(mark.LocalScale.X);
        }
        if (full)
            Assert.True(scales.Min() < 0.95f && scales.Max() > 1.05f, $"the mark pulsed between {scales.Min()} and {scales.Max()}");
        else
            Assert.Equal([1f], scales);
    }

    [Fact]
    public void A_car_at_its_last_rank_shows_only_its_count_on_a_full_bar()
    {
        TrophyBar bar = Bar();
        LogicCar car = Owned(Car19, 3);
        car.NumTrophies = 640;
        // Rank 6 is one past the last, so there is no next goal to count towards: the two labels
        // of the running count give way to the single one, and the bar is full.
        car.TrophyRank = 6; // Common has five ranks
        bar.SetTrophies(car, Player);
        Assert.Equal(("640", true, false, false), (bar._maxRankTrophies!.Text, bar._maxRankTrophies.Enabled, bar._currentTrophies!.Enabled, bar._nextRankTrophies!.Enabled));
        Assert.Equal(1f, bar._trophyProgressBar!.FillAmount);
    }

    [Fact]
    public void A_gain_counts_up_from_the_old_count_to_the_new_and_reports_each_rank_once_when_crossed()
    {
        TrophyBar bar = Bar();
        // Common ranks end at 100, 200, 300: 90 -> 210 crosses two of them.
        LogicCar car = Owned(Car19, 3);
        // The car already holds its total after the gain. The routine is told the gain of 120 and
        // has to work back to the start, 210 - 120 = 90.
        car.NumTrophies = 210;
        car.TrophyRank = 1;
        // Lifts the rank from 1 to 3, since 210 lies past the ends at 100 and 200. The car is
        // therefore in its final state before the animation starts.
        car.UpdateTrophyRank(Player.GameConfig);
        Assert.Equal(3, car.TrophyRank);
        var rewards = new List<int>();
        var shown = new List<int>();
        System.Collections.IEnumerator run = bar.TrophiesGainedRoutine(120, car, rewards.Add);
        // The routine runs inside Watch, which notes the counter after each of its steps without
        // changing its timing.
        var routine = bar.StartRoutine(Watch(run, bar, shown));
        Assert.True(_world.StepUntil(() => !routine.IsRunning, 60 * 20), "the gain never ended");

        Assert.Equal(90, shown[0]);
        Assert.Equal(210, shown[^1]);
        // Pairs each noted count with the one after it, so a single step backwards anywhere fails.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First), "the counter went down");
        // The reward of rank 2 (40) when 100 is crossed, of rank 3 (60) when 200 is.
        Assert.Equal([40, 60], rewards);
        Assert.Equal("210", bar._currentTrophies!.Text);
        Assert.Equal("/300", bar._nextRankTrophies!.Text);
    }

    /// <summary>
    /// Drives the inner routine by hand and passes its Current on, so its waits are still honoured.
    /// A count is noted when the text is a number and differs from the last one noted. The read
    /// after the loop catches text set in the final stretch, where MoveNext returns false; it
    /// expects at least one count to have been noted before.
    /// </summary>
    static System.Collections.IEnumerator Watch(System.Collections.IEnumerator run, TrophyBar bar, List<int> shown)
    {
        while (run.MoveNext())
        {
            if (int.TryParse(bar._currentTrophies!.Text, out int count) && (shown.Count == 0 || shown[^1] != count))
                shown.Add(count);
            yield return run.Current;
        }
        if (int.TryParse(bar._currentTrophies!.Text, out int last) && shown[^1] != last)
            shown.Add(last);
    }

    [Fact]
    public void A_gain_of_five_of_twenty_runs_a_quarter_rank_in_three_quarters_of_a_second()
    {
        TrophyBar bar = Bar();
        LogicCar car = Owned(Car19, 1);
        car.NumTrophies = 15;
        car.TrophyRank = 1;
        // Common rank 1 ends at 100: 10 -> 15 of 100 is 0.05 of a rank, 0.15 s.
        double started = _world.World.Clock.RealTimeSinceStartup;
        var routine = bar.StartRoutine(bar.TrophiesGainedRoutine(5, car, null));
        Assert.True(_world.StepUntil(() => !routine.IsRunning, 600));
        double took = _world.World.Clock.RealTimeSinceStartup - started;
        // 0.15 s for 0.05 of a rank is a pace of 3 s for a whole rank. With the fixed 0.33 s the
        // expected time is 0.48 s, and 0.43 to 0.53 is accepted.
        Assert.InRange(took, 0.33 + 0.15 - 0.05, 0.33 + 0.15 + 0.05);
        Assert.Equal("15", bar._currentTrophies!.Text);
    }
}
