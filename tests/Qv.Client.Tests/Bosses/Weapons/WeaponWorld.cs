using System.Numerics;
using Qv.Client.Tests.Car;
using Qv.Engine.Scenes;

namespace Qv.Client.Tests.Bosses.Weapons;

/// <summary>Helpers for weapon tests on a <see cref="CarWorld"/>: a weapon object placed and turned.</summary>
static class WeaponWorld
{
    public static T Mount<T>(CarWorld world, Vector2 position, float rotation = 0f, Transform? parent = null) where T : Component, new()
    {
        SceneObject holder = world.World.CreateObject(typeof(T).Name, parent);
        holder.Transform.SetPositionAndRotation(position, rotation);
        return holder.AddComponent<T>();
    }

    public static ObjectTemplate Template(CarWorld world, string path) =>
        world.Assets.LoadResourceTemplate(path) ?? throw new InvalidOperationException("No template " + path);

    /// <summary>The angle of a direction from the up axis, clockwise, in degrees.</summary>
    public static float FromUp(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * 180f / MathF.PI;
}
