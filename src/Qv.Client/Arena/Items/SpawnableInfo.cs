namespace Qv.Client.Arena.Items;

/// <summary>One entry of an item spawner's table: what, how likely (relative), turned by how many degrees.</summary>
public sealed class SpawnableInfo
{
    public ItemSpawner.SpawnableItems type;
    public float weight = 10f;
    public float angle;

    public SpawnableInfo()
    {
    }

    public SpawnableInfo(ItemSpawner.SpawnableItems type, float weight, float angle = 0f)
    {
        this.type = type;
        this.weight = weight;
        this.angle = angle;
    }
}
