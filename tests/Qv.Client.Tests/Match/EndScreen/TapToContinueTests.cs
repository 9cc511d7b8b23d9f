using Qv.Client.Match.EndScreen;

namespace Qv.Client.Tests.Match.EndScreen;

public sealed class TapToContinueTests
{
    // Frames after Open as (held, went down); the frame whose tap moves the screen on, or -1.
    public static TheoryData<TapToContinue.Arming, (bool Held, bool Down)[], int> Frames => new()
    {
        // The tap that opened the screen lands on its first frame and is not taken.
        { TapToContinue.Arming.FirstFrame, [(true, true), (false, false), (true, true)], 2 },
        // A finger still down from the opening tap does not hold the first-frame wait back.
        { TapToContinue.Arming.FirstFrame, [(true, false), (true, true)], 1 },
        { TapToContinue.Arming.FirstFrame, [(false, false), (false, false)], -1 },
        // On release: nothing counts while the opening finger stays down, a new tap after it does.
        { TapToContinue.Arming.OnRelease, [(true, true), (true, false), (true, false), (false, false), (true, true)], 4 },
        { TapToContinue.Arming.OnRelease, [(false, false), (true, true)], 1 },
        { TapToContinue.Arming.OnRelease, [(true, true), (true, true)], -1 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_tap_counts_only_after_the_frame_that_armed_the_wait(TapToContinue.Arming arming, (bool Held, bool Down)[] frames, int expected)
    {
        var tap = new TapToContinue(arming);
        tap.Open();
        int moved = -1;
        for (int i = 0; i < frames.Length && moved < 0; i++)
        {
            if (tap.Step(frames[i].Held, frames[i].Down))
                moved = i;
        }
        Assert.Equal(expected, moved);
    }

    [Fact]
    public void A_closed_wait_takes_no_tap_and_opening_again_arms_again()
    {
        var tap = new TapToContinue(TapToContinue.Arming.FirstFrame);
        Assert.False(tap.Step(false, true));
        Assert.False(tap.Step(false, true));
        tap.Open();
        Assert.False(tap.Step(false, false));
        tap.Close();
        Assert.False(tap.Listening);
        Assert.False(tap.Step(false, true));
        tap.Open();
        Assert.False(tap.Armed);
        Assert.False(tap.Step(false, true));
        Assert.True(tap.Step(false, true));
    }
}
