using System.Numerics;
using Qv.Client.App;
using Qv.Client.Arena;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;
using Qv.Shared.Config;

namespace Qv.Client.Match.PlayingField;

using Arena = Qv.Client.Arena.Arena;

/// <summary>
/// The round's arena: which one is played (a random one of those offered when none is chosen) and
/// whether mirrored, its copy in the world, the spike walls and the foreground dressed on it.
/// </summary>
public sealed class ArenaLoader
{
    public const string ArenaElementFolder = "Level Items/Arena Elements/";

    readonly World _world;

    public ArenaLoader(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
    }

    /// <summary>
    /// The arena template of <paramref name="levelId"/> (0 picks one of <paramref name="available"/>).
    /// <paramref name="mirrored"/> is the mirror choice once the arena's record is found, else none.
    /// </summary>
    public ObjectTemplate? PickTemplate(int levelId, Func<int[]> available, out int id, out bool? mirrored)
    {
        mirrored = null;
        // Drawn first, so that the mirror choice does not depend on the arena choice.
        double mirrorRoll = GameRandom.Value;
        id = levelId;
        if (id == 0)
        {
            int[] offered = available();
            if (offered.Length == 0)
            {
                Log.Error("#BaseScene - No arena is available for a random choice");
                return null;
            }
            id = offered[GameRandom.Range(0, offered.Length)];
            Log.Info("Random level: " + id);
        }
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        AssetStore? assets = _world.GetSystem<AssetStore>();
        ArenaContentInfoScriptable? record = registry?.GetArenaContentInfo(id);
        if (record == null || assets == null)
            return null;
        ObjectTemplate? template = record.GetPrefab(assets);
        // A mirrored arena is the normal template turned about x = 0 by its own Arena (mirroring type Rotate).
        mirrored = mirrorRoll < 0.5 && template != null && IsMirrorable(template);
        return template;
    }

    /// <summary>Whether the template's arena turns itself about x = 0 when played mirrored.</summary>
    public static bool IsMirrorable(ObjectTemplate template)
    {
        foreach (ComponentTemplate component in template.Components)
        {
            if (component.Type != nameof(Arena))
                continue;
            foreach (var (field, value) in component.Fields)
            {
                if (field == nameof(Arena.mirroringType) && value.ValueKind == System.Text.Json.JsonValueKind.String)
                    return value.GetString() == nameof(LevelMirroringType.Rotate);
            }
        }
        return false;
    }

    /// <summary>A copy of the arena template at the origin; none (and the copy gone) when the template holds no arena.</summary>
    public Arena? Build(ObjectTemplate template, int id)
    {
        SceneObject copy = TemplateLoader.Instantiate(template, _world, Vector2.Zero, 0f);
        Arena? arena = copy.GetComponent<Arena>();
        if (arena == null)
        {
            Log.Error("#BaseScene - Template of arena " + id + " has no Arena");
            copy.Destroy();
        }
        return arena;
    }

    /// <summary>The arena ids the player may play in <paramref name="mode"/>: the unlocked ones, or, with no player known, every arena offered for the mode.</summary>
    public static int[] AvailableLevels(GameMode mode)
    {
        ResourceManagerMono? registry = ResourceManagerMono.Instance;
        if (registry == null)
            return [];
        var ids = new List<int>();
        if (UserStateManager.TryGetPlayer(out var model))
        {
            foreach (LogicArenaId key in model.Inventory.UnlockedArenas.Keys)
            {
                if (registry.GetArenaContentInfo(LegacyId.GetFor(key)) is { } record && (mode != GameMode.Koth || record.AllowedInKoth))
                    ids.Add(record.ID);
            }
            return [.. ids];
        }
        foreach (ArenaContentInfoScriptable record in registry.GetArenaContentInfosForGameModes([mode]))
        {
            if (mode != GameMode.Koth || record.AllowedInKoth)
                ids.Add(record.ID);
        }
        return [.. ids];
    }

    /// <summary>An arena element (a spike wall) at <paramref name="position"/> on <paramref name="arena"/>; none when it is unknown.</summary>
    public SceneObject? LoadElement(ArenaElementID id, Vector2 position, Arena arena)
    {
        ArenaElementInfo? info = ResourceManagerMono.Instance?.GetArenaElementInfo(id);
        if (info == null)
            return null;
        if (_world.GetSystem<AssetStore>()?.LoadResourceTemplate(ArenaElementFolder + info.ID) is { } template)
            return TemplateLoader.Instantiate(template, _world, position, 0f, arena.Transform);
        return null;
    }

    /// <summary>The foreground <paramref name="id"/> at the origin; none for <see cref="ArenaForeGroundID.None"/> or an unknown one.</summary>
    public SceneObject? LoadForeground(ArenaForeGroundID id)
    {
        if (id == ArenaForeGroundID.None)
            return null;
        if (ResourceManagerMono.Instance?.GetArenaForeground(id) is { } template)
            return TemplateLoader.Instantiate(template, _world, Vector2.Zero, 0f);
        return null;
    }
}
