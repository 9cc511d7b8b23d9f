/*
 * Drives a character widget by moving and fading its root, while character rigs are instantiated
 * separately and handed to the portrait. Setup must run first: it clears old rigs, initialises the
 * portrait, picks a character and leaves everything hidden. After that ShowCharacterAndSay slides
 * the widget in and passes the line to the bubble, and SwapCharacter hides before it changes the
 * rig. Steps are chained through completion callbacks, which run at once when nothing is animated.
 */
using System.Numerics;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.UI.Characters;

/// <summary>A character widget: a portrait and a speech bubble that slide in and out and switch characters.</summary>
public sealed class UICharacterController : Component
{
    /// <summary>
    /// Anchored position while hidden, measured from the shown position at zero; the default lies
    /// 400 units to the left.
    /// </summary>
    public Vector2 _offset = new(-400f, 0f);
    public Curve _movementEasing = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public Curve _fadeEasing = Curve.Linear(0f, 0f, 1f, 1f);
    public float _movementAnimDuration = 0.3f;
    public CharacterUIPotrait? _uiPotrait;
    public SpeechBubbleController? _bubble;
    public CharacterType _defaultCharacter;
    public CharacterTemplatesScriptable _characterTemplates = new();

    /// <summary>
    /// Rigs made so far, one per character type, reused on later switches until ClearCharacters
    /// empties it.
    /// </summary>
    readonly Dictionary<CharacterType, CharacterRenderer> _characterDict = [];
    CharacterRenderer? _activeCharacterRenderer;

    public CharacterRenderer? ActiveCharacterRenderer => _activeCharacterRenderer;

    public void Setup() => Setup(_defaultCharacter);

    public void Setup(CharacterType initialCharacterType)
    {
        // A screen set up again (an end screen shown once more) must not leave its earlier rigs drawing.
        ClearCharacters();
        _uiPotrait?.Initialise();
        // Without animation the callback runs inside this call, so the character is already set
        // when the next line runs.
        SwapCharacter(initialCharacterType, false, null);
        _bubble?.HideBubble(false);
        HideCharacter(false, null);
    }

    /// <summary>Hides the widget, then switches the character; it stays hidden.</summary>
    public void SwapCharacter(CharacterType characterType, bool animate, Action? onCompleteCallback) =>
        HideCharacter(animate, () =>
        {
            SetCharacter(characterType);
            onCompleteCallback?.Invoke();
        });

    /// <summary>
    /// Reuses a known rig or instantiates one from its template. When no template or renderer is
    /// found, the active renderer stays as it was and the portrait is updated with that one.
    /// </summary>
    public void SetCharacter(CharacterType character)
    {
        if (_characterDict.TryGetValue(character, out CharacterRenderer? known))
        {
            _activeCharacterRenderer = known;
        }
        else
        {
            _characterTemplates.Resolve(path => World.GetSystem<AssetStore>()?.LoadResourceTemplate(path));
            if (_characterTemplates.TryGetCharacterTemplate(character, out ObjectTemplate? template))
            {
                // Spreads the rigs out in the world: the first stands at (1000, 1000), the second
                // at (2000, 2000).
                float at = (_characterDict.Count + 1) * 1_000f;
                SceneObject copy = TemplateLoader.Instantiate(template!, World, new Vector2(at, at), 0f);
                if (copy.GetComponent<CharacterRenderer>() is { } renderer)
                {
                    renderer.Setup();
                    // The key is the type the renderer reports after its Setup, so it has to match
                    // the requested type for the next lookup to find this rig.
                    _characterDict[renderer.Character] = renderer;
                    _activeCharacterRenderer = renderer;
                }
            }
        }
        _uiPotrait?.UpdateCharacter(_activeCharacterRenderer, false);
    }

    public void HideCharacter(bool animate, Action? onCompleteCallback)
    {
        var (rect, group) = Parts();
        _bubble?.HideBubble(false);
        if (animate)
        {
            // Starts from the current position rather than from the shown one, so hiding a
            // half-shown widget does not make it jump. Only the move reports completion; the fade
            // has the same duration.
            Tween.Vector(this, rect.AnchoredPosition, _offset, _movementAnimDuration, p => rect.AnchoredPosition = p, _movementEasing,
                onComplete: onCompleteCallback);
            Tween.Float(this, group.Alpha, 0f, _movementAnimDuration, a => group.Alpha = a, _fadeEasing);
            return;
        }
        rect.AnchoredPosition = _offset;
        group.Alpha = 0f;
        onCompleteCallback?.Invoke();
    }

    public void ShowCharacter(bool animate, Action? onCompleteCallback)
    {
        var (rect, group) = Parts();
        // Showing starts from the hidden offset, wherever the widget stood before.
        rect.AnchoredPosition = _offset;
        if (animate)
        {
            group.Alpha = 0f;
            Tween.Vector(this, _offset, Vector2.Zero, _movementAnimDuration, p => rect.AnchoredPosition = p, _movementEasing,
                onComplete: onCompleteCallback);
            Tween.Float(this, 0f, 1f, _movementAnimDuration, a => group.Alpha = a, _fadeEasing);
            return;
        }
        rect.AnchoredPosition = Vector2.Zero;
        group.Alpha = 1f;
        onCompleteCallback?.Invoke();
    }

    public void HideBubbleAndCharacter()
    {
        if (_bubble is null)
        {
            HideCharacter(true, null);
            return;
        }
        // The slide waits for the bubble to finish shrinking, because HideCharacter switches the
        // bubble off at once and would cut that animation short.
        _bubble.HideBubble(true, () => HideCharacter(true, null));
    }

    /// <summary>Slides the character in, then has it say <paramref name="text"/>.</summary>
    public void ShowCharacterAndSay(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        ShowCharacter(true, () => Say(text));
    }

    /// <summary>Types <paramref name="text"/> into the bubble, growing the bubble first when it is hidden.</summary>
    public void Say(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _bubble?.SetBubbleText(text, true);
    }

    /// <summary>Switches the widget's renderers, portrait and bubble together; false, changing nothing, when a part is missing.</summary>
    public bool EnableUICharacterController(bool enable)
    {
        if (_uiPotrait is null || _bubble is null)
            return false;
        foreach (CharacterRenderer renderer in _characterDict.Values)
        {
            // A rig can be destroyed elsewhere while the dictionary still holds it, so each one is
            // checked before use.
            if (!renderer.Object.IsDestroyed)
                renderer.Object.SetActive(enable);
        }
        _uiPotrait.Object.SetActive(enable);
        _bubble.Object.SetActive(enable);
        return true;
    }

    public void ClearCharacters()
    {
        foreach (CharacterRenderer renderer in _characterDict.Values)
        {
            if (!renderer.Object.IsDestroyed)
                renderer.Object.Destroy();
        }
        _characterDict.Clear();
        // Without this, a SetCharacter that finds no template would hand a destroyed renderer to
        // the portrait.
        _activeCharacterRenderer = null;
    }

    /// <summary>
    /// The widget owns the rigs it instantiated, so they are destroyed along with it.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (CharacterRenderer renderer in _characterDict.Values)
        {
            if (!renderer.Object.IsDestroyed)
                renderer.Object.Destroy();
        }
    }

    (RectLayout Rect, CanvasGroup Group) Parts() => (
        Object.GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>(),
        Object.GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>());
}
