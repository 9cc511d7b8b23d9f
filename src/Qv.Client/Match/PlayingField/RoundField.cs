using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.PlayingField;

using Arena = Qv.Client.Arena.Arena;

/// <summary>
/// The playing field of a match's rounds around the arena: which arena is built and whether mirrored,
/// the stadium behind it (kept off the field at a round's end, as the next round may play in front of it
/// again) and the foregrounds in front of it.
/// </summary>
public sealed class RoundField
{
    readonly World _world;
    readonly List<SceneObject?> _foregrounds = new();
    ArenaLoader? _arenas;
    StadiumBackgrounds? _stadiums;

    public RoundField(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    public ArenaLoader Arenas => _arenas ??= new ArenaLoader(_world);

    public StadiumBackgrounds Stadiums => _stadiums ??= new StadiumBackgrounds(_world);

    /// <summary>The stadium of the round in play, or none.</summary>
    public ArenaBackground? Background { get; set; }

    /// <summary>The foregrounds loaded this round; a slot is emptied when the round is cleared.</summary>
    public IReadOnlyList<SceneObject?> Foregrounds => _foregrounds;

    /// <summary>The last arena picked was loaded in its mirrored form.</summary>
    public bool Mirrored { get; set; }

    /// <summary>
    /// Builds the arena of <paramref name="levelId"/> (0 picks one of <paramref name="available"/>) into
    /// <paramref name="arena"/>; the game is told of a picked arena before it is built. False, with no
    /// arena, when the id has no template; <paramref name="id"/> is the arena id used either way.
    /// </summary>
    public bool TryBuildArena(int levelId, Func<int[]> available, GameManager? game, out int id, out Arena? arena)
    {
        ObjectTemplate? template = Arenas.PickTemplate(levelId, available, out id, out bool? mirrored);
        if (mirrored is bool turned)
        {
            Mirrored = turned;
            game?.SetActiveLevel(id);
        }
        arena = template == null ? null : Arenas.Build(template, id);
        return template != null;
    }

    /// <summary>Creates the stadium of <paramref name="theme"/> (the default one when the theme has none) behind the arena.</summary>
    public ArenaBackground? BuildBackground(LevelTheme theme, Camera? levelCamera)
    {
        ArenaBackgroundID id = ArenaBackground.ForTheme(theme);
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        ObjectTemplate? template = registry?.GetArenaBackground(id) ?? registry?.GetArenaBackground(ArenaBackgroundID.Default);
        return Stadiums.Build(template, levelCamera);
    }

    public void LoadForeground(ArenaForeGroundID id)
    {
        if (Arenas.LoadForeground(id) is { } foreground)
            _foregrounds.Add(foreground);
    }

    /// <summary>At a round's end: the stadium is kept for the next round and the foregrounds go.</summary>
    public void ClearRound()
    {
        if (Background != null)
        {
            Stadiums.KeepForNextRound(Background);
            Background = null;
        }
        for (int i = 0; i < _foregrounds.Count; i++)
        {
            _foregrounds[i]?.Destroy();
            _foregrounds[i] = null;
        }
    }

    /// <summary>Destroys a kept stadium the new round did not take.</summary>
    public void DropKept() => _stadiums?.DropKept();

    /// <summary>The crowd cheers for <paramref name="duration"/> seconds.</summary>
    public void Cheer(float duration)
    {
        if (Background != null)
            Background.cheerTimer = duration;
    }
}
