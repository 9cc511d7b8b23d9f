using Qv.Client.Content;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.Gadgets;

/// <summary>Marks a projectile template with the ammunition kind it is.</summary>
public sealed class Ammo : Component
{
    public AmmoID _id;

    public AmmoID ID => _id;
}
