using System.Globalization;
using System.Text;
using Qv.Client.Car;
using Qv.Client.Match;
using Qv.Client.Tests.Content;

namespace Qv.Client.Tests.Modes;

[Collection(nameof(Managers))]
public sealed class DrawingOffReplayTests
{
    // Whole-match runs step without drawing: the pictures must not feed back into the match, so the
    // same seed plays the same frames, points and events with drawing on and off.
    [Fact]
    public void A_seeded_match_plays_the_same_with_drawing_on_and_off()
    {
        string drawn = Play(drawing: true);
        string simulated = Play(drawing: false);

        Assert.Equal(drawn, simulated);
    }

    static string Play(bool drawing)
    {
        var trace = new StringBuilder();
        int frame = 0;
        void Scored(int player, int score, bool won) => trace.Append(CultureInfo.InvariantCulture, $"{frame} P{player}:{score}{(won ? " won" : "")}\n");
        void Changed(GameStateEvent e) => trace.Append(CultureInfo.InvariantCulture, $"{frame} {e}\n");

        using var world = new ClassicWorld(seed: 11, drawing: drawing);
        world.LoadMatch(5, 19, p1Ai: true, p2Ai: true, arena: 21);
        BaseScene.PlayerScored += Scored;
        BaseScene.GameStateChanged += Changed;
        try
        {
            world.Ui.OnTutorialButtonClick();
            // Long enough for rounds to end and restart; every tenth frame notes where the cars are.
            for (frame = 1; frame <= 60 * 40; frame++)
            {
                world.Host.StepFrame();
                if (frame % 10 != 0)
                    continue;
                trace.Append(CultureInfo.InvariantCulture, $"{frame} {world.Scene.p1Score}:{world.Scene.p2Score}");
                foreach (CarBehavior car in world.Scene.cars)
                    trace.Append(CultureInfo.InvariantCulture, $" {car.Object.Name}@{car.Transform.Position.X:R},{car.Transform.Position.Y:R}/{car.Transform.Rotation:R}");
                trace.Append('\n');
            }
        }
        finally
        {
            BaseScene.PlayerScored -= Scored;
            BaseScene.GameStateChanged -= Changed;
        }
        Assert.Contains(" P", trace.ToString(), StringComparison.Ordinal);
        return trace.ToString();
    }
}
