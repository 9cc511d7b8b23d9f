using Qv.Engine.Rendering;
using Qv.Shared.Config;

namespace Qv.Client.Content;

/// <summary>A battle theme as the client shows it: its row, its icon and door fill, and its arenas as content numbers.</summary>
public sealed class BattleThemeInfoWrapper
{
    readonly LogicBattleThemeInfo? _info;
    readonly List<int> _arenas = [];

    public BattleThemeInfoWrapper(BattleArenaAssetsScriptable? assets, LogicBattleThemeInfo? info)
    {
        _info = info;
        if (info is null)
            return;
        ThemeIcon = assets?.GetBattleThemeIcon(info.ThemeIcon ?? "");
        SpriteShapeMaterial = assets?.GetDoorFillSpriteShape(info.DoorFill ?? "");
        foreach (LogicArenaId arena in info.ArenaIds)
            _arenas.Add(LegacyId.GetFor(arena));
    }

    public LogicBattleThemeInfo? Info => _info;

    public LogicBattleThemeId? Id => _info?.Id;

    public string NameKey => _info?.NameKey ?? "";

    public Sprite? ThemeIcon { get; }

    public Sprite? SpriteShapeMaterial { get; }

    /// <summary>Built from a row, a theme has no door decoration.</summary>
    public Sprite? DoorDecoration => null;

    public IReadOnlyList<int> Arenas => _arenas;
}
