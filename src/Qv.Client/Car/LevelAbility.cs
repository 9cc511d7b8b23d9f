using System.Text.Json.Serialization;
using Qv.Engine.Scenes;

namespace Qv.Client.Car;

/// <summary>
/// A part of a car switched on by the car's upgrade level: its tier's threshold is the entry of
/// <c>GlobalConstants.CarAbilityTierLevels</c> for the tier. Templates name the object and the
/// component by their path from the car's root; the car finds them when it is created.
/// </summary>
public sealed class LevelAbility
{
    /// <summary>1 to 3.</summary>
    public int Tier = 1;

    /// <summary>Path from the car's root of the object switched on; empty for none.</summary>
    public string ActivateObject = "";

    /// <summary>Path from the car's root of the object whose component is switched on; empty for none.</summary>
    public string ActivateComponent = "";

    /// <summary>Registered type name of that component.</summary>
    public string ActivateComponentType = "";

    /// <summary>The next tier switches this one off.</summary>
    public bool DisableOnNextTier;

    [JsonIgnore] internal SceneObject? Target { get; private set; }
    [JsonIgnore] internal Component? TargetComponent { get; private set; }

    /// <summary>Finds the object and component under <paramref name="root"/>; what is missing stays none.</summary>
    internal void Resolve(Transform root)
    {
        Target = ActivateObject.Length == 0 ? null : root.Find(ActivateObject)?.Object;
        TargetComponent = null;
        if (ActivateComponent.Length == 0 || root.Find(ActivateComponent)?.Object is not { } holder
            || !ComponentTypes.TryGet(ActivateComponentType, out Type type))
            return;
        for (int i = 0; i < holder.ComponentCount; i++)
        {
            if (type.IsInstanceOfType(holder.GetComponentAt(i)))
            {
                TargetComponent = holder.GetComponentAt(i);
                return;
            }
        }
    }

    internal void Switch(bool on)
    {
        if (TargetComponent != null)
            TargetComponent.Enabled = on;
        Target?.SetActive(on);
    }
}
