using Qv.Engine.Scenes;

namespace Qv.Client.UI;

/// <summary>Removes its object as soon as it is made (editor-only helpers).</summary>
public sealed class DeleteAwake : Component
{
    protected override void OnCreate() => Object.Destroy();
}
