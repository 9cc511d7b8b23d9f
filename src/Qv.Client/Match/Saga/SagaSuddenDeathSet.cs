using System.Numerics;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Match.Saga;

using Arena = Qv.Client.Arena.Arena;

/// <summary>The saga sudden deaths of a round, created from the arena's settings with its start times and liquid.</summary>
public sealed class SagaSuddenDeathSet
{
    /// <summary>The saga sudden deaths of this round; a mode that builds its own adds them here.</summary>
    public List<SagaSuddenDeath> Items { get; } = new();

    /// <summary>Creates the arena's saga sudden deaths as its children; a kind the registry has no record of is skipped.</summary>
    public void Load(World world, Arena? level, ResourceManagerMono? registry, AssetStore? assets)
    {
        Clear();
        if (level == null || registry == null || assets == null)
            return;
        foreach (Qv.Client.Arena.SagaSuddenDeathSetting setting in level.SagaSuddenDeaths)
        {
            if (registry.GetSagaSuddenDeathInfo(setting.Type) is not { } info || info.SuddenDeathPrefab(assets) is not { } template)
                continue;
            SceneObject created = TemplateLoader.Instantiate(template, world, Vector2.Zero, 0f, level.Transform);
            if (created.GetComponent<SagaSuddenDeath>() is not { } suddenDeath)
                continue;
            suddenDeath.TimeForStart = setting.Delay;
            if (info.IsWater)
            {
                float low = level.minWaterHeight - 325f;
                suddenDeath.SetWater(low, level.SagaSuddenDeathWater, level.maxWaterHeight - 325f);
                created.Transform.Position = new Vector2(0f, low);
            }
            Items.Add(suddenDeath);
        }
    }

    /// <summary>Removes the saga sudden deaths a load made before, so a second load does not run them twice.</summary>
    public void Clear()
    {
        foreach (SagaSuddenDeath suddenDeath in Items)
        {
            if (!suddenDeath.IsDestroyed)
                suddenDeath.Object.Destroy();
        }
        Items.Clear();
    }
}
