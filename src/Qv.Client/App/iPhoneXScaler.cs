/*
 * Sets the object's local scale at start if the screen counts as extra-wide.
 */
using System.Numerics;
using Qv.Engine.Scenes;

namespace Qv.Client.App;

/// <summary>Scales its object on extra-wide screens.</summary>
public sealed class iPhoneXScaler : Component
{
    /// <summary>
    /// Replaces the authored scale on both axes, not multiplies it: with 1, an authored 2 becomes
    /// 1.
    /// </summary>
    public float scaleFactor = 1f;

    protected override void Start()
    {
        var (width, height) = DeviceScreen.Size(World);
        if (DeviceScreen.IsExtraWide(width, height))
            Transform.LocalScale = new Vector2(scaleFactor, scaleFactor);
    }
}
