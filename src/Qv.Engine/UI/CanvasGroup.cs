using Qv.Engine.Scenes;

namespace Qv.Engine.UI;

/// <summary>
/// Fades and gates a whole UI subtree: every graphic below is drawn at <see cref="Alpha"/> times its
/// own opacity (groups multiply); <see cref="BlocksRaycasts"/> off lets the pointer through the
/// subtree; <see cref="Interactable"/> off keeps the pointer stopped there but its handlers idle.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;
}
