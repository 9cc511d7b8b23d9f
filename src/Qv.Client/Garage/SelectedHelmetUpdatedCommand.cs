using Qv.Client.Social;

namespace Qv.Client.Garage;

/// <summary>Tells the profile's helmet icon and the deck buttons that the player wears another helmet.</summary>
public sealed class SelectedHelmetUpdatedCommand : ICommand
{
    public void Execute() => QvCommandEvents.NotifySelectedHelmetUpdate();

    // The selection is stored by its action; there is nothing to take back here.
    public void Undo()
    {
    }
}
