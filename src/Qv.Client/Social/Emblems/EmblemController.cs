/*
 * Keeps the five layers of an emblem, paints them on stacked pictures and lets a caller change
 * them one at a time. InitialiseEmblem has to run before any edit: it builds the layer table from
 * the given values and the ids the owner may use, then paints each layer. Later edits look the
 * layer up in that table, store the new id and call the layer's callback, which is one of the Set
 * methods here. GetEmblemData reads the ids back out of the same table. The available ids come
 * from the signed-in player's inventory and configuration, or from the crew configuration,
 * depending on _emblemType.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Social.Emblems;

/// <summary>The layers of an emblem, numbered as the player's emblem inventory numbers them.</summary>
public enum EmblemLayerTag
{
    /// <summary>
    /// These numbers are compared with the Type of the configuration rows, so renumbering a member
    /// would offer it another layer's parts.
    /// </summary>
    BackgroundColor = 0,
    Pattern = 1,
    PatternColor = 2,
    Illustration = 3,
    Frame = 4,
}

public enum EmblemType
{
    Player = 0,
    Crew = 1,
}

/// <summary>One layer's chosen part, the parts its owner may choose, and how the emblem repaints it.</summary>
public sealed class EmblemLayer
{
    /// <summary>
    /// May hold an id missing from _availableIDs, because InitialiseEmblem stores whatever value it
    /// is given.
    /// </summary>
    public int _currentIndex;
    public List<int> _availableIDs;
    /// <summary>
    /// Called with the new id after _currentIndex has been updated; it only repaints.
    /// </summary>
    public Action<int> _layerCallback;

    public EmblemLayer(int currentIndex, List<int> availableIds, Action<int> layerCallback)
    {
        _currentIndex = currentIndex;
        _availableIDs = availableIds;
        _layerCallback = layerCallback;
    }
}

/// <summary>
/// Draws an emblem from its five layer values and edits it layer by layer. The owner reads
/// <see cref="GetEmblemData"/> and saves it; <see cref="IsDiry"/> says whether there is anything to save.
/// </summary>
public sealed class EmblemController : Component
{
    /// <summary>
    /// The order in which RandomizeEmblem visits the layers, and so which random draw each one
    /// gets.
    /// </summary>
    static readonly EmblemLayerTag[] s_tableOrder =
        [EmblemLayerTag.Frame, EmblemLayerTag.Illustration, EmblemLayerTag.Pattern, EmblemLayerTag.PatternColor, EmblemLayerTag.BackgroundColor];

    /// <summary>
    /// While this is null the Set methods and InitialiseEmblem do nothing. Build fills in the
    /// default set only if none was assigned earlier.
    /// </summary>
    public EmblemAssetsScriptable? _emblemAssets;
    public EmblemType _emblemType;
    public UIImage? _background;
    public UIImage? _pattern;
    public UIImage? _illustration;
    public UIImage? _frame;

    /// <summary>
    /// Empty until InitialiseEmblem succeeds, and replaced as a whole by each later call.
    /// </summary>
    Dictionary<EmblemLayerTag, EmblemLayer> _layers = new();

    public bool IsDiry { get; set; }

    public EmblemAssetsScriptable? EmblemAssets => _emblemAssets;

    public void SetEmblemAssets(EmblemAssetsScriptable assets) => _emblemAssets = assets;

    protected override void OnCreate()
    {
        // A background assigned beforehand stops Build, so pictures wired up by the caller are not
        // replaced.
        if (_background == null)
            Build();
    }

    public void InitialiseEmblem(LogicEmblemData? emblemData)
    {
        LogicEmblemData data = emblemData ?? new LogicEmblemData();
        InitialiseEmblem(data.BackgroundColor, data.Pattern, data.PatternColor, data.Illustration, data.Frame);
    }

    public void RefreshEmblem(LogicEmblemData emblemData)
    {
        // A refresh insists on real data, whereas InitialiseEmblem turns null into a new
        // LogicEmblemData.
        ArgumentNullException.ThrowIfNull(emblemData);
        InitialiseEmblem(emblemData);
    }

    public void InitialiseEmblem(int bgColorIndex, int patternIndex, int patternColorIndex, int illustrationIndex, int frameIndex)
    {
        // Without art the call leaves the layers, the pictures and IsDiry as they were.
        if (_emblemAssets == null)
            return;
        // The available ids are collected once, here, using the current _emblemType. Set the type
        // first, and initialise again after the player gains parts.
        _layers = new Dictionary<EmblemLayerTag, EmblemLayer>
        {
            [EmblemLayerTag.Frame] = new(frameIndex, GetAvailableIDs(EmblemLayerTag.Frame), SetFrame),
            [EmblemLayerTag.Illustration] = new(illustrationIndex, GetAvailableIDs(EmblemLayerTag.Illustration), SetIllustration),
            [EmblemLayerTag.Pattern] = new(patternIndex, GetAvailableIDs(EmblemLayerTag.Pattern), SetPattern),
            [EmblemLayerTag.PatternColor] = new(patternColorIndex, GetAvailableIDs(EmblemLayerTag.PatternColor), SetPatternColor),
            [EmblemLayerTag.BackgroundColor] = new(bgColorIndex, GetAvailableIDs(EmblemLayerTag.BackgroundColor), SetBackgroundColor),
        };
        // Painting goes straight to the setters rather than through SetLayerIndex, so a part the
        // owner may not choose is still shown.
        SetBackgroundColor(bgColorIndex);
        SetPattern(patternIndex);
        SetPatternColor(patternColorIndex);
        SetIllustration(illustrationIndex);
        SetFrame(frameIndex);
        IsDiry = false;
    }

    /// <summary>
    /// Gives -1 for a layer that is not in the table, which is the case for all five before
    /// initialisation.
    /// </summary>
    public int GetLayerCurrentIndex(EmblemLayerTag layer) => _layers.TryGetValue(layer, out EmblemLayer? l) ? l._currentIndex : -1;

    /// <summary>Only an available part is taken; the emblem counts as edited either way.</summary>
    public void SetLayerIndex(EmblemLayerTag layer, int index)
    {
        if (_layers.TryGetValue(layer, out EmblemLayer? l) && l._availableIDs.Contains(index))
        {
            l._currentIndex = index;
            l._layerCallback(index);
        }
        IsDiry = true;
    }

    public void IncreaseLayerIndex(EmblemLayerTag layer) => StepLayer(layer, 1);

    public void DecreaseLayerIndex(EmblemLayerTag layer) => StepLayer(layer, -1);

    void StepLayer(EmblemLayerTag layer, int step)
    {
        // With no available ids there is nothing to step to, and the remainder below would divide
        // by zero.
        if (!_layers.TryGetValue(layer, out EmblemLayer? l) || l._availableIDs.Count == 0)
            return;
        int at = l._availableIDs.IndexOf(l._currentIndex);
        int count = l._availableIDs.Count;
        // Steps round the list in both directions. With ids [2, 5, 9], going up from 9 gives (3 %
        // 3 + 3) % 3 = 0, so 2; going down from 2 gives (-1 % 3 + 3) % 3 = 2, so 9. Adding count
        // is needed because % keeps the minus sign in C#. A current id outside the list starts at
        // the first entry going up and at the last going down.
        int next = at < 0 ? (step > 0 ? 0 : count - 1) : ((at + step) % count + count) % count;
        l._currentIndex = l._availableIDs[next];
        l._layerCallback(l._currentIndex);
    }

    public void RandomizeEmblem()
    {
        foreach (EmblemLayerTag tag in s_tableOrder)
        {
            // A layer without available ids keeps its current part.
            if (_layers.TryGetValue(tag, out EmblemLayer? l) && l._availableIDs.Count > 0)
                SetLayerIndex(tag, l._availableIDs[GameRandom.Range(0, l._availableIDs.Count)]);
        }
        IsDiry = true;
    }

    public LogicEmblemData GetEmblemData() => new()
    {
        BackgroundColor = GetLayerCurrentIndex(EmblemLayerTag.BackgroundColor),
        Pattern = GetLayerCurrentIndex(EmblemLayerTag.Pattern),
        PatternColor = GetLayerCurrentIndex(EmblemLayerTag.PatternColor),
        Illustration = GetLayerCurrentIndex(EmblemLayerTag.Illustration),
        Frame = GetLayerCurrentIndex(EmblemLayerTag.Frame),
    };

    public void SetBackgroundColor(int id)
    {
        if (_background == null || _emblemAssets == null)
            return;
        _background.Color = _emblemAssets.GetBackgroundColor(id);
        // A negative id means no background and hides the picture.
        _background.Object.SetActive(id >= 0);
    }

    public void SetPattern(int id)
    {
        if (_pattern == null || _emblemAssets == null)
            return;
        Sprite? sprite = _emblemAssets.GetPatternSprite(id);
        _pattern.Sprite = sprite;
        // An id without a sprite hides the picture, so no untextured rectangle is left on show.
        _pattern.Object.SetActive(sprite != null);
    }

    public void SetPatternColor(int id)
    {
        // Only tints the pattern; whether it is visible is decided by SetPattern, so the two can
        // be called in either order.
        if (_pattern != null && _emblemAssets != null)
            _pattern.Color = _emblemAssets.GetPatternColor(id);
    }

    public void SetIllustration(int id)
    {
        if (_illustration == null || _emblemAssets == null)
            return;
        if (_emblemAssets.GetIllustration(id) is not { } entry)
        {
            _illustration.Object.SetActive(false);
            return;
        }
        _illustration.Sprite = entry.Illustration;
        if (_illustration.Object.GetComponent<RectLayout>() is { } rect)
        {
            // Inset by the entry's padding on every side.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            // The anchors span the parent, so the size is relative to it: a padding of 10 gives
            // -20 on each axis, 10 for each side.
            rect.SizeDelta = new Vector2(-2f * entry.Padding, -2f * entry.Padding);
            rect.AnchoredPosition = Vector2.Zero;
        }
        _illustration.Object.SetActive(true);
    }

    public void SetFrame(int id)
    {
        if (_frame == null || _emblemAssets == null)
            return;
        Sprite? sprite = _emblemAssets.GetFrameSprite(id);
        _frame.Sprite = sprite;
        _frame.Object.SetActive(sprite != null);
    }

    /// <summary>
    /// Any other type gets an empty list, which leaves its layers with nothing to choose.
    /// </summary>
    public List<int> GetAvailableIDs(EmblemLayerTag layerType) => _emblemType switch
    {
        EmblemType.Player => GetAvailablePlayerEmblemIDs(layerType),
        EmblemType.Crew => GetAvailableCrewEmblemIDs(layerType),
        _ => [],
    };

    /// <summary>The parts the player owns, in ascending order, then the default parts of the configuration, each once.</summary>
    public static List<int> GetAvailablePlayerEmblemIDs(EmblemLayerTag layerType)
    {
        var ids = new List<int>();
        // Without a player the list is empty, and the emblem can be shown but not edited.
        if (!UserStateManager.TryGetPlayer(out var player))
            return ids;
        LogicEmblemInventory? owned = player.Social.PlayerEmblemInventory;
        SortedSet<int>? set = layerType switch
        {
            EmblemLayerTag.BackgroundColor => owned?.OwnedBackgroundColors,
            EmblemLayerTag.Pattern => owned?.OwnedPatterns,
            EmblemLayerTag.PatternColor => owned?.OwnedPatternColors,
            EmblemLayerTag.Illustration => owned?.OwnedIllustrations,
            EmblemLayerTag.Frame => owned?.OwnedFrames,
            _ => null,
        };
        if (set != null)
            ids.AddRange(set);
        foreach (LogicEmblemInfo row in player.GameConfig.EmblemInfos.Values)
        {
            // The Contains check keeps an owned default from appearing twice. Owning 3 and 7 with
            // defaults 0 and 3 gives [3, 7, 0], which is also the order StepLayer walks.
            if (row.IsDefault && (int)row.Type == (int)layerType && !ids.Contains(row.Id))
                ids.Add(row.Id);
        }
        return ids;
    }

    /// <summary>
    /// Crew parts have no owner's inventory here: only rows marked as default count, in the order
    /// of the configuration.
    /// </summary>
    public static List<int> GetAvailableCrewEmblemIDs(EmblemLayerTag layerType)
    {
        var ids = new List<int>();
        if (!UserStateManager.TryGetPlayer(out var player))
            return ids;
        foreach (LogicGuildEmblemInfo row in player.GameConfig.CrewEmblemInfos.Values)
        {
            if (row.IsDefault && (int)row.Type == (int)layerType)
                ids.Add(row.Id);
        }
        return ids;
    }

    // Four stacked pictures over the whole object: background, pattern, illustration, frame.
    void Build()
    {
        _emblemAssets ??= EmblemAssetsScriptable.CreateDefault();
        _background = Layer("Background", _emblemAssets.ColorSprite);
        _pattern = Layer("Pattern", null);
        _illustration = Layer("Illustration", null);
        _frame = Layer("Frame", null);
    }

    UIImage Layer(string name, Sprite? sprite)
    {
        SceneObject o = UI.UIBuild.Fill(Object, name);
        return UI.UIBuild.Image(o, sprite, Color.White);
    }
}
