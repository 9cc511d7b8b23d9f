using System.Numerics;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Model;

namespace Qv.Client.Tutorial;

/// <summary>
/// The menu scenes' tutorial layer: the full-screen dim (<see cref="HighlightDimmer"/>), over every menu,
/// dialog and the menus' fade, under the objects a step lifts (their order plus
/// <see cref="HighlightableTutorialObject.LiftedOrderOffset"/>), and the running step's hint over all of
/// them, kept clear of what it points at.
/// </summary>
public static class TutorialDimLayer
{
    /// <summary>Just under a lifted object, whose canvas counts from 0 + 30001.</summary>
    public const int SortOrder = HighlightableTutorialObject.LiftedOrderOffset - 1;

    /// <summary>The hint's own canvas: over any lifted object, so no card it points at can cover its text.</summary>
    public const int HintSortOrder = HighlightableTutorialObject.LiftedOrderOffset * 2;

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
        // The menu's background match behind the dim is only scenery: kept still under it, while the menus, the lifted
        // objects and the hint draw live.
        image.HoldsWhatIsBelow = true;
        image.Enabled = false;
        HighlightDimmer dimmer = dim.AddComponent<HighlightDimmer>();

        SceneObject hintLayer = scene.CreateObject("TutorialHintLayer");
        hintLayer.AddComponent<Canvas>().SortOrder = HintSortOrder;
        RectLayout hintArea = hintLayer.AddComponent<RectLayout>();
        hintArea.Stretch();
        SceneObject plate = UIBuild.Node(hintLayer, "Hint", new Vector2(0.5f, 0.5f), new Vector2(760f, 84f), hintOffset, new Vector2(0.5f, 0.5f));
        UIBuild.Image(plate, UIBuild.Panel(Color.Parse("#1B2333"), 20f, Color.Parse("#FFD54F"), 3f), Color.White);
        UIText text = UIBuild.Label(plate, "Text", "", 30f, Color.White, new Vector2(720f, 70f));
        // Said under the hint when a tap lands on the dim, so a button that does not answer says why.
        SceneObject notice = UIBuild.Node(plate, "Notice", new Vector2(0.5f, 0f), new Vector2(620f, 40f), new Vector2(0f, -26f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(notice, UIBuild.Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), UIBuild.Ink, 14f), Color.White);
        UIText noticeText = UIBuild.Label(notice, "Text", UIBuild.Text(TutorialHint.BlockedTapKey), 20f, UIBuild.Ink, new Vector2(600f, 36f));
        notice.SetActive(false);
        TutorialHint hint = root.AddComponent<TutorialHint>();
        hint._dimmer = dimmer;
        hint._plate = plate;
        hint._text = text;
        hint._notice = notice;
        hint._noticeText = noticeText;
        hint._area = hintArea;
        hint._preferredOffset = hintOffset;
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

    /// <summary>What a tap on the dim is told: the step's buttons come first.</summary>
    public const string BlockedTapKey = "tutorial_finish_step_first";

    /// <summary>Real seconds the blocked-tap notice stays.</summary>
    public const float NoticeSeconds = 2.5f;

    const float Gap = 12f;

    internal HighlightDimmer? _dimmer;
    internal SceneObject? _plate;
    internal UIText? _text;
    internal SceneObject? _notice;
    internal UIText? _noticeText;
    internal RectLayout? _area;
    internal Vector2 _preferredOffset;
    float _noticeLeft;
    HighlightDimmer? _listening;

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
        Listen();
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Clock.UnscaledDeltaTime;
            if ((_noticeLeft <= 0f || !show) && _notice != null)
            {
                _noticeLeft = 0f;
                _notice.SetActive(false);
            }
        }
        if (show)
            KeepClearOfLifted(step as TutorialStepWithHighlight);
    }

    /// <summary>Whether the blocked-tap notice is on screen.</summary>
    public bool NoticeShown => _notice is { ActiveInHierarchy: true };

    void Listen()
    {
        if (_listening == _dimmer)
            return;
        if (_listening is { IsDestroyed: false })
            _listening.TapBlocked -= OnTapBlocked;
        _listening = _dimmer;
        if (_listening != null)
            _listening.TapBlocked += OnTapBlocked;
    }

    protected override void OnDestroy()
    {
        if (_listening is { IsDestroyed: false })
            _listening.TapBlocked -= OnTapBlocked;
    }

    void OnTapBlocked()
    {
        if (_plate is not { ActiveSelf: true } || _notice == null)
            return;
        if (_noticeText != null)
            _noticeText.Text = Localization.LocalizationManager.Instance?.GetString(BlockedTapKey) ?? BlockedTapKey;
        _notice.SetActive(true);
        _noticeLeft = NoticeSeconds;
    }

    // The hint sits where the scene puts it unless that covers what the step lifts; then just above the
    // lifted objects, or below them when there is no room above.
    void KeepClearOfLifted(TutorialStepWithHighlight? step)
    {
        if (_plate?.GetComponent<RectLayout>() is not { } plate || _area == null)
            return;
        Rect area = _area.Rect;
        Vector2 size = plate.SizeDelta;
        // The blocked-tap notice hangs under the plate's bottom edge.
        float under = _notice is { ActiveSelf: true } && _notice.GetComponent<RectLayout>() is { } notice
            ? MathF.Max(0f, notice.SizeDelta.Y / 2f - notice.AnchoredPosition.Y) : 0f;
        Rect lifted = default;
        bool any = false;
        if (step != null)
        {
            foreach (HighlightableTutorialBase highlightable in step.HighlightedObjects)
            {
                if (highlightable.IsDestroyed || !highlightable.Object.ActiveInHierarchy || highlightable.GetComponent<RectLayout>() is not { } layout)
                    continue;
                Rect r = layout.Rect;
                lifted = any ? Rect.FromMinMax(Vector2.Min(lifted.Min, r.Min), Vector2.Max(lifted.Max, r.Max)) : r;
                any = true;
            }
        }
        Vector2 centre = area.Center + _preferredOffset;
        if (any && PlateAt(centre, size, under).Overlaps(lifted))
        {
            float above = lifted.YMax + Gap + under + size.Y / 2f;
            float below = lifted.Y - Gap - size.Y / 2f;
            if (above + size.Y / 2f <= area.YMax)
                centre.Y = above;
            else if (below - size.Y / 2f - under >= area.Y)
                centre.Y = below;
        }
        Vector2 offset = centre - area.Center;
        if (plate.AnchoredPosition != offset)
            plate.AnchoredPosition = offset;
    }

    static Rect PlateAt(Vector2 centre, Vector2 size, float under) =>
        new(centre.X - size.X / 2f, centre.Y - size.Y / 2f - under, size.X, size.Y + under);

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
