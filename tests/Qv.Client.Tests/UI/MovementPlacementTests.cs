/*
 * Runs stadium decorations, the saga victory show, the gacha card and the level-up badge frame by
 * frame and checks how they move, light up and end. The tests share one approach: build the real
 * object, find its parts by path, step the world while collecting positions, colours or lit bulbs,
 * then judge the collected values. Limits that must hold at all times are asserted inside the
 * loops, while proof that something moved at all comes after them. Object names, distances and
 * frame counts here mirror the content, so a change to a template can require a change to these
 * numbers.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Progression;
using Qv.Client.Saga;
using Qv.Client.Screens.Sidebar;
using Qv.Client.Shop;
using Qv.Client.Tests.App;
using Qv.Client.Tests.Car;
using Qv.Client.Tests.Modes;
using Qv.Client.Tests.Saga;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Tests.UI;

/// <summary>The movers, clips, blinkers and animation-event pieces where the shipped game carries them.</summary>
public sealed class MovementPlacementTests
{
    /// <summary>
    /// The path is relative to the root, with a slash between levels. A wrong path throws with both
    /// names, so a renamed part is reported here and not as a null reference later.
    /// </summary>
    static SceneObject Find(SceneObject root, string path) =>
        root.Transform.Find(path)?.Object ?? throw new InvalidOperationException($"no '{path}' under '{root.Name}'");

    /// <summary>
    /// Counts direct children only. A child without the component, or with it disabled, does not
    /// count as lit.
    /// </summary>
    static int Lit<T>(SceneObject parent) where T : Component
    {
        int lit = 0;
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            if (parent.Transform.GetChild(i).Object.GetComponent<T>() is { Enabled: true })
                lit++;
        }
        return lit;
    }

    [Fact]
    public void The_winter_stadium_sways_floats_chases_scrolls_walks_and_tracks_its_decorations_without_drawing_from_the_match_stream()
    {
        using var world = new CarWorld();
        GameRandom.InitState(5);
        // Peeks at the first value of seed 5, then seeds again so the stream is back at its start.
        // If anything draws from it during the test, the draw at the end gives a later value and
        // the comparison fails.
        float next = GameRandom.Value;
        GameRandom.InitState(5);
        SceneObject stadium = TemplateLoader.Instantiate(world.Registry.GetArenaBackground(ArenaBackgroundID.Winter)!, world.World, Vector2.Zero, 0f);
        SceneObject penguin = Find(stadium, "Penguin");
        SceneObject chick = Find(stadium, "Chick0");
        SceneObject clouds = Find(stadium, "Clouds");
        SceneObject ticker = Find(stadium, "AdTicker");
        SceneObject lights = Find(stadium, "RoofLights");
        SceneObject blip = Find(stadium, "ScreenBlip");
        var crystals = Enumerable.Range(0, 6).Select(i => Find(stadium, "IceCrystals/Crystal" + i)).ToList();
        // The crystals are measured against where they stood before the first step, since each has
        // its own place.
        var crystalStarts = crystals.Select(c => c.Transform.LocalPosition).ToList();

        var walked = new List<Vector2>();
        // Sets keep distinct values only, so their size tells how many different positions were
        // seen and a still object would leave just one.
        var cloudX = new HashSet<float>();
        var tickerX = new HashSet<float>();
        var litLights = new HashSet<int>();
        float crystalMove = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            world.Step();
            walked.Add(penguin.Transform.Position);
            cloudX.Add(clouds.Transform.Position.X);
            Assert.InRange(clouds.Transform.Position.X, -10f, 10f);
            Assert.Equal(0f, clouds.Transform.Position.Y);
            tickerX.Add(ticker.Transform.Position.X);
            Assert.InRange(ticker.Transform.Position.X, 0f, 20f);
            Assert.Equal(0f, ticker.Transform.Position.Y);
            // Holds in every frame: the chaser is never fully dark and never lights more than two
            // bulbs. Which bulbs were lit is gathered separately, to show that the light travels.
            Assert.InRange(Lit<SpriteRenderer>(lights), 1, 2);
            for (int i = 0; i < lights.Transform.ChildCount; i++)
            {
                if (lights.Transform.GetChild(i).Object.GetComponent<SpriteRenderer>() is { Enabled: true })
                    litLights.Add(i);
            }
            for (int i = 0; i < crystals.Count; i++)
            {
                // Crystals move up and down only, by at most 6 units from their start.
                Vector2 offset = crystals[i].Transform.LocalPosition - crystalStarts[i];
                Assert.Equal(0f, offset.X);
                Assert.InRange(MathF.Abs(offset.Y), 0f, 6f);
                crystalMove = MathF.Max(crystalMove, MathF.Abs(offset.Y));
            }
            // The big screen's blip keeps to the screen, as far along it as the penguin is along the rail.
            float along = (penguin.Transform.LocalPosition - new Vector2(-250f, 37f)).Length();
            // Maps 370 units of rail onto 65.1 units of screen, starting at -44. A penguin 185
            // units from the rail's end gives -44 + 32.55 = -11.45.
            Assert.Equal(-44f + 65.1f * along / 370f, blip.Transform.LocalPosition.X, 0.01f);
            Assert.InRange(blip.Transform.LocalPosition.X, -48f, 48f);
            // The chick stands exactly where its mother stood 21 frames before.
            if (frame >= 30)
                Assert.Equal(walked[frame - 21], chick.Transform.Position);
        }
        // The penguin starts out walking left and must cover more than 40 units in the 150 frames.
        Assert.True(walked[^1].X < walked[0].X - 40f, $"the penguin walked from {walked[0]} to {walked[^1]}");
        Assert.True(cloudX.Count > 50 && tickerX.Count > 50, "the clouds and the ad board stood still");
        Assert.True(litLights.Count > 10, $"the roof chaser lit {litLights.Count} bulbs");
        Assert.True(crystalMove > 1f, "the ice crystals stayed put");

        // At the stand's end the penguin turns and faces the way it now walks.
        penguin.Transform.Position = new Vector2(-249.9f, penguin.Transform.Position.Y);
        world.Step(3);
        Assert.Equal(-1f, penguin.Transform.LocalScale.X);
        // Read after the turn, so the next ten steps have to carry the penguin to the right.
        float x = penguin.Transform.Position.X;
        world.Step(10);
        Assert.True(penguin.Transform.Position.X > x);

        // The decorations drew nothing from the seeded generator the match replays from.
        Assert.Equal(next, GameRandom.Value);
    }

    [Fact]
    public void The_winter_blimp_glides_across_the_sky_and_back_on_its_clip_sequences()
    {
        using var world = new CarWorld();
        SceneObject stadium = TemplateLoader.Instantiate(world.Registry.GetArenaBackground(ArenaBackgroundID.Winter)!, world.World, Vector2.Zero, 0f);
        Transform blimp = Find(stadium, "Blimp").Transform;
        Transform body = Find(stadium, "Blimp/Body").Transform;
        // The waits add up to 6.5, 12.5, 18.5 and 24.5 seconds, which alternate between mid-sky
        // and an end of the flight. The sideways position is read from the blimp and the height
        // from its body, because they are separate transforms.
        world.StepSeconds(6.5);
        Assert.InRange(blimp.Position.X, -60f, 60f);
        Assert.InRange(body.Position.Y, 150f, 160f);
        world.StepSeconds(6);
        // Compared exactly, so the blimp must be resting on its end values here: 300 across at
        // height 150, and later -300 at height 160.
        Assert.Equal((300f, 150f), (blimp.Position.X, body.Position.Y));
        world.StepSeconds(6);
        Assert.InRange(blimp.Position.X, -60f, 60f);
        world.StepSeconds(6);
        Assert.Equal((-300f, 160f), (blimp.Position.X, body.Position.Y));
        // The next crossing starts from where the last one ended.
        world.StepSeconds(3);
        // Three seconds on, the blimp has left -300 by at least 10 units but is not yet halfway to
        // the middle, which rules out a jump to another starting point.
        Assert.InRange(blimp.Position.X, -290f, -150f);
    }

    [Fact]
    public void The_saga_victory_flashes_a_frame_then_its_show_follows_the_camera_with_rockets_bursts_a_fading_glow_and_sweeping_confetti_and_clears_itself()
    {
        using var world = new ClassicWorld(seed: 31);
        // One kill wins this mission, so the single helmet hit below is enough to start the
        // victory.
        SagaMissionScene scene = SagaMissionSceneTests.Load(world, SagaMissionSceneTests.Mission(SagaMissionWinCondition.Kills, 1));
        CarBehavior enemy = scene.SpawnSagaEnemy(new Vector2(60f, 40f), false, null)!;
        scene.HelmetHit(enemy.Player, enemy.AIControlled, enemy.HelmetBehaviour!.Object);
        // The victory's white impact frame lasts two frames.
        SceneObject? impact = null;
        // The condition also stores the object it finds, so the variable is set once the wait
        // succeeds. The show below is caught the same way.
        world.WaitUntil(() => (impact = world.World.FindObject("ImpactFrame")) != null, 60 * 6, "the impact frame");
        world.Host.StepFrames(3);
        Assert.True(impact!.IsDestroyed, "the impact frame stayed");
        SceneObject? show = null;
        world.WaitUntil(() => (show = world.World.FindObject("SagaVictoryParticleShow")) != null, 60 * 6, "the victory show");
        Camera camera = world.World.FindObjectWithTag(Qv.Client.Match.BaseScene.MainCameraTag)!.GetComponent<Camera>()!;
        // The show must follow the very transform of the main camera, which is why its position
        // can be compared exactly in each frame.
        Assert.Same(camera.Transform, show!.GetComponent<TargetFollow>()!.Target);
        SceneObject flash = Find(show, "Flash");
        SpriteRenderer glow = flash.GetComponent<SpriteRenderer>()!;
        ParticleSystem left = Find(show, "BurstLeft").GetComponent<ParticleSystem>()!;
        SceneObject confetti = Find(show, "Confetti");
        // The confetti starts switched off. Its later activity then proves that the show turned it
        // on.
        Assert.False(confetti.ActiveSelf);

        SceneObject rockets = Find(show, "Rockets");
        Transform rocket = Find(show, "Rockets/Left/Rocket").Transform;
        ParticleSystem spray = confetti.GetComponent<ParticleSystem>()!;
        bool burst = false;
        float faded = 1f, risen = 0f;
        var sprayX = new HashSet<float>();
        // The show runs on the victory's slowed game time.
        for (int frame = 0; frame < 200 && !show.IsDestroyed; frame++)
        {
            world.Host.StepFrame();
            Assert.Equal(camera.Transform.Position, show.Transform.Position);
            burst |= left.ParticleCount > 0;
            // Flash and rockets are destroyed while the show still runs, so they are read only
            // while alive. The lowest alpha and the greatest height seen are kept for the checks
            // after the loop.
            if (!flash.IsDestroyed)
                faded = MathF.Min(faded, glow.Color.A);
            if (!rockets.IsDestroyed)
                risen = MathF.Max(risen, rocket.LocalPosition.Y);
            if (confetti.ActiveSelf)
                sprayX.Add(confetti.Transform.Position.X - show.Transform.Position.X);
        }
        Assert.True(burst, "the side bursts did not go off");
        Assert.True(risen > 80f && rockets.IsDestroyed, $"the rockets rose {risen} and are gone: {rockets.IsDestroyed}");
        Assert.True(sprayX.Max() - sprayX.Min() > 5f, "the confetti spout did not sweep");
        Assert.True(faded < 0.5f, $"the flash only faded to {faded}");
        Assert.True(flash.IsDestroyed, "the flash outlived its glow");
        Assert.True(confetti.ActiveSelf);
        Assert.True(spray.ParticleCount > 0, "the confetti did not start when shown");
        world.WaitUntil(() => show.IsDestroyed, 60 * 10, "the show to clear itself once its rain is over");
        Assert.Null(world.World.FindObject("FullScreenFlash"));
    }

    [Fact]
    public void The_victory_show_rings_its_firework_with_its_own_volume_and_pitch()
    {
        using var managers = new Qv.Client.Tests.Content.Managers();
        managers.Add<Qv.Client.Audio.AudioManager>();
        // The audio manager gets a frame before the effect is created, so it is in place when the
        // firework wants to sound.
        managers.Host.StepFrame();
        ObjectTemplate template = managers.Host.World.GetSystem<Qv.Engine.Assets.AssetStore>()!.LoadResourceTemplate(SagaMissionScene.VictoryEffect)!;
        TemplateLoader.Instantiate(template, managers.Host.World, Vector2.Zero, 0f);
        managers.Host.StepSeconds(0.5);
        // The whole tuple has to match, so the same clip started with other values does not
        // satisfy the test.
        Assert.Contains(("Firework_explosion_big", 0.6f, 1.25f, 0f), managers.Sound.Started);
    }

    [Fact]
    public void The_gacha_car_card_pops_open_on_each_axis_from_nothing_for_every_card()
    {
        using var game = new ClassicWorld(managers: Qv.Client.Composition.GameManagers.Menu);
        SceneObject canvas = game.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectLayout>().Stretch();
        GachaCarCard card = GachaScene.BuildCarCard(canvas, CarOpeningAnimationController.BuildSparks(game.World.ActiveScene));
        card.Initialise();
        // The same card is shown twice. The first round leaves it at full size, so the second
        // proves that showing it again starts from small.
        for (int show = 0; show < 2; show++)
        {
            card.ShowCarRewardCard(new RewardEntry { RewardType = LogicRewardType.Car, IsDuplicate = true, CarLevel = 1, MaxCarParts = 20, CarPartsStart = 2, Amount = 1, Title = "car" });
            game.Host.StepFrame();
            Vector2 opening = card.Transform.LocalScale;
            // Both axes are checked, because a card that opened on one axis only would already be
            // full size on the other.
            Assert.True(opening.X < 0.3f && opening.Y < 0.3f, $"card {show} opened at {opening}");
            float widest = 0f;
            for (int frame = 0; frame < 30; frame++)
            {
                game.Host.StepFrame();
                widest = MathF.Max(widest, card.Transform.LocalScale.X);
            }
            // A plain growth to full size would stop at 1, so a width above 1.05 shows the
            // overshoot. After 30 frames the scale must be exactly 1 again.
            Assert.True(widest > 1.05f, $"the card never overshot: {widest}");
            Assert.Equal(Vector2.One, card.Transform.LocalScale);
            // Waits for the card to finish, so the next round does not begin in the middle of this
            // one.
            Assert.True(game.Host.StepUntil(() => !card.IsPlaying, 2000));
        }
    }

    [Fact]
    public void The_level_up_badge_hops_flashes_and_settles_while_its_lights_chase_round_it()
    {
        // Each run gets a fresh folder, so nothing saved by another run can affect the start-up.
        string folder = Directory.CreateTempSubdirectory("qv-level-badge-").FullName;
        try
        {
            using var game = new StartupWorld(folder);
            game.RunStartup();
            // The handler is fetched before the popup is asked for, and the popup is then read
            // from that same handler.
            MenuHandler menus = MenuHandler.EnsureIn(game.Host.World.ActiveScene);
            SidebarPlayer.ShowLevelUpPopup(7);
            SceneObject popup = menus.CurrentPopup!.Object;
            Assert.NotNull(popup.GetComponent<LevelUpPopup>());
            SceneObject badge = Find(popup, "Window/Badge");
            RectLayout rect = badge.GetComponent<RectLayout>()!;
            UIImage image = badge.GetComponent<UIImage>()!;
            SceneObject lights = Find(popup, "Window/BadgeLights");

            var heights = new List<float>();
            var tints = new HashSet<Color>();
            var lit = new HashSet<int>();
            for (int frame = 0; frame < 45; frame++)
            {
                game.Host.StepFrame();
                heights.Add(rect.AnchoredPosition.Y);
                tints.Add(image.Color);
                Assert.InRange(Lit<UIImage>(lights), 1, 2);
                for (int i = 0; i < lights.Transform.ChildCount; i++)
                {
                    if (lights.Transform.GetChild(i).Object.GetComponent<UIImage>() is { Enabled: true })
                        lit.Add(i);
                }
            }
            // The hop must reach exactly 86 in some frame, 16 above the resting height of 70, and
            // the tint must likewise be hit exactly in some frame.
            Assert.Contains(86f, heights);
            Assert.Contains(Color.Parse("#FFF6C8"), tints);
            // Read after the 45 frames, when the badge must be back at its resting height and
            // plain white.
            Assert.Equal((70f, Color.White), (rect.AnchoredPosition.Y, image.Color));
            // With at most two bulbs lit at once, more than six different ones over the run means
            // that the light moved on.
            Assert.True(lit.Count > 6, $"the chaser lit {lit.Count} bulbs");
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before this runs and
            // the folder is deleted only afterwards, also when an assertion failed.
            Directory.Delete(folder, recursive: true);
        }
    }
}
