/*
 * Runs a survey window from a content file to the claimed reward. Open loads the questions,
 * refuses them unless they belong to the survey the player's configuration names, and builds the
 * window. Choose marks an option and Next stores it, so the two alternate until the last question,
 * when Next sends the answers. From then on Update checks each frame whether the player model
 * lists the survey as answered; once it does, it claims the reward, passes a completed result to
 * the survey link handler and shows the Close button.
 */
using System.Numerics;
using System.Text.Json;
using Qv.Backend.Protocol;
using Qv.Client.App;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Actions;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social;

/// <summary>The survey's questions, read from the content file "Survey/Questions": text keys of each question and its choices.</summary>
public sealed record SurveyQuestions(string SurveyId, IReadOnlyList<SurveyQuestion> Questions)
{
    public const string ResourcePath = "Survey/Questions";

    /// <summary>The file's questions, or null (logged) when it is missing or not the file's form.</summary>
    public static SurveyQuestions? Load(AssetStore? assets)
    {
        string? text = assets?.LoadResourceText(ResourcePath);
        if (text == null)
        {
            Log.Warning("#SurveyQuestions - No survey questions file " + ResourcePath);
            return null;
        }
        // Parse throws JsonException on bad JSON, GetProperty throws KeyNotFoundException on a
        // missing name, and reading a value of the wrong kind throws InvalidOperationException;
        // these three become a logged null, and other exceptions pass through.
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            string id = doc.RootElement.GetProperty("surveyId").GetString() ?? "";
            var questions = new List<SurveyQuestion>();
            foreach (JsonElement q in doc.RootElement.GetProperty("questions").EnumerateArray())
            {
                var options = q.GetProperty("options").EnumerateArray().Select(o => o.GetString() ?? "").Where(o => o.Length > 0).ToList();
                string key = q.GetProperty("key").GetString() ?? "";
                // A question without a key or without usable options is left out, as Next moves on
                // only after a choice and such a question would hold the player there.
                if (key.Length > 0 && options.Count > 0)
                    questions.Add(new SurveyQuestion(key, options));
            }
            // At least one question is required because ShowQuestion reads Questions[0] as soon as
            // the window opens.
            return id.Length > 0 && questions.Count > 0 ? new SurveyQuestions(id, questions) : null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Warning("#SurveyQuestions - The survey questions file is damaged: " + e.Message);
            return null;
        }
    }
}

public sealed record SurveyQuestion(string Key, IReadOnlyList<string> Options);

/// <summary>
/// Our player survey: one question at a time, a choice each, then the answers go to our server,
/// which records them; once the model holds the recorded survey its reward is claimed, and the
/// result returns through the survey link.
/// </summary>
public sealed class SurveyDialog : Component
{
    public const int SortOrder = 700;

    SurveyQuestions? _questions;
    int _index;
    /// <summary>
    /// Index into the current question's options, or -1 while none is picked; Next does nothing
    /// while it is negative.
    /// </summary>
    int _chosen = -1;
    /// <summary>
    /// One option key per question passed, in question order; the keys are kept, not the translated
    /// texts.
    /// </summary>
    readonly List<string> _answers = [];
    readonly List<(SceneObject Button, UIImage Face)> _options = [];
    UIText? _question;
    UIText? _progress;
    UIText? _status;
    SceneObject? _optionsRoot;
    SceneObject? _next;
    SceneObject? _closeButton;
    bool _sent;
    bool _done;

    public bool Sent => _sent;

    public bool Done => _done;

    public int QuestionIndex => _index;

    public string QuestionText => _question?.Text ?? "";

    public static SurveyDialog? Open(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SurveyQuestions? questions = SurveyQuestions.Load(world.GetSystem<AssetStore>());
        // No player or no configured id gives an empty string, which matches no file because Load
        // refuses an empty survey id.
        string running = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig.GeneralSettings.Survey12TraitsId ?? "" : "";
        if (questions == null || questions.SurveyId != running)
        {
            Log.Warning($"#SurveyDialog - The questions are of survey {questions?.SurveyId}, not of the running survey {running}");
            return null;
        }
        SceneObject root = world.ActiveScene.CreateObject(nameof(SurveyDialog));
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<RectLayout>().Stretch();
        SurveyDialog dialog = root.AddComponent<SurveyDialog>();
        // The questions are assigned before Build and ShowQuestion, since ShowQuestion returns at
        // once without them and the window would stay blank.
        dialog._questions = questions;
        dialog.Build();
        dialog.ShowQuestion();
        return dialog;
    }

    public void Choose(int option)
    {
        // Ignores choices after sending and indexes outside the current question's options;
        // choosing again before Next just replaces the earlier pick.
        if (_questions == null || _sent || option < 0 || option >= _questions.Questions[_index].Options.Count)
            return;
        _chosen = option;
        for (int i = 0; i < _options.Count; i++)
            _options[i].Face.Sprite = OptionFace(i == option);
        _next?.SetActive(true);
    }

    /// <summary>Keeps the choice and moves to the next question, or sends the answers after the last.</summary>
    public void Next()
    {
        if (_questions == null || _chosen < 0 || _sent)
            return;
        _answers.Add(_questions.Questions[_index].Options[_chosen]);
        // With three questions, _index 0 and 1 move on, and at 2 the test 3 < 3 fails and the
        // answers are sent.
        if (_index + 1 < _questions.Questions.Count)
        {
            _index++;
            ShowQuestion();
            return;
        }
        _sent = true;
        _optionsRoot?.SetActive(false);
        _next?.SetActive(false);
        SetText(_question, "");
        SetText(_status, Text("survey_sending"));
        UserStateManager.Require().SendMessage(new SurveyAnswersReport { SurveyId = _questions.SurveyId, Answers = [.. _answers] });
    }

    protected override void Update()
    {
        // A null list of answered surveys counts as not yet recorded, so the dialog keeps waiting
        // on its sending text.
        if (!_sent || _done || _questions == null || !UserStateManager.TryGetPlayer(out PlayerModel? player)
            || player.Social.SurveysAnswered?.Contains(_questions.SurveyId) != true)
        {
            return;
        }
        // Set before the claim so this block runs once, even when the dry run refuses the reward;
        // the result link and the thanks text follow in either case.
        _done = true;
        UserStateManager users = UserStateManager.Require();
        var claim = new PlayerClaimSurveyReward();
        if (users.DryExecuteAction(claim, logFailed: true))
            users.ExecuteAction(claim);
        // The result comes back as the survey link would bring it, in the URL-safe alphabet.
        string result = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(_questions.SurveyId + ":" + Helper12Traits.SurveyResult.Completed))
            .Replace('+', '-').Replace('/', '_');
        // Escaping is still needed after the alphabet change because Base64 padding can leave '='
        // at the end, which becomes %3D.
        Helper12Traits.Require().Instance_LinkActivated(Helper12Traits.SurveyLinkPrefix + "?id=" + Uri.EscapeDataString(result));
        SetText(_status, Text("survey_thanks"));
        _closeButton?.SetActive(true);
    }

    public void Close() => Object.Destroy();

    void ShowQuestion()
    {
        if (_questions == null || _optionsRoot == null)
            return;
        SurveyQuestion question = _questions.Questions[_index];
        SetText(_question, Text(question.Key));
        SetText(_progress, (_index + 1) + "/" + _questions.Questions.Count);
        foreach ((SceneObject button, _) in _options)
            button.Destroy();
        // The old buttons are destroyed but their entries must go too, or Choose would set faces
        // on destroyed buttons; the choice is reset because its index belonged to the previous
        // question's options.
        _options.Clear();
        _chosen = -1;
        _next?.SetActive(false);
        SetText(_next?.GetComponentInChildren<UIText>(), Text(_index + 1 < _questions.Questions.Count ? "survey_next" : "survey_send"));
        int count = question.Options.Count;
        for (int i = 0; i < count; i++)
        {
            // Each click handler needs its own copy: a captured loop variable would hold count for
            // every button by the time one is clicked.
            int option = i;
            // Two columns, filled left to right: with three options they land at (-140, 40), (140,
            // 40) and (-140, -40), and a single option is centred at x 0.
            float x = (i % 2 == 0 ? -1f : 1f) * (count == 1 ? 0f : 140f);
            float y = 40f - (i / 2) * 80f;
            SceneObject button = Node(_optionsRoot, "Option" + i, new Vector2(0.5f, 0.5f), new Vector2(260f, 64f), new Vector2(x, y));
            UIImage face = Image(button, OptionFace(false), Color.White, raycast: true);
            ClickButton(button, () => Choose(option));
            Label(button, "Label", Text(question.Options[i]), 24f, Ink, new Vector2(250f, 60f));
            _options.Add((button, face));
        }
    }

    static Sprite OptionFace(bool chosen) => chosen
        ? Pill(Color.Parse("#FFE082"), Color.Parse("#FB8C00"), Ink, 32f)
        : Pill(Color.Parse("#E3F2FD"), Color.Parse("#90CAF9"), Ink, 32f);

    void Build()
    {
        SceneObject shade = Fill(Object, "Shade");
        // The world under the open window stands still: drawn once, not every frame.
        Image(shade, null, Color.Parse("#0B1020").WithAlpha(0.6f), raycast: true).HoldsWhatIsBelow = true;
        SceneObject window = Node(Object, "Window", new Vector2(0.5f, 0.5f), new Vector2(680f, 460f));
        Image(window, Panel(Color.White, 26f, Color.Parse("#0B1530").WithAlpha(0.25f)) with { GradientEnd = Color.Parse("#DDE6F5") }, Color.White, raycast: true);
        SceneObject ribbon = Node(window, "Ribbon", new Vector2(0.5f, 1f), new Vector2(360f, 62f));
        Image(ribbon, Pill(Gold, Color.Parse("#F09A1A"), Ink, 31f), Color.White);
        Label(ribbon, "Title", Text("survey_title"), 30f, Color.Parse("#3E2000"), new Vector2(340f, 58f));
        _progress = Label(window, "Progress", "", 22f, Color.Parse("#546E7A"), new Vector2(120f, 30f), new Vector2(-270f, 190f));
        _question = Label(window, "Question", "", 30f, Ink, new Vector2(600f, 70f), new Vector2(0f, 120f));
        _status = Label(window, "Status", "", 28f, Ink, new Vector2(600f, 70f), new Vector2(0f, 30f));
        _optionsRoot = Node(window, "Options", new Vector2(0.5f, 0.5f), new Vector2(600f, 220f), new Vector2(0f, -10f));
        // Next and Close share one spot at the bottom: Next is hidden once the answers are sent
        // and Close appears only after the reward step, so they are not shown together.
        _next = TextButton(window, "Next", "survey_next", new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(0f, 56f),
            Color.Parse("#A5D6A7"), Color.Parse("#2E7D32"), Color.White, Next, 26f);
        _closeButton = TextButton(window, "Close", "close", new Vector2(0.5f, 0f), new Vector2(220f, 64f), new Vector2(0f, 56f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Color.White, Close, 26f);
        _closeButton.SetActive(false);
        // Closing before the end drops the answers.
        TextButton(window, "Dismiss", "×", new Vector2(1f, 1f), new Vector2(56f, 56f), new Vector2(-34f, -34f),
            Color.Parse("#ECEFF1"), Color.Parse("#B0BEC5"), Ink, Close, 30f);
    }
}
