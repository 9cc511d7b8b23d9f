using System.Numerics;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.Services;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Garage;

/// <summary>
/// A helmet or arena slot of the arcade lobby: the chosen record's thumbnail with its shadow and name,
/// or while the choice is random, the pictures of every such item in turn. A tap opens the lobby's picker.
/// </summary>
public sealed class SelectItemSimpleButton : Component
{
    public int _player = 1;
    public ItemType _itemType = ItemType.Helmet;
    public UIImage? _thumbnail;
    public UIImage? _thumbnailShadow;
    public RandomThumbnail? _randomThumbnail;
    public UIText? _itemTitle;
    /// <summary>The slot shows the player's selected helmet and selects every helmet it shows.</summary>
    public bool _useBackend;
    public bool _allowRandom = true;
    ContentInfoScriptable? _info;
    bool _contentSet;

    /// <summary>Opens the picker; the lobby stores the pick and sets the slot's content again.</summary>
    public Action? OpenPicker { get; set; }

    public ContentInfoScriptable? Info => _info;

    public int GetID() => _info?.ID ?? 0;

    static bool Offline => OnlineManager.Instance?.InOfflineMode ?? true;

    protected override void Start()
    {
        if (!_useBackend || _itemType != ItemType.Helmet)
            return;
        // A lobby that set the slot before it started (a random pick among them) keeps its choice.
        if (Offline)
            _useBackend = false;
        else if (!_contentSet && UserStateManager.TryGetPlayer(out PlayerModel? player) && player.GameModes.SelectedHelmet is { } selected)
            SetContent(LegacyId.GetFor(selected));
    }

    public void SetContent(int contentID)
    {
        _contentSet = true;
        Reset();
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        SetInfo(_itemType is ItemType.Car or ItemType.Level or ItemType.Helmet && contentID != 0
            ? registry?.GetContentInfoForItem(_itemType, contentID) : null);
    }

    void Reset()
    {
        _info = null;
        if (_randomThumbnail != null)
            _randomThumbnail.Enabled = true;
        if (_itemTitle != null)
            _itemTitle.Text = UIBuild.Text("random_item");
    }

    void SetInfo(ContentInfoScriptable? info)
    {
        if (info == null)
        {
            Reset();
            return;
        }
        if (_randomThumbnail != null)
            _randomThumbnail.Enabled = false;
        _info = info;
        Sprite? sprite = info switch
        {
            CarContentInfoScriptable car => _player == 2 ? car.ThumbRed : car.Thumb,
            HelmetContentInfoScriptable helmet => _player == 2 ? helmet.ThumbRed : helmet.Thumb,
            _ => info.Thumb,
        };
        if (_thumbnail != null)
            _thumbnail.Sprite = sprite;
        if (_useBackend && info is HelmetContentInfoScriptable shown && UserStateManager.Instance is { } state)
        {
            var select = new LogicSetSelectedHelmetAction(shown.BackendCompliantId);
            if (state.DryExecuteAction(select, true))
                state.ExecuteAction(select);
        }
        if (_thumbnailShadow != null)
            _thumbnailShadow.Sprite = sprite;
        ResetThumbSize();
        if (_itemTitle != null)
            _itemTitle.Text = UIBuild.Text(info.LocalizationKey);
    }

    /// <summary>The thumbnail and its shadow take the picture's own size.</summary>
    public void ResetThumbSize()
    {
        if (_thumbnail?.Sprite is not { } sprite)
            return;
        _thumbnail.Layout.SizeDelta = sprite.Size;
        if (_thumbnailShadow != null)
            _thumbnailShadow.Layout.SizeDelta = sprite.Size;
    }

    public void OnClick() => OpenPicker?.Invoke();

    /// <summary>The pictures of every shipped helmet (red ones for player 2) or arena, in registry order.</summary>
    public static Sprite[] RandomThumbs(ResourceManagerMono? registry, ItemType type, int player)
    {
        var thumbs = new List<Sprite>();
        if (registry != null && type == ItemType.Helmet)
        {
            foreach (HelmetContentInfoScriptable helmet in registry.HelmetContentInfo.Values)
                if ((player == 2 ? helmet.ThumbRed : helmet.Thumb) is { } sprite)
                    thumbs.Add(sprite);
        }
        else if (registry != null && type == ItemType.Level)
        {
            foreach (ArenaContentInfoScriptable arena in registry.ArenaContentInfo.Values)
                if (arena.Thumb is { } sprite)
                    thumbs.Add(sprite);
        }
        if (thumbs.Count == 0)
            Log.Warning("#SelectItemSimpleButton - no " + type + " thumbnails for the random look");
        // Drawn shapes are laid out from their corner: made so once here, the rotation copies none of them.
        for (int i = 0; i < thumbs.Count; i++)
            if (thumbs[i].Texture == null && thumbs[i].Pivot != Vector2.Zero)
                thumbs[i] = thumbs[i] with { Pivot = Vector2.Zero };
        return [.. thumbs];
    }
}
