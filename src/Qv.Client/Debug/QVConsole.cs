using System.Numerics;
using System.Text;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Debug;

/// <summary>
/// The developer console: a one-line field along the bottom of the window, hidden until Page Down.
/// A line names a command and, for some, one argument; the commands load scenes by name, open the
/// end screen on an empty scene and show the help box. Up and Down walk the lines entered before.
/// A line it cannot run says why on the line above the field; it never throws.
/// </summary>
public sealed class QVConsole : SingletonBase<QVConsole>
{
    public const int CanvasSortOrder = 6000;
    public const string EmptyTestScene = DebugScenes.EmptyTestScene;

    InputField? _inputField;
    UIRichText? _helpLabel;
    SceneObject? _helpBoxGO;
    SceneObject? _inputFieldGO;
    UIText? _output;
    Dictionary<string, DebugCommandBase> _commandDict = new(StringComparer.Ordinal);
    readonly List<DebugCommandBase> _commands = [];
    readonly List<string> _commandHistory = [];
    int _historyIndex;
    string _helpText = "";

    /// <summary>Every line entered, oldest first, as typed.</summary>
    public IReadOnlyList<string> History => _commandHistory;

    public int HistoryIndex => _historyIndex;

    /// <summary>What the field holds now.</summary>
    public string InputText => _inputField?.Text ?? "";

    /// <summary>The console's answer to the last line: empty when it ran, else why not.</summary>
    public string LastMessage => _output?.Text ?? "";

    public string HelpText => _helpText;

    public bool IsShown => _inputFieldGO is { ActiveSelf: true };

    public bool IsHelpShown => _helpBoxGO is { ActiveSelf: true };

    public IReadOnlyDictionary<string, DebugCommandBase> Commands => _commandDict;

    protected override void OnAwake()
    {
        if (!DevelopmentBuild.Enabled)
        {
            Object.Destroy();
            return;
        }
        Build();
        EnableQVConsole(false);
        CreateCommands();
        _helpText = BuildHelpText(_commands);
        if (_helpLabel != null)
            _helpLabel.Text = _helpText;
    }

    void Build()
    {
        SceneObject root = Object.World.CreateObject("QVConsoleCanvas", Transform);
        DebugUI.Overlay(root, CanvasSortOrder);
        _helpBoxGO = DebugUI.Box(root, "HelpBox", new Vector2(720f, 400f), new Vector2(20f, 20f), DebugUI.Backdrop, DebugUI.Frame);
        DebugUI.Text(_helpBoxGO, "Title", "控制台命令 Console commands", new Vector2(680f, 30f), new Vector2(20f, 10f), 20f, DebugUI.Accent);
        _helpLabel = DebugUI.Rich(_helpBoxGO, "Help", "", new Vector2(680f, 340f), new Vector2(20f, 46f), 16f);

        _inputFieldGO = DebugUI.Area(root, "Console", new Vector2(1240f, 80f), new Vector2(20f, 590f));
        SceneObject strip = DebugUI.Box(_inputFieldGO, "OutputStrip", new Vector2(1240f, 30f), Vector2.Zero, Color.Parse("#0E1522E0"));
        _output = DebugUI.Text(strip, "Output", "", new Vector2(1220f, 28f), new Vector2(10f, 1f), 16f, DebugUI.Accent);
        _inputField = DebugUI.Field(_inputFieldGO, "Input", "输入命令，help 列出全部 (type a command; help lists them)", new Vector2(1240f, 40f), new Vector2(0f, 32f));
        _inputField.CharacterLimit = 200;
        // The crew chat's debug button stands beside the console, shown with it.
        DebugUI.Button(_inputFieldGO, "ChatDebug", "聊天 Chat", new Vector2(120f, 30f), new Vector2(1120f, -32f), () => { }, 16f)
            .Object.AddComponent<CreateChatDebugButton>();
        _inputField.Submitted += _ => OnEnteringCommand();
    }

    /// <summary>Fills the command table; a command with an alias is entered under both keys.</summary>
    public void CreateCommands()
    {
        _commandDict = new Dictionary<string, DebugCommandBase>(StringComparer.Ordinal);
        _commands.Clear();
        Add(new DebugCommand<string>("load_scene", "loads a scene", scene => LoadScene(scene, SceneLoadMode.Single), "load_scene <scene name>", CommandCategory.Scenes), "lscene");
        Add(new DebugCommand<string>("add_scene", "adds a scene on top of existing scene", scene => LoadScene(scene, SceneLoadMode.Additive), "add_scene <scene name>", CommandCategory.Scenes), "ascene");
        Add(new DebugCommand("end_screen", "loads an empty scene with end screen", LoadEndScreen, "", CommandCategory.Scenes));
        Add(new DebugCommand("help", "show all the qv console commands", () => ShowHelp(true), "", CommandCategory.Help));
        Add(new DebugCommand("hide", "hides qv console command help", () => ShowHelp(false), "", CommandCategory.Help));
        Add(new DebugCommand("h", "toggles qv console command info on/off", () => ShowHelp(!IsHelpShown), "", CommandCategory.Help));
        Add(new DebugCommand("win_ba", "creates a victory result for the player on battle arena", () => MakeGameModeResult("ba"), "", CommandCategory.Common));
        Add(new DebugCommand("lose_ba", "creates a defeat result for the player on battle arena", () => MakeGameModeResult("ba"), "", CommandCategory.Common));
        Add(new DebugCommand("win_rr", "creates a victory result for the player on zave vodeze", () => MakeGameModeResult("rr"), "", CommandCategory.Common));
        Add(new DebugCommand("menu", "go to main menu", () => LoadScene("Menu"), "", CommandCategory.Scenes));
        Add(new DebugCommand("shop", "go to shop", () => LoadScene("Shop"), "", CommandCategory.Scenes));
        Add(new DebugCommand("quests", "go to Quests", () => LoadScene("Quests"), "", CommandCategory.Scenes));
        Add(new DebugCommand("pass", "go to Battle Pass", () => LoadScene("BattlePass"), "", CommandCategory.Scenes));
        Add(new DebugCommand("saga", "go to Saga Map", () => LoadScene("SagaMap"), "", CommandCategory.Scenes));
    }

    void Add(DebugCommandBase command, string? alias = null)
    {
        _commands.Add(command);
        _commandDict[command.CommandId] = command;
        if (alias != null)
            _commandDict[alias] = command;
    }

    /// <summary>
    /// The help: every command once, by category (in the enumeration's order), in the order of creation
    /// within one. The label draws colour tags only, so colours stand for the bold and italic of a header,
    /// an id and a usage line.
    /// </summary>
    public static string BuildHelpText(IReadOnlyList<DebugCommandBase> commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        DebugCommandBase[] sorted = [.. commands.OrderBy(c => (int)c.Category)];
        var text = new StringBuilder();
        CommandCategory running = CommandCategory.Common;
        text.Append("------<color=#FFD54F>").Append(running).Append("</color>------\n");
        foreach (DebugCommandBase command in sorted)
        {
            if (command.Category != running)
            {
                running = command.Category;
                text.Append("\n------<color=#FFD54F>").Append(running).Append("</color>------\n");
            }
            text.Append("<color=#4FC3F7>").Append(command.CommandId).Append("</color> - <color=#B0BEC5>").Append(command.Description).Append("</color>");
            if (command.Format.Length > 0)
                text.Append(" - format: <color=#A5D6A7>").Append(command.Format).Append("</color>");
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Shows the console for typing (the help box stays as it is) or hides it with its help box.</summary>
    public void EnableQVConsole(bool enable)
    {
        if (enable)
        {
            _inputFieldGO?.SetActive(true);
            _inputField?.Focus();
            return;
        }
        if (World.GetSystem<UISystem>() is { } ui && _inputField != null && ui.Selected == _inputField)
            ui.Selected = null;
        _historyIndex = _commandHistory.Count;
        _helpBoxGO?.SetActive(false);
        _inputFieldGO?.SetActive(false);
    }

    protected override void Update()
    {
        if (World.GetSystem<InputSystem>() is not { } input)
            return;
        if (input.GetKeyDown(Key.PageDown))
            EnableQVConsole(!IsShown);
        if (input.GetKeyDown(Key.Up))
            HistoryStep(-1);
        if (input.GetKeyDown(Key.Down))
            HistoryStep(+1);
    }

    /// <summary>Moves through the history: the field shows the entry at the new place, or empties past the newest.</summary>
    public void HistoryStep(int step)
    {
        _historyIndex = Math.Clamp(_historyIndex + step, 0, _commandHistory.Count);
        if (_inputField != null)
            _inputField.Text = _historyIndex < _commandHistory.Count ? _commandHistory[_historyIndex] : "";
    }

    /// <summary>Runs the line in the field, enters it into the history and readies the field for the next.</summary>
    public void OnEnteringCommand()
    {
        string line = _inputField?.Text ?? "";
        string message = Execute(line);
        if (_output != null)
            _output.Text = message;
        _commandHistory.Add(line);
        _historyIndex = _commandHistory.Count;
        if (_inputField != null)
        {
            _inputField.Text = "";
            if (IsShown)
                _inputField.Focus();
        }
    }

    /// <summary>Types <paramref name="line"/> into the field and enters it, as the Enter key would.</summary>
    public void Enter(string line)
    {
        if (_inputField != null)
            _inputField.Text = line;
        OnEnteringCommand();
    }

    /// <summary>
    /// Runs one line: lower-cased, split at each single space (two spaces give an empty piece), the first
    /// piece the command, the second its argument. Empty when it ran, else what stopped it.
    /// </summary>
    public string Execute(string line)
    {
        string[] pieces = (line ?? "").ToLowerInvariant().Split(' ');
        string key = pieces[0];
        if (key.Length == 0)
            return "";
        if (!_commandDict.TryGetValue(key, out DebugCommandBase? command))
            return $"unknown command \"{key}\"; help lists the commands";
        try
        {
            switch (command)
            {
                case DebugCommand plain:
                    plain.Invoke();
                    return _lastError ?? "";
                case DebugCommand<string> withText when pieces.Length >= 2:
                    withText.Invoke(pieces[1]);
                    return _lastError ?? "";
                default:
                    return $"{command.CommandId} needs an argument: {command.Format}";
            }
        }
        finally
        {
            _lastError = null;
        }
    }

    string? _lastError;

    void ShowHelp(bool show) => _helpBoxGO?.SetActive(show);

    /// <summary>
    /// The end screen of a mode's match on an empty scene: "ba" the battle arena's, "rr" the timed
    /// survival's, which first gives player 1 three cars 151 and helmet 1. The end screen picks its
    /// screens by the match settings' mode, so the command sets it.
    /// </summary>
    public void MakeGameModeResult(string gameMode)
    {
        if (MatchSettings.Instance is { } settings)
        {
            settings.gameMode = gameMode == "rr" ? GameMode.TimeAttack : GameMode.Battle;
            if (gameMode == "rr")
            {
                settings.SetP1Cars([151, 151, 151]);
                settings.p1Helmet = 1;
            }
        }
        LoadEndScreen();
    }

    void LoadEndScreen()
    {
        if (LoadScene(EmptyTestScene, SceneLoadMode.Single))
            LoadScene(Match.EndScreen.EndScreenManager.SceneName, SceneLoadMode.Additive);
    }

    /// <summary>Loads the named scene in place of every loaded one.</summary>
    public void LoadScene(string sceneName) => LoadScene(sceneName, SceneLoadMode.Single);

    bool LoadScene(string sceneName, SceneLoadMode mode)
    {
        if (!World.SceneRegistry.Contains(sceneName))
        {
            _lastError = $"no scene named \"{sceneName}\"";
            Log.Warning("#QVConsole - " + _lastError);
            return false;
        }
        World.LoadScene(sceneName, mode);
        return true;
    }
}
