namespace Qv.Client.Bosses;

/// <summary>A saga boss's follow behaviour that fires the boss's hit abilities when its head is hit.</summary>
public interface IBossHitAbilities
{
    void FireHitAbilities();
}
