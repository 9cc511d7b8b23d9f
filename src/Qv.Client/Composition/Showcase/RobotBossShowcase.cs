/*
 * Registers a scene that plays the robot boss fight without the game's usual way in. Build sets
 * the mission and the match settings first, because GameScene.Build then assembles the match on
 * top of them. The Director object made in between idles until the match and its arena exist, then
 * each frame starts play if needed, replaces a dead player car and refreshes its own HUD. Winning
 * is read from the mission when there is one, otherwise from the boss.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Bosses.Robot;
using Qv.Client.Car;
using Qv.Client.Localization;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Composition.Showcase;

/// <summary>
/// "RobotBossDemo": the robot boss fight in its factory arena with its mission current. The player drives
/// car 19; a car whose head is hit is brought back at the start mark; the robot's death completes the
/// mission, which the banner then says.
/// </summary>
public static class RobotBossShowcase
{
    public const string SceneName = "RobotBossDemo";
    const int PlayerCar = 19;
    const int PlayerHelmet = 1;

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(SceneName, Build);
    }

    static void Build(Scene scene)
    {
        AssetStore assets = GameSystems.Require<AssetStore>(scene.World);
        MissionManager missions = MissionManager.Require();
        // Used only when the mission fails to load; otherwise the level that comes with the
        // mission replaces it.
        int level = 95;
        if (RobotBossMission.Load(assets) is var (mission, missionLevel))
        {
            missions.SetUp(mission);
            level = missionLevel;
        }
        else
        {
            // The fight still plays; its end is then shown from the robot itself.
            missions.SetNoMission();
        }
        MatchSettings settings = MatchSettings.Require();
        // The defaults go in first so that the values assigned below stand; moved further down,
        // this call could overwrite them.
        settings.SetDefaultStatSettings(GameMode.Classic);
        settings.gameMode = GameMode.Classic;
        settings.gameModeName = "mission-stadiums";
        settings.SetP1Cars([PlayerCar]);
        settings.SetP2Cars([]);
        settings.p1Helmet = PlayerHelmet;
        settings.p1AIOn = false;
        // No second player: the match screen shows the one-player controls.
        settings.p2AIOn = true;
        settings.level = level;
        settings.useMultipleCars = false;
        settings.demoMode = false;
        settings.ClassicModePowerUpsEnabled = false;
        // Created before the match is built, which works because its Update returns early until a
        // match with a level is there.
        scene.CreateObject("RobotBossDirector").AddComponent<Director>();
        GameScene.Build(scene, manager =>
        {
            // The match screen: the start view, the touch controls and the pause menu.
            if (manager.World.FindComponent<GameUI>() == null)
                MatchHud.Build(manager.World);
            return manager.AddComponent<DemoScene>();
        });
    }

    /// <summary>Starts play once the arena is in, keeps the player's car in play and shows the fight's state.</summary>
    sealed class Director : Component
    {
        const float RespawnDelay = 1.5f;
        const float SpawnShield = 2f;

        UIText? _lives;
        SceneObject? _banner;
        bool _started;
        float _waited;
        float _deadFor;
        /// <summary>
        /// Starts at a value no real life count has, so the first count read, even 0, is written to
        /// the label.
        /// </summary>
        int _shownLives = -1;

        protected override void Start() => BuildHud();

        protected override void Update()
        {
            // Nothing below runs until the match instance has its level, since the spawn position
            // and the boss are both looked up through that level.
            if (BaseScene.instance is not { Level: { } level } match)
                return;
            if (!_started)
                StartPlay(match);
            KeepPlayerCar(match, level);
            ShowState(level);
            // A fight has no score: the boss's own plate sits where the classic stars would.
            if (World.FindComponent<GameUI>()?.panelClassicModeUI is { ActiveSelf: true } scores)
                scores.SetActive(false);
        }

        // Taps the match's start view once it is up, as the player would; a match screen without one starts at once.
        void StartPlay(BaseScene match)
        {
            // Unscaled time keeps this wait running even if the game clock is slowed or stopped
            // before play begins.
            _waited += Clock.UnscaledDeltaTime;
            GameUI? ui = World.FindComponent<GameUI>();
            if (ui?.tutorialView is { ActiveSelf: true })
            {
                // The start view is left up for at least half a second, counted from the first
                // frame with a level, before the tap is made for the player.
                if (_waited < 0.5f)
                    return;
                ui.OnTutorialButtonClick();
            }
            else if (ui != null && _waited < 1f)
            {
                // A match screen whose start view is not active gets a full second in case the
                // view still comes up; with no GameUI at all, play starts on the first pass.
                return;
            }
            else
            {
                match.StartGame();
            }
            // Reached only by the two branches that really start play; the waiting branches return
            // earlier, so they are tried again next frame.
            _started = true;
        }

        /// <summary>
        /// Runs every frame. A living car resets the timer, a dead one is left lying for
        /// RespawnDelay and then swapped, and a missing one is replaced at once.
        /// </summary>
        void KeepPlayerCar(BaseScene match, Arena.Arena level)
        {
            CarBehavior? car = null;
            foreach (CarBehavior c in match.cars)
            {
                // Destroyed cars are skipped because they may still be listed; if several cars of
                // player 1 remain, the last in the list wins.
                if (c.Player == 1 && !c.IsDestroyed)
                    car = c;
            }
            if (car is { alive: true })
            {
                _deadFor = 0f;
                return;
            }
            _deadFor += Clock.UnscaledDeltaTime;
            // The delay applies only while a dead car is still there: at 1.4 seconds the method
            // returns, at 1.5 it goes on to the swap.
            if (car != null && _deadFor < RespawnDelay)
                return;
            // Removal happens after the loop over match.cars has ended, so the collection is not
            // changed while it is being enumerated.
            if (car != null)
                match.RemoveCar(car.Object, 0f);
            _deadFor = 0f;
            CarBehavior? fresh = match.LoadCar(PlayerCar, PlayerHelmet, 1, false, level.SpawnPositionP1, null);
            // If loading gives no car the shield is skipped, and the next frame finds no living
            // car and tries again.
            fresh?.HelmetBehaviour?.ImmunityForTime(SpawnShield, HelmetImmunitySource.SpawnImmunity);
        }

        /// <summary>
        /// Reads the boss anew each frame from under the level object; while none is found, both
        /// the life count and the banner stay as they are.
        /// </summary>
        void ShowState(Arena.Arena level)
        {
            MasterComputer? boss = level.Object.GetComponentInChildren<MasterComputer>();
            if (boss == null)
                return;
            // The text is formatted only when the count changes, not every frame.
            if (boss.Lives != _shownLives && _lives != null)
            {
                _shownLives = boss.Lives;
                // Without a localization manager, or without a string from it, the bare number is
                // shown.
                _lives.Text = LocalizationManager.Instance?.GetFormattedString("robotboss_lives", [_shownLives.ToString(System.Globalization.CultureInfo.InvariantCulture)], false)
                    ?? _shownLives.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            // With a current mission, its completion decides; when Build had to set no mission,
            // the boss's own death does.
            bool won = MissionManager.Instance?.Mission is { } mission ? MissionManager.Instance.IsCurrentlyComplete(mission) : boss.IsDead;
            // The banner is switched on once, and this class does not hide it again.
            if (won && _banner is { ActiveSelf: false } banner)
                banner.SetActive(true);
        }

        void BuildHud()
        {
            SceneObject canvasObject = World.CreateObject("RobotBossHud", Transform);
            canvasObject.AddComponent<Canvas>().SortOrder = 20;
            Transform canvas = canvasObject.Transform;
            // The plate is created before the title and the lives so that they are drawn over it.
            Panel(canvas, "Plate", new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(420f, 78f), Color.Parse("#1C212BD8"));
            Label(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(400f, 36f), Text("robotboss_name"), 30, "#FFD54F");
            _lives = Label(canvas, "Lives", new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(400f, 28f), "", 22, "#FF8A80");
            Label(canvas, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(600f, 30f), Text("robotboss_hint"), 22, "#E0F7FA");
            SceneObject banner = World.CreateObject("Banner", canvas);
            banner.AddComponent<RectLayout>().Place(new Vector2(0.5f, 0.5f), new Vector2(640f, 110f), new Vector2(0f, 40f), new Vector2(0.5f, 0.5f));
            UIImage plate = banner.AddComponent<UIImage>();
            plate.Sprite = Sprite.Rectangle(1f, 1f, Color.Parse("#2E7D32")) with { GradientEnd = Color.Parse("#1B5E20"), CornerRadius = 0.1f };
            // The banner covers the middle of the screen, so it must not catch touches meant for
            // the match screen beneath.
            plate.RaycastTarget = false;
            _banner = banner;
            Label(banner.Transform, "BannerText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 90f), Text("robotboss_defeated"), 40, "#FFFFFF");
            // Hidden only after its label has been built; ShowState brings it up when the fight is
            // won.
            banner.SetActive(false);
        }

        /// <summary>
        /// Falls back to the key itself, so a missing localization manager or string leaves a
        /// readable label, not an empty one.
        /// </summary>
        static string Text(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

        void Panel(Transform canvas, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
        {
            SceneObject panel = World.CreateObject(name, canvas);
            panel.AddComponent<RectLayout>().Place(anchor, size, position, new Vector2(0.5f, 0.5f));
            UIImage image = panel.AddComponent<UIImage>();
            image.Sprite = Sprite.Rectangle(1f, 1f, color);
            image.RaycastTarget = false;
        }

        /// <summary>
        /// Returns the text component so that a caller can keep it for later changes, as BuildHud
        /// does with the life count.
        /// </summary>
        UIText Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, string color)
        {
            SceneObject label = World.CreateObject(name, parent);
            label.AddComponent<RectLayout>().Place(anchor, size, position, new Vector2(0.5f, 0.5f));
            UIText ui = label.AddComponent<UIText>();
            ui.Text = text;
            ui.FontSize = fontSize;
            ui.Color = Color.Parse(color);
            ui.Alignment = TextAlignment.Center;
            return ui;
        }
    }
}
