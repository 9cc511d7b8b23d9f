using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

// Robots catch orbs: their body carries the shared orb picker, which finds this car above it.
public sealed partial class CarBehavior
{
    void AddOrbPickerForRobots()
    {
        if (Body == null || _info == null || !_info.GetTraits().Contains(CarTraits.Robot))
            return;
        if (_registry?.GetMultiplayerArenaObject(ObjectSpawner.Spawnable.OrbPicker) is { } picker)
            TemplateLoader.Instantiate(picker, World, Body.Position, 0f, Body.Transform);
    }
}
