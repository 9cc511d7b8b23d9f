/*
 * Runs the presenter's portrait, name tag and speech bubble as timed sequences. Setup comes first:
 * it links the rig camera's texture to the portrait and fetches the model collection. A dialogue
 * line is parsed, then either continues with the current character or starts a routine that hides
 * the bubble, slides the old portrait out, switches the model and slides the new one in before
 * writing the text. The slides share one routine that moves the parent between its hidden offset
 * and zero while fading its canvas group. Missing scene parts are skipped, so the sequences still
 * finish without them.
 */
using System.Collections;
using System.Numerics;
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Characters;

/// <summary>
/// The presenter's screen side: the portrait that slides and fades in at the screen's edge, the name
/// tag, and the speech bubble; it hands each dialogue line to the character it names.
/// </summary>
public sealed class CharacterCanvas : Component
{
    public RectLayout? _characterParent;
    public UIRichText? _nameTag;
    public CanvasGroup? _cg;
    /// <summary>
    /// The hidden place of the portrait; the shown place is zero. With the default, the portrait
    /// comes in by moving 600 units along X and none along Y.
    /// </summary>
    public Vector2 _offset = new(-600f, 0f);
    public Curve _movementEasing = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public Curve _fadeEasing = Curve.Linear(0f, 0f, 1f, 1f);
    public float _movementAnimDuration = 0.3f;
    public UIImage? _potraitImage;
    public CharacterCamera? _characterCamera;
    public SpeechBubbleController? _characterSpeechBubble;
    public CharacterCollection? _characterCollection;

    public SpeechBubbleController? CharacterSpeechBubble =>
        _characterSpeechBubble ??= Object.GetComponentInChildren<SpeechBubbleController>(includeInactive: true);

    public CharacterCollection? Collection => _characterCollection;

    public void Setup(CharacterCamera? characterCamera)
    {
        _characterCamera = characterCamera;
        // The camera must be set up before its texture is read below, since that call creates the
        // texture or replaces one of another size.
        _characterCamera?.Setup();
        _characterCollection = _characterCamera?.CharacterCollection;
        _characterCollection?.Setup();
        _characterSpeechBubble = Object.GetComponentInChildren<SpeechBubbleController>(includeInactive: true);
        if (_potraitImage is null && _characterParent is not null)
            _potraitImage = _characterParent.Object.GetComponentInChildren<UIImage>(includeInactive: true);
        if (_potraitImage is not null && _characterCamera?.Texture is { } texture)
            _potraitImage.Sprite = Sprite.FromTexture(texture);
        // The fade needs a canvas group, so one is added when the parent has none. This replaces
        // whatever _cg held before.
        if (_characterParent is not null)
            _cg = _characterParent.Object.GetComponent<CanvasGroup>() ?? _characterParent.Object.AddComponent<CanvasGroup>();
    }

    /// <summary>Shows or hides the canvas and the rig camera together; the portrait starts from its hidden place.</summary>
    public void EnableCharacterCanvas(bool enable)
    {
        _characterCamera?.EnableCharacterCamera(enable);
        // The position is reset on hiding as well as on showing, but the alpha is left as it was.
        if (_characterParent is not null)
            _characterParent.AnchoredPosition = _offset;
        Object.SetActive(enable);
    }

    public void SayLine(string line)
    {
        // Enabling puts the portrait back at its hidden offset, so it is done only for an inactive
        // canvas; otherwise a portrait already in view would jump away on each line.
        if (!Object.ActiveInHierarchy)
            EnableCharacterCanvas(true);
        _characterCamera?.EnableCharacterCamera(true);
        HandleDialogueLine(line);
    }

    public void HandleDialogueLine(string rawLine)
    {
        DialogueLine line = DialogueMarkup.ParseLine(rawLine);
        SpeechBubbleController? bubble = CharacterSpeechBubble;
        // A line without a character belongs to whoever is shown now: no swap, no new name tag,
        // and any outfit in the line is ignored.
        if (line.Character.Length == 0)
        {
            bool visible = bubble?.IsBubbleVisible() ?? false;
            _characterCollection?.SetCharacterAnimation(line.Animation);
            // A visible bubble takes the new text at once. Otherwise the portrait slides in first
            // and the text is written when it has arrived.
            if (visible)
                bubble!.SetBubbleText(line.Text, true);
            else
                StartRoutine(GetShowCharacterRoutine(() => bubble?.SetBubbleText(line.Text, true)));
            return;
        }
        SetNameTag(line.Character);
        // The outfit goes to the model by its tag, so it can be changed while that model is still
        // hidden, before the swap shows it.
        if (line.Outfit.Length > 0)
            _characterCollection?.SetCharacterOutfit(line.Character, line.Outfit);
        StartRoutine(SwapCharacterAndSayRoutine(line.Character, line.Text, line.Animation));
    }

    public void SetActiveCharacter(string characterTag)
    {
        SetNameTag(characterTag);
        _characterCollection?.SetActiveCharacter(characterTag);
    }

    public void SetActiveCharacterAnimation(string animation) => _characterCollection?.SetCharacterAnimation(animation);

    public void ShowCharacter(string characterNameTag, bool animate, Action? onCompleteCallback)
    {
        SetNameTag(characterNameTag);
        if (!Object.ActiveInHierarchy)
        {
            _characterCamera?.EnableCharacterCamera(true);
            EnableCharacterCanvas(true);
            _characterCollection?.SetActiveCharacter(characterNameTag);
        }
        if (animate)
        {
            // Starts from the hidden pose even when the portrait is already on screen, so that the
            // tweens have the full distance and fade to cover.
            Place(_offset, 0f);
            _characterCollection?.SetActiveCharacter(characterNameTag);
            StartRoutine(GetShowCharacterRoutine(onCompleteCallback));
            return;
        }
        Place(Vector2.Zero, 1f);
        onCompleteCallback?.Invoke();
    }

    public void HideCharacter(bool animate, Action? onCompleteCallback)
    {
        if (!Object.ActiveInHierarchy)
        {
            // Nothing is left to animate, but the callback still runs so that a caller waiting for
            // the hide can go on.
            onCompleteCallback?.Invoke();
            return;
        }
        SpeechBubbleController? bubble = CharacterSpeechBubble;
        if (animate)
        {
            // The steps are chained: the bubble closes first, its completion starts the portrait's
            // slide, and only the end of that slide calls Hidden.
            if (bubble is not null && bubble.IsBubbleVisible())
                bubble.HideBubble(true, () => StartRoutine(GetHideCharacterRoutine(() => Hidden(onCompleteCallback))));
            else
                StartRoutine(GetHideCharacterRoutine(() => Hidden(onCompleteCallback)));
            return;
        }
        bubble?.HideBubble(false);
        Place(_offset, 0f);
        Hidden(onCompleteCallback);
    }

    public IEnumerator SwapCharacterAndSayRoutine(string newCharacter, string line, string animation)
    {
        SpeechBubbleController? bubble = CharacterSpeechBubble;
        // Taps are held only when a visible bubble has to close; with no bubble in view the swap
        // starts directly with the portrait.
        bool hold = bubble is not null && bubble.IsBubbleVisible();
        if (hold)
        {
            bubble!.HoldTaps(true);
            yield return bubble.GetHideBubbleRoutine(null);
        }
        yield return GetHideCharacterRoutine(null);
        // The model changes while the portrait is off screen. The animation must come after it,
        // because the collection passes it to the active model; for an unknown tag that is still
        // the former one.
        _characterCollection?.SetActiveCharacter(newCharacter);
        _characterCollection?.SetCharacterAnimation(animation);
        // The guard goes once the new line is written.
        yield return GetShowCharacterRoutine(() => bubble?.SetBubbleText(line, true));
    }

    public IEnumerator GetShowCharacterRoutine(Action? onCompleteCallback) =>
        AnimateCharacterRoutine(Vector2.Zero, _movementAnimDuration, 1f, onCompleteCallback);

    public IEnumerator GetHideCharacterRoutine(Action? onCompleteCallback) =>
        AnimateCharacterRoutine(_offset, _movementAnimDuration, 0f, onCompleteCallback);

    /// <summary>Slides the portrait and fades it at once; ends when both tweens have.</summary>
    public IEnumerator AnimateCharacterRoutine(Vector2 endPos, float duration, float alphaEndValue, Action? onCompleteCallback)
    {
        // Counts the finished halves, slide and fade; a missing part counts as finished at once.
        // Without a canvas group, for example, the count starts at 1 and the end of the slide
        // makes it 2. With neither part, the callback runs without waiting a frame.
        int finished = 0;
        // The tween keeps the local parent, so it goes on moving the same layout if the field is
        // reassigned meanwhile.
        if (_characterParent is { } parent)
            Tween.Vector(this, parent.AnchoredPosition, endPos, duration, p => parent.AnchoredPosition = p, _movementEasing,
                onComplete: () => finished++);
        else
            finished++;
        if (_cg is { } group)
            Tween.Float(this, group.Alpha, alphaEndValue, duration, a => group.Alpha = a, _fadeEasing, onComplete: () => finished++);
        else
            finished++;
        while (finished < 2)
            yield return null;
        onCompleteCallback?.Invoke();
    }

    void Hidden(Action? onCompleteCallback)
    {
        // A hand-over cut short by a hide leaves no guard to eat the taps of the next dialogue.
        if (CharacterSpeechBubble is { HoldsTaps: true } bubble)
            bubble.HoldTaps(false);
        // The callback runs before the camera and canvas are switched off, so whatever it
        // activates on them is switched off again right after.
        onCompleteCallback?.Invoke();
        _characterCamera?.EnableCharacterCamera(false);
        EnableCharacterCanvas(false);
    }

    void Place(Vector2 position, float alpha)
    {
        if (_characterParent is not null)
            _characterParent.AnchoredPosition = position;
        if (_cg is not null)
            _cg.Alpha = alpha;
    }

    void SetNameTag(string tag)
    {
        if (_nameTag is not null)
            _nameTag.Text = DisplayName(tag);
    }

    /// <summary>The language files' key of a character's name, by its tag.</summary>
    public static string NameKey(string tag) => "character_" + tag + "_name";

    /// <summary>The name a player reads for a character tag, from the language files; a tag without a name there shows as it stands.</summary>
    public static string DisplayName(string tag) =>
        !string.IsNullOrEmpty(tag) && LocalizationManager.Instance is { } texts && texts.TryGetString(NameKey(tag), out string name)
            ? name
            : tag;
}
