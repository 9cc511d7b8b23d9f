using System.Diagnostics;
using System.Globalization;
using Qv.Client.Match;
using Qv.Engine;

namespace Qv.Bench;

/// <summary>
/// Plays whole matches before a run's measured ones until the compiler has caught up with what a
/// match runs. One match is not enough: a match's setup, rounds and end run a few times a match,
/// so their optimised code arrives one batch a match over the next several, and the compiler works
/// beside the simulation while it does (on one core, in its place).
/// </summary>
static class MatchWarmUp
{
    // Far from the seeds runs measure, so a warm-up never plays the matches it is followed by.
    const int FirstSeed = 1_000_001;
    const int MaxMatches = 12;
    const int MaxFramesPerMatch = 60 * 60 * 15;
    // A match is caught up once the compiler worked for less than this share of its wall time.
    const double QuietShare = 0.02;

    /// <summary>The warm-up's last match, what it cost, and whether the compiler had caught up within it.</summary>
    public readonly record struct Result(int Matches, double Seconds, double LastCompileShare, bool CaughtUp);

    /// <summary>Plays <paramref name="scene"/> until a match spends less than 2% of its time compiling (12 matches at most), printing a line a match.</summary>
    public static Result Play(HeadlessGame game, string scene)
    {
        long start = Stopwatch.GetTimestamp();
        bool ended = false;
        void Changed(GameStateEvent e) => ended |= e == GameStateEvent.GameEnded;
        BaseScene.GameStateChanged += Changed;
        try
        {
            double share = double.NaN;
            for (int match = 1; match <= MaxMatches; match++)
            {
                ended = false;
                TimeSpan compiling = System.Runtime.JitInfo.GetCompilationTime();
                long matchStart = Stopwatch.GetTimestamp();
                int frames = 0;
                game.StartMatch(scene, FirstSeed + match - 1);
                while (!ended && frames < MaxFramesPerMatch)
                {
                    game.Host.StepFrame();
                    frames++;
                }
                double wall = Stopwatch.GetElapsedTime(matchStart).TotalSeconds;
                share = (System.Runtime.JitInfo.GetCompilationTime() - compiling).TotalSeconds / wall;
                // What this match sent to the compiler is compiled before the next match is timed.
                double settled = CompilerSettle.Wait();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"warm-up {match,2}  seed {FirstSeed + match - 1}  {frames * game.Host.FrameSeconds / wall,5:F0}x real time, {share * 100,5:F1}% of it compiling, then {settled:F2} s for the compiler to settle"));
                if (share < QuietShare)
                    return new Result(match, Stopwatch.GetElapsedTime(start).TotalSeconds, share, CaughtUp: true);
            }
            return new Result(MaxMatches, Stopwatch.GetElapsedTime(start).TotalSeconds, share, CaughtUp: false);
        }
        finally
        {
            BaseScene.GameStateChanged -= Changed;
        }
    }
}
