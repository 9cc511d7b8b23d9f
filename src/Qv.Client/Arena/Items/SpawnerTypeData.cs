namespace Qv.Client.Arena.Items;

/// <summary>A built-in spawner table: the chance to spawn anything and the weighted entries.</summary>
public sealed class SpawnerTypeData
{
    public float changeToSpawnSomething = 1f;
    public SpawnableInfo[] info = Array.Empty<SpawnableInfo>();
}
