using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>Clips everything below its object to the object's rectangle, both drawing and the pointer.</summary>
public sealed class RectMask : Component;
