using System.Numerics;
using Qv.Client.Arena.Elements;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Engine;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

// The saga hooks: the arena's saga sudden deaths, the saga enemy and medal hooks, and repainting an arena in a saga theme.
public partial class BaseScene
{
    public const string IceSurfaceTag = "IceSurface";

    /// <summary>The saga sudden deaths of this round, created from the arena's settings.</summary>
    protected readonly List<SagaSuddenDeath> _sagaSuddenDeaths = new();

    public IReadOnlyList<SagaSuddenDeath> SagaSuddenDeaths => _sagaSuddenDeaths;

    /// <summary>Creates the arena's saga sudden deaths with the arena's start times and liquid.</summary>
    public virtual void LoadSagaSuddenDeaths()
    {
        ClearSagaSuddenDeaths();
        if (Level == null || ResourceManagerMono.Instance is not { } registry || World.GetSystem<AssetStore>() is not { } assets)
            return;
        foreach (Arena.SagaSuddenDeathSetting setting in Level.SagaSuddenDeaths)
        {
            if (registry.GetSagaSuddenDeathInfo(setting.Type) is not { } info || info.SuddenDeathPrefab(assets) is not { } template)
                continue;
            SceneObject created = TemplateLoader.Instantiate(template, World, Vector2.Zero, 0f, Level.Transform);
            if (created.GetComponent<SagaSuddenDeath>() is not { } suddenDeath)
                continue;
            suddenDeath.TimeForStart = setting.Delay;
            if (info.IsWater)
            {
                float low = Level.minWaterHeight - 325f;
                suddenDeath.SetWater(low, Level.SagaSuddenDeathWater, Level.maxWaterHeight - 325f);
                created.Transform.Position = new Vector2(0f, low);
            }
            _sagaSuddenDeaths.Add(suddenDeath);
        }
    }

    /// <summary>Removes the saga sudden deaths a load made before, so a second load does not run them twice.</summary>
    protected void ClearSagaSuddenDeaths()
    {
        foreach (SagaSuddenDeath suddenDeath in _sagaSuddenDeaths)
        {
            if (!suddenDeath.IsDestroyed)
                suddenDeath.Object.Destroy();
        }
        _sagaSuddenDeaths.Clear();
    }

    /// <summary>Hook: every saga sudden death starts at once (a trigger asks for it).</summary>
    public virtual void StartAllSagaSuddenDeaths()
    {
    }

    /// <summary>Hook: a trigger's enemy (or the boss) at <paramref name="position"/>; none outside saga missions.</summary>
    public virtual CarBehavior? SpawnSagaEnemy(Vector2 position, bool spawnBoss, List<CarID>? carPool) => null;

    /// <summary>Hook: the mission's medal was taken.</summary>
    public virtual void CollectMedal()
    {
    }

    /// <summary>Repaints the arena in a saga theme: its ground style, its liquid and its theme.</summary>
    public void OverrideTheme(LevelTheme id)
    {
        if (id == LevelTheme.None || Level == null || ResourceManagerMono.Instance is not { } registry)
            return;
        if (registry.GetSagaTheme(id) is not { } record)
            return;
        ChangeGroundStyle(registry.GetArenaMaterial(record.ArenaMaterialID), Level.Object);
        if (record.WaterType != SagaWaterType.None)
            Level.ChangeSagaWaterType(record.WaterType);
        Level.theme = record.ThemeID;
    }

    /// <summary>Gives <paramref name="piece"/> and everything under it the ground style's fills; ice goes where the style has none.</summary>
    public static void ChangeGroundStyle(ArenaMaterialScriptable? style, SceneObject piece)
    {
        if (style == null)
            return;
        if (piece.Tag == IceSurfaceTag && !style.UseIceSurfaces)
        {
            piece.SetActive(false);
            return;
        }
        if (piece.GetComponent<SpriteShapeTag>() is { } shape && piece.GetComponent<SpriteRenderer>() is { } shapeRenderer)
        {
            Sprite? fill = shape.Tag switch
            {
                SpriteShapeTags.Accessory => style.Accessory,
                SpriteShapeTags.Ground => style.Ground,
                SpriteShapeTags.Platform => style.Platform,
                _ => null,
            };
            if (fill != null)
                shapeRenderer.Sprite = fill;
        }
        if (piece.GetComponent<ArenaAccessoryTag>() is { } accessory && piece.GetComponent<SpriteRenderer>() is { } accessoryRenderer)
        {
            Sprite? sprite = accessory.Tag switch
            {
                ArenaAccessoryTags.Bush => style.Bush,
                ArenaAccessoryTags.BushBackground => style.BushBG,
                ArenaAccessoryTags.Palm => style.Palm,
                ArenaAccessoryTags.PalmBackground => style.PalmBG,
                ArenaAccessoryTags.PalmBackgroundDriveable => style.PalmBGDriveable,
                _ => null,
            };
            if (sprite != null)
                accessoryRenderer.Sprite = sprite;
        }
        for (int i = 0; i < piece.Transform.ChildCount; i++)
            ChangeGroundStyle(style, piece.Transform.GetChild(i).Object);
    }
}
