using Qv.Engine.Rendering;

namespace Qv.Client.Content;

/// <summary>Battle theme icons, event illustrations and door looks by key, each with a default.</summary>
public sealed class BattleArenaAssetsScriptable
{
    public Sprite? _defaultBattleThemeIcon;
    public List<StringToSprite> _battleThemeIcons = new();
    public Sprite? _defaultBattleEventIllustration;
    public List<StringToSprite> _battleEventIllustrations = new();
    public Sprite? _defaultDoorFill;
    public List<StringToSprite> _doorFills = new();
    public Sprite? _defaultDoorFrame;
    public List<StringToSprite> _doorFrames = new();

    public Sprite? GetBattleThemeIcon(string key) => Find(_battleThemeIcons, key) ?? _defaultBattleThemeIcon;

    public Sprite? GetDoorFillSpriteShape(string key) => Find(_doorFills, key) ?? _defaultDoorFill;

    public Sprite? GetDoorFrame(string key) => Find(_doorFrames, key) ?? _defaultDoorFrame;

    /// <summary>The illustration listed under the key; the default one for an empty or unlisted key.</summary>
    public Sprite? GetBattleEventIllustration(string key) =>
        string.IsNullOrEmpty(key) ? _defaultBattleEventIllustration : Find(_battleEventIllustrations, key) ?? _defaultBattleEventIllustration;

    static Sprite? Find(List<StringToSprite> entries, string key) => entries.Find(entry => entry.Key == key)?.Sprite;
}
