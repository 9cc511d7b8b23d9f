using System.Numerics;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>
/// The menu scenes' tutorial layer: the full-screen dim (<see cref="HighlightDimmer"/>), over every menu,
/// dialog and the menus' fade, under the objects a step lifts (their order plus
/// <see cref="HighlightableTutorialObject.LiftedOrderOffset"/>), and the running step's hint text on it.
/// </summary>
public static class TutorialDimLayer
{
    /// <summary>Just under a lifted object, whose canvas counts from 0 + 30001.</summary>
    public const int SortOrder = HighlightableTutorialObject.LiftedOrderOffset - 1;

    static readonly Color Shade = Color.Parse("#05070D").WithAlpha(0.66f);

    /// <summary>Where the hint sits by default: just over the middle of the screen.</summary>
    public static readonly Vector2 DefaultHintOffset = new(0f, 40f);

    public static HighlightDimmer Create(Scene scene) => Create(scene, DefaultHintOffset);

    /// <summary>The layer, with its hint at <paramref name="hintOffset"/> from the screen's centre (y up), clear of what the scene lifts.</summary>
    public static HighlightDimmer Create(Scene scene, Vector2 hintOffset)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject root = scene.CreateObject("TutorialDimLayer");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<RectLayout>().Stretch();
        SceneObject dim = UIBuild.Fill(root, "Dim");
        // The dim takes the touches that miss the lifted objects, so only those can be pressed.
        UIImage image = UIBuild.Image(dim, null, Shade, raycast: true);
        image.Enabled = false;
        HighlightDimmer dimmer = dim.AddComponent<HighlightDimmer>();

        SceneObject plate = UIBuild.Node(root, "Hint", new Vector2(0.5f, 0.5f), new Vector2(760f, 84f), hintOffset, new Vector2(0.5f, 0.5f));
        UIBuild.Image(plate, UIBuild.Panel(Color.Parse("#1B2333"), 20f, Color.Parse("#FFD54F"), 3f), Color.White);
        UIText text = UIBuild.Label(plate, "Text", "", 30f, Color.White, new Vector2(720f, 70f));
        TutorialHint hint = root.AddComponent<TutorialHint>();
        hint._dimmer = dimmer;
        hint._plate = plate;
        hint._text = text;
        plate.SetActive(false);
        return dimmer;
    }
}

/// <summary>
/// The running step's hint over the dim: "tutorial_hint_" + step + "_" + phase (with "_" and the scene's
/// name first, where a scene has its own), shown while the dim is on and the step has a text for its phase.
/// </summary>
public sealed class TutorialHint : Component
{
    public const string KeyPrefix = "tutorial_hint_";

    internal HighlightDimmer? _dimmer;
    internal SceneObject? _plate;
    internal UIText? _text;

    LogicTutorialStep _shownStep = LogicTutorialStep.None;
    bool _covered;
    int _shownPhase = -1;
    string? _shownText;

    /// <summary>The text on screen now, or null when no hint shows.</summary>
    public string? ShownText => _plate is { ActiveSelf: true } ? _shownText : null;

    /// <summary>The key of a step's hint at a phase.</summary>
    public static string Key(LogicTutorialStep step, int phase) => KeyPrefix + step + "_" + phase.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void LateUpdate()
    {
        ITutorialStep? step = TutorialSteps.CurrentStepObject;
        YieldToDialogs(step);
        LogicTutorialStep current = step?.GetStep ?? LogicTutorialStep.None;
        int phase = step?.GetPhase() ?? -1;
        // The text is looked up only when the step or its phase changes.
        if (current != _shownStep || phase != _shownPhase)
        {
            _shownStep = current;
            _shownPhase = phase;
            // A scene may word the same phase its own way (the pass itself rather than the lobby's way to it).
            _shownText = step == null ? null : Lookup(Key(current, phase) + "_" + Object.Scene.Name) ?? Lookup(Key(current, phase));
            if (_text != null)
                _text.Text = _shownText ?? "";
        }
        bool show = !_covered && _shownText != null && _dimmer is { IsDestroyed: false, IsOn: true };
        if (_plate != null && _plate.ActiveSelf != show)
            _plate.SetActive(show);
    }

    // A dialog or popup (the quit question, a reward) opens over everything else: while it shows, the
    // dim, the hint and the lifted objects give way, and the step lifts its objects again after it.
    void YieldToDialogs(ITutorialStep? step)
    {
        bool covered = MenuHandler.Instance?.CurrentPopup is not null || QVDialogManager.Instance is { ShownDialogCount: > 0 };
        if (covered == _covered)
            return;
        _covered = covered;
        if (_dimmer is { IsDestroyed: false } dimmer)
            dimmer.Suppressed = covered;
        if (step is not TutorialStepWithHighlight highlighting)
            return;
        if (covered)
            highlighting.ReleaseHighlights();
        else
            highlighting.HighlightObjectsForPhase(highlighting.GetStep, highlighting.GetPhase());
    }

    static string? Lookup(string key) =>
        Localization.LocalizationManager.Instance is { } texts && texts.TryGetString(key, out string text) && text.Length > 0 ? text : null;
}
