namespace Qv.Client.Car;

/// <summary>What a colliding object is, for contact handlers that treat blades, rockets or armour apart.</summary>
public enum GameObjectProperties
{
    Blade = 0,
    Rocket = 1,
    BossKiller = 2,
    Armored = 3,
    DontTriggerCauldron = 4,
}
