namespace Qv.Client.Social;

/// <summary>A change announced to the rest of the client; executing it tells the listeners.</summary>
public interface ICommand
{
    void Execute();

    void Undo();
}

/// <summary>Tells every name label that the player's name changed.</summary>
public sealed class PlayerNameUpdatedCommand : ICommand
{
    public void Execute() => QvCommandEvents.NotifyPlayerNameUpdate();

    // A rename is never taken back from the client.
    public void Undo()
    {
    }
}
