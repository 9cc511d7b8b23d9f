using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Storage;
using SpawnableInfo = Qv.Client.Arena.Items.SpawnableInfo;
using SpawnableItems = Qv.Client.Arena.Items.ItemSpawner.SpawnableItems;

namespace Qv.Client.Arena.Spawners;

/// <summary>
/// Places a cone and one random prop at its spot once, when the arena starts: by a weighted table,
/// with the theme's basic props standing in for "random basic prop". Only with random objects on.
/// </summary>
public sealed class CustomSpawner : Component
{
    public const string PropFolder = "Level Items/Props/";

    public float chanceToSpawnSomething = 1f;
    public List<SpawnableInfo> items = new();
    public float _currentAngle;

    static readonly SpawnableItems[] s_dinosaurProps = [SpawnableItems.DinoBone, SpawnableItems.DinoSkull];
    static readonly SpawnableItems[] s_winterProps = [SpawnableItems.SnowBallBig, SpawnableItems.SnowBallSmall];
    static readonly SpawnableItems[] s_basicProps =
        [SpawnableItems.SmallTyre, SpawnableItems.BigTyre, SpawnableItems.WoodenBoxLarge, SpawnableItems.WoodenBoxSmall, SpawnableItems.Cone];

    readonly List<SpawnableItems> _placed = new();

    /// <summary>What the spawner placed, in order (the cone first).</summary>
    public IReadOnlyList<SpawnableItems> Placed => _placed;

    protected override void Start()
    {
        if (World.GetSystem<SettingsStore>()?.GetInt(GameManager.RandomObjectsEnabledKey, 0) != 1)
            return;
        if (MatchSettings.Instance is { randomObjectsEnabled: false })
            return;
        RunSpawner();
    }

    /// <summary>The roll: nothing, or a cone and the chosen prop; a draw that chooses no entry places a cone and a mine.</summary>
    public void RunSpawner()
    {
        if (GameRandom.Value > chanceToSpawnSomething || items.Count == 0)
            return;
        SpawnableInfo? chosen = SpawnRules.ChooseWeighted(items, entry => entry.weight);
        if (chosen == null)
        {
            Place(SpawnableItems.Cone);
            Place(SpawnableItems.Mine);
            return;
        }
        _currentAngle = chosen.angle;
        SpawnableItems item = chosen.type == SpawnableItems.RandomBasicProp ? SwitchToBasicProp() : chosen.type;
        Place(SpawnableItems.Cone);
        // Rocket ramps and firework cannons stay out of two-player matches; the cone still stands.
        if (item is SpawnableItems.RocketRamp or SpawnableItems.FireworkCannon && MatchSettings.Instance is { gameMode: GameMode.Multiplayer })
            return;
        Place(item);
    }

    /// <summary>A basic prop of the arena's theme.</summary>
    public SpawnableItems SwitchToBasicProp()
    {
        LevelTheme theme = Object.GetComponentInParent<Arena>()?.theme ?? LevelTheme.Default;
        SpawnableItems[] props = theme switch
        {
            LevelTheme.Dinosaurs => s_dinosaurProps,
            LevelTheme.Winter => s_winterProps,
            _ => s_basicProps,
        };
        return props[GameRandom.Range(0, props.Length)];
    }

    /// <summary>The resource of an item's template.</summary>
    public static string ResourceOf(SpawnableItems item) => PropFolder + item switch
    {
        SpawnableItems.RocketRamp => "RocketRamp",
        _ => item.ToString(),
    };

    void Place(SpawnableItems item)
    {
        if (SpawnRules.Load(World, ResourceOf(item), nameof(CustomSpawner)) is not { } template)
            return;
        _placed.Add(item);
        SpawnObject(template);
    }

    /// <summary>Creates <paramref name="template"/> at the spawner, turned by the current angle, as its child.</summary>
    public SceneObject SpawnObject(ObjectTemplate template) =>
        TemplateLoader.Instantiate(template, World, Transform.Position, _currentAngle, Transform);
}
