using System.Collections;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.UI.Characters;

/// <summary>
/// The story-character presenter: screens hand it a dialogue, ask for the first line, and each tap on
/// the bubble brings the next; it owns the character canvas and the off-screen rig for as long as
/// the app runs, and every scene load hides the character.
/// </summary>
public sealed class CharacterSingleton : SingletonBase<CharacterSingleton>
{
    /// <summary>The presenter's template among the resources: canvas, bubble and rig.</summary>
    public const string TemplatePath = "Characters/CharacterSingleton";

    static readonly string[] s_tags = ["gemma", "jackbot", "finn", "pellet", "berry"];

    public CharacterCamera? _characterCamera;
    public CharacterCanvas? _characterCanvas;

    Queue<string> _lines = new();
    Action? _onDialogueCompleteAction;
    SpeechBubbleController? _bubble;
    SpeechBubbleController.DoOnBubbleOnclick? _onTap;
    Action<Scene, SceneLoadMode>? _onSceneLoaded;

    /// <summary>The tag the mark-up and the rig name a character by.</summary>
    public static string TagOf(LogicCharacterType character) => s_tags[(int)character];

    /// <summary>The running presenter, or one made from its template in <paramref name="scene"/>; null when the template is missing.</summary>
    public static CharacterSingleton? EnsureIn(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Instance is { } running)
            return running;
        if (scene.World.GetSystem<AssetStore>() is not { } store || PresenterTemplate(store) is not { } template)
        {
            Log.Error($"#CharacterSingleton - No presenter template at {TemplatePath}");
            return null;
        }
        return TemplateLoader.Instantiate(template, scene).GetComponent<CharacterSingleton>();
    }

    static readonly Lock s_templateGate = new();
    static (string Path, DateTime Written, long Length, ObjectTemplate Template)? s_template;

    // The presenter's template is a quarter megabyte of text whose parsing, and the conversion of its
    // field values at the first copy, took about 4 ms of the first offer or story line of every game.
    // Templates are never changed once parsed, so the games of a process (the test host plays game
    // after game) share the one parsed from the same file as it stands on disk.
    static ObjectTemplate? PresenterTemplate(AssetStore store)
    {
        string? path = store.FindFile(AssetStore.ResourceKey(TemplatePath), AssetStore.TemplateExtension);
        if (path is null)
            return null;
        var file = new FileInfo(path);
        (DateTime written, long length) = (file.LastWriteTimeUtc, file.Length);
        lock (s_templateGate)
        {
            if (s_template is { } kept && kept.Path == path && kept.Written == written && kept.Length == length)
                return kept.Template;
        }
        ObjectTemplate? loaded = store.LoadResourceTemplate(TemplatePath);
        if (loaded is not null)
        {
            lock (s_templateGate)
                s_template = (path, written, length, loaded);
        }
        return loaded;
    }

    /// <summary>Lines not yet shown.</summary>
    public int PendingLines => _lines.Count;

    public CharacterCanvas? Canvas => _characterCanvas;

    protected override void Start()
    {
        _characterCanvas?.Setup(_characterCamera);
        _characterCanvas?.EnableCharacterCanvas(false);
        StartRoutine(ThemeRoutine());
        _onSceneLoaded ??= OnSceneLoaded;
        World.SceneLoaded -= _onSceneLoaded;
        World.SceneLoaded += _onSceneLoaded;
        ListenToBubble(true);
    }

    protected override void OnEnable()
    {
        if (HasStartedSetup)
            ListenToBubble(true);
    }

    protected override void OnDisable() => ListenToBubble(false);

    protected override void OnDestroy()
    {
        if (_onSceneLoaded is not null)
            World.SceneLoaded -= _onSceneLoaded;
        Unregister();
    }

    bool HasStartedSetup => _onSceneLoaded is not null;

    public void SetDialogue(string localizationKey, Action? onCompleteDialogueCallback)
    {
        string text = LocalizationManager.Instance?.GetString(localizationKey) ?? localizationKey;
        SetLocalizedDialogue(text, onCompleteDialogueCallback);
    }

    /// <summary>Replaces the queued lines with the dialogue's; shows nothing by itself.</summary>
    public void SetLocalizedDialogue(string dialogueText, Action? onCompleteDialogueCallback)
    {
        List<string> lines = DialogueMarkup.Lines(dialogueText ?? "", out bool hides);
        if (hides && onCompleteDialogueCallback is null)
            onCompleteDialogueCallback = () => HideCharacterSingleton(true, null);
        _lines = new Queue<string>(lines);
        _onDialogueCompleteAction = onCompleteDialogueCallback;
    }

    /// <summary>Shows the next line, or runs the dialogue's completion once when none is left.</summary>
    public void SayNextLine()
    {
        if (_lines.TryDequeue(out string? line))
        {
            _characterCanvas?.SayLine(line);
            return;
        }
        Action? complete = _onDialogueCompleteAction;
        _onDialogueCompleteAction = null;
        complete?.Invoke();
    }

    /// <summary>Hides the character and drops the dialogue's completion; queued lines stay until the next dialogue.</summary>
    public void HideCharacterSingleton(bool animate, Action? onCompleteCallback)
    {
        _onDialogueCompleteAction = null;
        if (_characterCanvas is null)
        {
            onCompleteCallback?.Invoke();
            return;
        }
        _characterCanvas.HideCharacter(animate, () =>
        {
            onCompleteCallback?.Invoke();
            SetGlobalThemeForCharacters();
        });
    }

    public void SetActiveCharacter(string characterTag) => _characterCanvas?.SetActiveCharacter(characterTag);

    public void SetActiveCharacter(LogicCharacterType character)
    {
        if ((int)character is >= 0 and <= 4)
            SetActiveCharacter(TagOf(character));
    }

    public void ShowOnlyCharacter(string characterNameTag, bool animate) => _characterCanvas?.ShowCharacter(characterNameTag, animate, null);

    public void SetActiveCharacterAnimation(string animation) => _characterCanvas?.SetActiveCharacterAnimation(animation);

    /// <summary>Dresses every model of the rig, hidden ones too, for the configured game theme.</summary>
    public void SetGlobalThemeForCharacters()
    {
        LogicGameTheme theme = GameThemeChecker.ConfiguredGameTheme();
        var models = new List<CharacterModelInfo>();
        Object.GetComponentsInChildren(models, includeInactive: true);
        foreach (CharacterModelInfo model in models)
            model.SetCharacterOutfit(theme);
    }

    /// <summary>Has no effect: outfits come from dialogue lines and the configured theme.</summary>
    public void SetOutfitForCharacter(string characterTag, LogicGameTheme theme)
    {
    }

    IEnumerator ThemeRoutine()
    {
        while (UserStateManager.Instance is null)
            yield return null;
        SetGlobalThemeForCharacters();
    }

    void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (_characterCanvas is { Object.ActiveInHierarchy: true })
            HideCharacterSingleton(false, null);
    }

    void ListenToBubble(bool on)
    {
        _onTap ??= SayNextLine;
        if (_bubble is not null)
            _bubble.OnBubbleOnClick -= _onTap;
        _bubble = _characterCanvas?.CharacterSpeechBubble;
        if (_bubble is null)
            return;
        _bubble.OnBubbleOnClick -= _onTap;
        if (on)
            _bubble.OnBubbleOnClick += _onTap;
    }
}
