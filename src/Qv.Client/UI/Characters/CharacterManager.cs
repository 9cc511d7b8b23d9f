/*
 * Hands out character renderers and their textures, creating each from a template when it is first
 * asked for. Initialize detaches the manager and registers the active renderers already below it,
 * so those are found before any template is used. A later request looks in the dictionary, then
 * loads the template paths once, instantiates the matching template under the manager and
 * registers the result. The running count of registered renderers also decides where the next copy
 * is placed.
 */
using System.Numerics;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.UI.Characters;

/// <summary>
/// Makes and keeps one renderer per character, on first request, each far from the scene and from
/// the others; screens take a character's picture from it.
/// </summary>
public sealed class CharacterManager : Component
{
    /// <summary>The shipped renderer templates of the five characters.</summary>
    public static readonly string[] DefaultTemplates = ["Characters/Renderers/gemma", "Characters/Renderers/jackbot", "Characters/Renderers/finn",
        "Characters/Renderers/pellet", "Characters/Renderers/berry"];

    /// <summary>Resource paths of the renderer templates.</summary>
    public string[] _characterTemplates = [];

    readonly Dictionary<CharacterType, CharacterRenderer> _characterDict = [];
    readonly List<ObjectTemplate> _templates = [];
    bool _templatesLoaded;
    bool _initialized;
    int _instantiatedCharacterCount;

    public int InstantiatedCharacterCount => _instantiatedCharacterCount;

    protected override void OnCreate() => Initialize();

    /// <summary>Once: takes the manager out of its parent and registers the renderers already under it.</summary>
    public void Initialize()
    {
        if (_initialized)
            return;
        // Set before the work starts, so a repeated or nested call returns at once.
        _initialized = true;
        Transform.SetParent(null);
        // Comes after the detaching, so the scale is no longer relative to a former parent.
        Transform.LocalScale = Vector2.One;
        var renderers = new List<CharacterRenderer>();
        // The manager may be coming alive this very moment, before its children know they are active.
        Object.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (CharacterRenderer renderer in renderers)
        {
            // A renderer switched off itself, or below a switched-off object, is neither set up
            // nor registered.
            if (!ActiveUnderManager(renderer.Transform))
                continue;
            renderer.Setup();
            AddCharacter(renderer.Character, renderer);
        }
    }

    bool ActiveUnderManager(Transform? t)
    {
        // The walk stops before the manager, whose own active state therefore does not count.
        for (; t is not null && t != Transform; t = t.Parent)
        {
            if (!t.Object.ActiveSelf)
                return false;
        }
        return true;
    }

    /// <summary>Adds a renderer template made in code.</summary>
    public void AddTemplate(ObjectTemplate template) => _templates.Add(template ?? throw new ArgumentNullException(nameof(template)));

    public CharacterRenderer? GetCharacterRenderer(CharacterType type)
    {
        if (_characterDict.TryGetValue(type, out CharacterRenderer? existing))
            return existing;
        LoadTemplates();
        // The first match wins, so a template added in code before the first load takes precedence
        // over a loaded one for the same type.
        ObjectTemplate? template = _templates.Find(t => CharacterTemplatesScriptable.CharacterOf(t) == type);
        if (template is null)
            return null;
        SceneObject copy = TemplateLoader.Instantiate(template, World, Transform);
        // Spaces the copies 10,000 units apart along X: with none registered X is 1, with one it
        // is 10,001, with two 20,001. Renderers found by Initialize count too.
        copy.Transform.LocalPosition = new Vector2(_instantiatedCharacterCount * 10_000f + 1f, 10_000f);
        CharacterRenderer? renderer = copy.GetComponent<CharacterRenderer>();
        if (renderer is null)
            return null;
        renderer.Setup();
        // Filed under the renderer's own Character, which must equal the requested type for the
        // next request to find this copy.
        AddCharacter(renderer.Character, renderer);
        return renderer;
    }

    public CharacterRenderer? GetCharacterRenderer(LogicCharacterType type) => GetCharacterRenderer(LogicToGameCharacterType(type));

    public RenderTexture? GetCharacterImage(CharacterType type) => GetCharacterRenderer(type)?.Texture;

    public RenderTexture? GetCharacterImage(LogicCharacterType type) => GetCharacterImage(LogicToGameCharacterType(type));

    public static CharacterType LogicToGameCharacterType(LogicCharacterType characterType) =>
        (int)characterType is >= 0 and <= 4
            ? (CharacterType)(int)characterType
            : throw new ArgumentOutOfRangeException(nameof(characterType), characterType, "Not one of the five story characters");

    public void AddCharacter(CharacterType characterType, CharacterRenderer characterRenderer)
    {
        // The first renderer of a type stays; a duplicate is ignored and leaves the count alone.
        if (_characterDict.TryAdd(characterType, characterRenderer))
            _instantiatedCharacterCount++;
    }

    public void SetCharacterOutfits(LogicGameTheme theme)
    {
        var models = new List<CharacterModelInfo>();
        Object.GetComponentsInChildren(models);
        foreach (CharacterModelInfo model in models)
            model.SetCharacterOutfit(theme);
    }

    void LoadTemplates()
    {
        if (_templatesLoaded)
            return;
        // Set before loading, so a path that yields no template is not tried again, and paths
        // assigned after the first load have no effect.
        _templatesLoaded = true;
        AssetStore? assets = World.GetSystem<AssetStore>();
        foreach (string path in _characterTemplates)
        {
            if (assets?.LoadResourceTemplate(path) is { } template)
                _templates.Add(template);
        }
    }
}
