/*
 * Builds and runs the lobby button that names the current mode and opens the mode select menu when
 * clicked. Build assembles the node tree, attaches the component, fills its fields and then calls
 * Refresh, which derives the name and both markers from the fields and the player's state. Refresh
 * otherwise runs only on enabling, so code that changes _gameMode on a shown button has to call it
 * too.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Services;
using Qv.Client.Tutorial;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// The lobby's way to the mode select: names the lobby's mode, shows a new-sign while another
/// available mode still has its first-look reward waiting, and marks quests to progress here.
/// </summary>
public sealed class ModeSelectionButton : Component
{
    public LogicGameMode _gameMode;
    public SceneObject? _newSign;
    public UIText? _modeName;
    public UIImage? _questIndicator;
    Button? _button;
    /// <summary>
    /// Held in one field so that subscribing and unsubscribing use the same delegate.
    /// </summary>
    readonly Action _onclickListener;

    public ModeSelectionButton() => _onclickListener = OnDefaultMenuButtonOnClick;

    protected override void OnEnable()
    {
        _button = Object.GetComponentInChildren<Button>();
        if (_button != null)
        {
            // Removing before adding keeps a single subscription if enabling runs again without a
            // disable between, so one click opens the menu once.
            _button.Clicked -= _onclickListener;
            _button.Clicked += _onclickListener;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_button != null)
            _button.Clicked -= _onclickListener;
    }

    public void Refresh()
    {
        // With Classic1P in the lobby, an unclaimed reward for Classic1P alone leaves the sign
        // hidden, while one for an available KOTH shows it. ZaveVodeze and BossHunt never light
        // it, and without a player it is hidden.
        _newSign?.SetActive(UserStateManager.TryGetPlayer(out PlayerModel? player) && player.GameModes.GetUnclaimedGameModePeekRewards().Any(mode =>
            mode != LogicGameMode.None && mode != _gameMode && player.GameModes.AvailableGameModesContains(mode)
            && mode is not (LogicGameMode.ZaveVodeze or LogicGameMode.BossHunt)));
        // Null while Build is still attaching the component, since enabling already calls this
        // method. KOTH has no case of its own in the key switch, so it gives "mode_koth".
        if (_modeName != null)
            _modeName.Text = Text(GameModeNameKey(_gameMode));
        _questIndicator?.Object.SetActive(GameModeButton.HasQuestToProgress(_gameMode));
    }

    /// <summary>The text key of a mode's name.</summary>
    public static string GameModeNameKey(LogicGameMode mode) => mode switch
    {
        LogicGameMode.BattleArena => "battle_arena_title",
        LogicGameMode.Classic1P => "mode_classic_1p",
        LogicGameMode.Classic2P => "mode_classic_2p",
        _ => "mode_" + mode.ToString().ToLowerInvariant(),
    };

    public void OnDefaultMenuButtonOnClick()
    {
        GameModeButton.EndChangeModeTutorial();
        AnalyticsController.GenericAnalyticsEventV2("ui_flow", [new("action", "game_mode_selection")]);
        AsyncMenuHandler.Require().OpenMenu(LogicMenuType.ModeSelection, null);
    }

    /// <summary>Builds the button's look under <paramref name="parent"/>: the mode's name over "change mode", with the two markers.</summary>
    public static ModeSelectionButton Build(SceneObject parent, LogicGameMode mode, Vector2 anchor, Vector2 offset)
    {
        SceneObject root = Node(parent, "ModeSelectionButton", anchor, new Vector2(200f, 54f), offset, anchor);
        Image(root, Pill(Color.Parse("#7986CB"), Color.Parse("#303F9F"), Ink, 20f), Color.White, raycast: true);
        // Has to come before ModeSelectionButton, whose OnEnable looks the Button up once; in the
        // other order clicks would go unheard until the next enable.
        root.AddComponent<Button>();
        ModeSelectionButton button = root.AddComponent<ModeSelectionButton>();
        button._gameMode = mode;
        button._modeName = Label(root, "Mode", "", 22f, Color.White, new Vector2(190f, 28f), new Vector2(0f, 9f));
        Label(root, "Change", Text("change_mode"), 17f, Color.Parse("#C5CAE9"), new Vector2(190f, 20f), new Vector2(0f, -14f));
        button._newSign = Node(root, "New", new Vector2(1f, 1f), new Vector2(56f, 26f), new Vector2(6f, 8f), new Vector2(1f, 1f));
        Image(button._newSign, Pill(Color.Parse("#FF7043"), Color.Parse("#D84315"), Ink, 12f), Color.White);
        Label(button._newSign, "Label", Text("new"), 16f, Color.White, new Vector2(56f, 26f));
        // Hidden only until the Refresh at the end of Build decides.
        button._newSign.SetActive(false);
        SceneObject quest = Node(root, "Quest", new Vector2(0f, 1f), new Vector2(24f, 24f), new Vector2(-4f, 4f), new Vector2(0f, 1f));
        button._questIndicator = Image(quest, Sprite.Circle(0.5f, Color.Parse("#7C4DFF")) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
        quest.SetActive(false);
        SceneObject mark = Node(root, "RewardsMark", new Vector2(1f, 0f), new Vector2(26f, 26f), new Vector2(6f, -6f), new Vector2(1f, 0f));
        Image(mark, Sprite.Circle(0.5f, Color.Parse("#FF5252")) with { OutlineWidth = 2f, Outline = Ink }, Color.White);
        Label(mark, "Label", "!", 18f, Color.White, new Vector2(26f, 26f));
        // Added after the disc and the "!" because its OnCreate looks both up once, and without
        // the image its Refresh returns early.
        mark.AddComponent<RewardsAvailableExclamationMark>();
        // Enabling ran before the labels existed: show the mode's name now.
        button.Refresh();
        return button;
    }
}
