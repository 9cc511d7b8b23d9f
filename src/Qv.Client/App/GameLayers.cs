using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>
/// The game's physics layers, named once here, and which of them collide. Templates name layers by
/// these names; code that needs an index asks the world (<see cref="LayerNames.IndexOf"/>) or uses the
/// constants below.
/// <list type="table">
/// <item><term>0 Default</term><description>meets everything but the two no-collision layers' exclusions</description></item>
/// <item><term>4 Water</term><description>water areas (triggers): tyres, bodies and heads report entering them</description></item>
/// <item><term>8 Hazard</term><description>anything on it hurts a driver head on contact</description></item>
/// <item><term>9 Cars</term><description>car bodies, tyres and parts</description></item>
/// <item><term>10 Helmets</term><description>driver heads</description></item>
/// <item><term>12 NoCollisionsForReal</term><description>meets nothing at all</description></item>
/// <item><term>13 Ground</term><description>solid arena ground; a tyre pushed inside it is pulled back out</description></item>
/// <item><term>15 BoosterLeft, 16 BoosterRight</term><description>booster areas (triggers) that push cars</description></item>
/// <item><term>17 FloatingVehicle</term><description>cars that swim</description></item>
/// <item><term>18 Asteroids, 19 Ufo</term><description>falling rocks and rescue saucers, counted in the head's statistics</description></item>
/// <item><term>21 NoCollisions</term><description>wrecks falling apart: they meet only solid ground, so they settle on the floor; pulses and blasts pass them by</description></item>
/// </list>
/// Every pair not excluded above collides.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Water = 4;
    public const int Hazard = 8;
    public const int Cars = 9;
    public const int Helmets = 10;
    public const int NoCollisionsForReal = 12;
    public const int Ground = 13;
    public const int BoosterLeft = 15;
    public const int BoosterRight = 16;
    public const int FloatingVehicle = 17;
    public const int Asteroids = 18;
    public const int Ufo = 19;
    public const int NoCollisions = 21;

    /// <summary>Mask of the solid ground layer (8192), what a tyre must never sit inside.</summary>
    public static LayerMask SolidGround => LayerMask.Of(Ground);

    static readonly (int Layer, string Name)[] s_names =
    [
        (Default, "Default"),
        (Water, "Water"),
        (Hazard, "Hazard"),
        (Cars, "Cars"),
        (Helmets, "Helmets"),
        (NoCollisionsForReal, "NoCollisionsForReal"),
        (Ground, "Ground"),
        (BoosterLeft, "BoosterLeft"),
        (BoosterRight, "BoosterRight"),
        (FloatingVehicle, "FloatingVehicle"),
        (Asteroids, "Asteroids"),
        (Ufo, "Ufo"),
        (NoCollisions, "NoCollisions"),
    ];

    /// <summary>Names the layers in <paramref name="world"/> and sets its collision matrix; before any template is built.</summary>
    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach ((int layer, string name) in s_names)
            world.Layers.Define(layer, name);
        CollisionMatrix matrix = world.Collisions;
        for (int other = 0; other < LayerMask.LayerCount; other++)
        {
            matrix.SetCollides(NoCollisionsForReal, other, false);
            matrix.SetCollides(NoCollisions, other, other == Ground);
        }
    }
}
