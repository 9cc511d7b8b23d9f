using System.Numerics;
using Qv.Client.Arena.SuddenDeaths;
using Qv.Client.Car;
using Qv.Client.Content;
using Qv.Client.Match.Saga;
using Qv.Engine.Assets;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

// The saga hooks: the round's saga sudden deaths and the arena's saga theme (each its own part), and the
// saga enemy and medal hooks the saga mission scene fills.
public partial class BaseScene
{
    SagaSuddenDeathSet? _sagaSuddenDeathSet;

    /// <summary>The round's saga sudden deaths.</summary>
    public SagaSuddenDeathSet SagaHazards => _sagaSuddenDeathSet ??= new SagaSuddenDeathSet();

    /// <summary>The saga sudden deaths of this round, created from the arena's settings.</summary>
    protected List<SagaSuddenDeath> _sagaSuddenDeaths => SagaHazards.Items;

    public IReadOnlyList<SagaSuddenDeath> SagaSuddenDeaths => SagaHazards.Items;

    /// <summary>Creates the arena's saga sudden deaths with the arena's start times and liquid.</summary>
    public virtual void LoadSagaSuddenDeaths() => SagaHazards.Load(World, Level, ResourceManagerMono.Instance, World.GetSystem<AssetStore>());

    /// <summary>Removes the saga sudden deaths a load made before, so a second load does not run them twice.</summary>
    protected void ClearSagaSuddenDeaths() => SagaHazards.Clear();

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
    public void OverrideTheme(LevelTheme id) => SagaArenaTheme.Apply(Level, id, ResourceManagerMono.Instance);

    /// <summary>Gives <paramref name="piece"/> and everything under it the ground style's fills; ice goes where the style has none.</summary>
    public static void ChangeGroundStyle(ArenaMaterialScriptable? style, SceneObject piece) => SagaArenaTheme.ChangeGroundStyle(style, piece);
}
