using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Values;
using Qv.Client.Composition;
using Qv.Client.Screens;
using Qv.Client.Screens.Splash;

namespace Qv.Client.Tests.Tutorial;

/// <summary>
/// The game's first start as a new player lives it, headless: the real start-up on a fresh data folder
/// (terms, first battle, menu), played only through input by the scripted beginner, who leaves every
/// dialog open for a minute of game time before tapping it and drives at full throttle.
/// </summary>
public sealed class FirstRunTests : IDisposable
{
    const float ReadSeconds = 60f;
    static readonly MetaTime Start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);

    readonly string _folder = Directory.CreateTempSubdirectory("qv-firstrun-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by the closing session is left to the temporary folder's cleanup.
        }
    }

    /// <summary>One run of the game on the test's data folder, with the scripted beginner at the keys and pointer.</summary>
    sealed class Run : IDisposable
    {
        public Run(string folder)
        {
            Host = new HeadlessHost(drawing: false);
            World world = Host.World;
            var input = Input = new ScriptedInputBackend(Keys, () => world.Clock.UnscaledDeltaTime);
            GameAssembly.Assemble(world, new GameOptions
            {
                InputBackend = input,
                Screen = Screen,
                Audio = false,
                DataFolder = folder,
                Seed = 7,
                Deployment = new DeploymentConfig { SelectedSpecId = DeploymentConfig.OfflineSpecId },
            });
            Script = new BeginnerAutoplay(world, ReadSeconds);
            Script.Milestone += name => Milestones.Add(name);
            input.Script = Script;
            world.LoadScene(SplashScene.Name);
            OnlineManager online = OnlineManager.Instance!;
            online.IsNetworkReachable = () => true;
            online.Now = () => Start + MetaDuration.FromMilliseconds((long)(world.Clock.RealTimeSinceStartup * 1000));
        }

        public HeadlessHost Host { get; }
        public HeadlessInputBackend Keys { get; } = new();
        public ScriptedInputBackend Input { get; }
        public HeadlessRenderBackend Screen { get; } = new();
        public BeginnerAutoplay Script { get; }
        public List<string> Milestones { get; } = [];

        public UserStateManager Users => UserStateManager.Require();

        /// <summary>Steps until the beginner has seen the menu; the connection's threads get a little real time each frame.</summary>
        public void PlayToTheMenu(int maxFrames)
        {
            int frames = 0;
            while (!Script.Done && frames < maxFrames)
            {
                Host.StepFrame();
                frames++;
                if (frames % 8 == 0)
                    Thread.Sleep(1);
            }
            Assert.True(Script.Done, $"the beginner did not reach the menu in {frames} frames: taps {string.Join(", ", Script.Taps)}; "
                + $"milestones {string.Join(", ", Milestones)}; stage {TutorialScene.CurrentStage}; scene {BaseScene.instance?.GetType().Name}");
        }

        /// <summary>Waits for the server to confirm every action so far, then compares both sides' models.</summary>
        public void AssertModelsEqual(Qv.Client.Tests.Content.LogCapture log)
        {
            string Mismatches() => string.Join("; ", log.Errors.Where(e => e.Contains("mismatch", StringComparison.OrdinalIgnoreCase)));
            Assert.True(Mismatches().Length == 0, "the server refused an action: " + Mismatches());
            PlayerModel client = Users.PlayerModel!;
            int last = Users.PlayerContext!.Journal.LastOperationIndex;
            Assert.True(Host.StepUntil(() =>
            {
                Thread.Sleep(1);
                return Users.PlayerContext!.Journal.ConfirmedOperationIndex >= last;
            }, 3000), "the server did not confirm the actions");
            Assert.False(Users.PlayerContext!.IsDesynchronized, "the client fell out of step with the server");
            PlayerModel server = OnlineManager.Instance!.OfflineServer!.PlayerModel!;
            // The client ticks ahead of what it has sent yet: the two are compared once the server's copy
            // has caught up to the same tick.
            Assert.True(Host.StepUntil(() =>
            {
                for (int i = 0; i < 20 && server.CurrentTick != client.CurrentTick; i++)
                    Thread.Sleep(2);
                return server.CurrentTick == client.CurrentTick;
            }, 600), $"the server's copy stayed at tick {server.CurrentTick}, the client's at {client.CurrentTick}");
            Assert.Equal(WireProtocol.ComputeChecksum(server), WireProtocol.ComputeChecksum(client));
        }

        public void Dispose()
        {
            UserStateManager.Instance?.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void A_new_player_who_reads_every_dialog_for_a_minute_wins_the_first_battle_and_keeps_it_after_a_restart()
    {
        LogicTutorialStep handedOver;
        (int Coins, int Experience) prize;
        using var log = new Qv.Client.Tests.Content.LogCapture();
        using (var first = new Run(_folder))
        {
            // Two popups and the terms before the battle, a minute each; three stages; two interstitials and the prize.
            first.PlayToTheMenu(maxFrames: 60 * 60 * 25);
            Assert.Equal(["confirm", "loot box", "first car", "how to play"], first.Script.Taps.Take(4).ToArray());
            Assert.Equal([BeginnerAutoplay.Stage1, BeginnerAutoplay.Stage2, BeginnerAutoplay.Stage3, BeginnerAutoplay.Prize, BeginnerAutoplay.Menu],
                first.Milestones.ToArray());
            Assert.Contains("prize", first.Script.Taps);
            Assert.NotNull(first.Host.World.FindScene(MenuScene.Name));
            PlayerModel model = first.Users.PlayerModel!;
            handedOver = model.Tutorial.CurrentTutorialStep;
            Assert.Contains(handedOver, new[] { LogicTutorialStep.BattlePassTutorial, LogicTutorialStep.PlayBattleArena });
            first.AssertModelsEqual(log);
            prize = Prize(model);
            // Once the beginner is done, the person's own mouse is the pointer again.
            first.Keys.MovePointer(new System.Numerics.Vector2(123f, 45f));
            first.Input.ReadPointer(out System.Numerics.Vector2 pointer, out _);
            Assert.Equal(new System.Numerics.Vector2(123f, 45f), pointer);
        }

        // The next start goes straight to the menu with the hand-over and the prize kept.
        using var second = new Run(_folder);
        second.PlayToTheMenu(maxFrames: 60 * 60 * 3);
        Assert.DoesNotContain(second.Milestones, m => m.StartsWith("stage", StringComparison.Ordinal));
        PlayerModel again = second.Users.PlayerModel!;
        Assert.NotEqual(LogicTutorialStep.InitialTutorial, again.Tutorial.CurrentTutorialStep);
        Assert.Equal(prize, Prize(again));
        second.AssertModelsEqual(log);
    }

    // What the prize gives: battle pass experience while a season runs, else coins.
    static (int Coins, int Experience) Prize(PlayerModel model) =>
        (model.Inventory.NumCoins,
            model.InApps.TryGetActiveBattlePassSeason(model, out LogicBattlePassSeason? season) && season.SeasonId is { } id
                && model.InApps.TryGetBattlePassState(id, out LogicBattlePassState? state) ? state.Experience : 0);
}
