using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Saga;

// The attempt's collectables live in SagaMissionCollectables; the scene keeps the operations others call.
public partial class SagaMissionScene
{
    public const string BallFollowerPath = "Level Items/BallFollower";

    SagaMissionCollectables? _collectables;

    /// <summary>This attempt's collectables and pick-ups.</summary>
    public SagaMissionCollectables Collectables => _collectables ??= new SagaMissionCollectables(this);

    /// <summary>The stadium pick-ups of this attempt, or none when the mission places none.</summary>
    public CollectableHandler? PickUps => Collectables.PickUps;

    public bool MedalCollected => Collectables.MedalCollected;
    public IReadOnlyList<SagaCollectable> PlacedCollectables => Collectables.PlacedCollectables;
    public int CurrentCollectableLayout => Collectables.CurrentCollectableLayout;

    public override void CollectMedal() => Collectables.CollectMedal();

    /// <summary>A stadium pick-up was taken: it counts as an item collected.</summary>
    public override void ItemCollected(SceneObject item)
    {
        base.ItemCollected(item);
        IncreaseScore(SagaHighscoreType.ItemsCollected);
    }

    public List<System.Numerics.Vector2>? GetCollectablePositions(int layoutIndex) => Collectables.GetCollectablePositions(layoutIndex);

    public SceneObject? PlaceCollectable(System.Numerics.Vector2 pos) => Collectables.PlaceCollectable(pos);

    public void AddCollectable() => Collectables.AddCollectable();

    public bool AllCollectablesCollected() => Collectables.AllCollectablesCollected();
}
