using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>Base of the legacy popups: drawn over what is shown so far, reports its dismissal to its <see cref="MenuHandler"/>.</summary>
public abstract class PopupBase : Component
{
    MenuHandler? _menuHandlerScript;
    int _sortingOrder;

    /// <summary>The control that takes the keyboard when the popup first shows.</summary>
    public InputField? firstSelectedButton;

    public MenuHandler? MenuHandlerScript => _menuHandlerScript ??= Object.GetComponentInParent<MenuHandler>() ?? MenuHandler.Instance;

    public int SortingOrder => _sortingOrder;

    public void SetSortingOrder(int order)
    {
        _sortingOrder = order;
        // Popups are children of the handler's node; the later sibling draws on top.
        Transform.SetAsLastSibling();
    }

    public virtual void Hide() => Object.SetActive(false);

    protected override void OnCreate()
    {
        // The popup swallows the pointer over its whole area, so nothing beneath it reacts.
        if (GetComponent<UIImage>() is null)
            Object.AddComponent<UIImage>().Color = new Qv.Engine.Rendering.Color(0f, 0f, 0f, 0f);
    }

    protected void ReportDismissed() => MenuHandlerScript?.PopupDismissed(this);
}
