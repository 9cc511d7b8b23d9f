namespace Qv.Shared.Model;

/// <summary>What the model base tells the server of every game: a new name, and that the player's data that crew mates see changed.</summary>
public interface IPlayerModelCoreServerListener
{
    void OnPlayerNameChanged(string? name);

    void GuildMemberPlayerDataChanged();
}

/// <summary>What the model base tells the client of every game: a new name, a mail delivered, a purchase the backend could not validate.</summary>
public interface IPlayerModelCoreClientListener
{
    void OnPlayerNameChanged(string? name);

    void OnNewInGameMail(MetaInGameMail mail);

    void InAppPurchaseValidationFailed(InAppPurchaseEvent purchase);
}

/// <summary>The core listeners a model holds until a host installs its own, so rules can always call them.</summary>
public sealed class EmptyPlayerModelCoreListener : IPlayerModelCoreServerListener, IPlayerModelCoreClientListener
{
    public static readonly EmptyPlayerModelCoreListener Instance = new();

    private EmptyPlayerModelCoreListener()
    {
    }

    public void OnPlayerNameChanged(string? name) { }

    public void GuildMemberPlayerDataChanged() { }

    public void OnNewInGameMail(MetaInGameMail mail) { }

    public void InAppPurchaseValidationFailed(InAppPurchaseEvent purchase) { }
}
