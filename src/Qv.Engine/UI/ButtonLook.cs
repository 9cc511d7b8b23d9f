using Qv.Engine.Rendering;

namespace Qv.Engine.UI;

/// <summary>How a button's image looks in one state: its tint and, when set, its sprite.</summary>
public readonly record struct ButtonLook(Color Color, Sprite? Sprite = null);
