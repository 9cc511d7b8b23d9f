namespace Qv.Shared.Model;

/// <summary>The base of the player model's sub-models; a sub-model declares no member of its own here.</summary>
public abstract class PlayerSubModel
{
    /// <summary>Fills a brand-new player's starting values.</summary>
    public virtual void Initialize(PlayerModel player)
    {
    }
}
