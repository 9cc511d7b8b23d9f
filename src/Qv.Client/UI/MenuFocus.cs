using System.Numerics;
using Qv.Engine.Input;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.UI;

/// <summary>
/// Menus by keyboard and controller: the arrow keys or the d-pad move a visible focus between the
/// buttons of what is on top (the open dialog, else the popup, else the menu), and Submit (Enter,
/// Space, A) presses the focused one. The back key stays with the back-key stack. The focus shows
/// only once a navigation key is used, so mouse players never see a stray frame.
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>How far the focus frame stands out of the focused button, in canvas units.</summary>
    public const float FrameMargin = 6f;

    readonly List<Button> _buttons = new();
    SceneObject? _frame;
    SceneObject? _root;

    /// <summary>The button that Submit presses; none until a navigation key is used.</summary>
    public Button? Focused { get; private set; }

    public static MenuFocus Ensure(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.World.FindComponent<MenuFocus>() ?? scene.CreateObject(nameof(MenuFocus)).AddComponent<MenuFocus>();
    }

    protected override void Update()
    {
        if (World.GetSystem<InputSystem>() is not { } input)
            return;
        SceneObject? root = TopSurface();
        if (!ReferenceEquals(root, _root))
        {
            _root = root;
            SetFocus(null);
        }
        if (root == null)
            return;
        if (Focused != null && !IsUsable(Focused))
            SetFocus(null);

        Vector2 direction = input.GetButtonDown(InputBindings.NavigateUp) ? new Vector2(0f, 1f)
            : input.GetButtonDown(InputBindings.NavigateDown) ? new Vector2(0f, -1f)
            : input.GetButtonDown(InputBindings.NavigateLeft) ? new Vector2(-1f, 0f)
            : input.GetButtonDown(InputBindings.NavigateRight) ? new Vector2(1f, 0f)
            : Vector2.Zero;
        if (direction != Vector2.Zero)
            SetFocus(Focused == null ? First(root) : Next(root, Focused, direction) ?? Focused);
        else if (Focused != null && input.GetButtonDown(InputBindings.Submit))
            Focused.Click();
    }

    static SceneObject? TopSurface()
    {
        if (QVDialogManager.Instance?.GetCurrentDialog() is { IsDestroyed: false } dialog)
            return dialog.Object;
        if (MenuHandler.Instance?.CurrentPopup is { IsDestroyed: false } popup && popup.Object.ActiveInHierarchy)
            return popup.Object;
        if (AsyncMenuHandler.Instance is { IsTransitionInProgress: false, CurrentMenu: { IsDestroyed: false } menu })
            return menu.Object;
        return null;
    }

    static bool IsUsable(Button button) => !button.IsDestroyed && button.Interactable && button.Object.ActiveInHierarchy;

    void Collect(SceneObject root)
    {
        _buttons.Clear();
        root.GetComponentsInChildren(_buttons);
        _buttons.RemoveAll(button => !IsUsable(button) || button.GetComponent<RectLayout>() == null);
    }

    static Vector2 Centre(Button button) => button.GetComponent<RectLayout>()!.Rect.Center;

    // The top-left button first, as a reader scans a screen.
    Button? First(SceneObject root)
    {
        Collect(root);
        Button? best = null;
        foreach (Button button in _buttons)
        {
            Vector2 c = Centre(button);
            if (best == null || c.Y > Centre(best).Y + 1f || (MathF.Abs(c.Y - Centre(best).Y) <= 1f && c.X < Centre(best).X))
                best = button;
        }
        return best;
    }

    // The nearest button on that side, straight lines weighing more than diagonals.
    Button? Next(SceneObject root, Button from, Vector2 direction)
    {
        Collect(root);
        Vector2 start = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (Button button in _buttons)
        {
            if (ReferenceEquals(button, from))
                continue;
            Vector2 delta = Centre(button) - start;
            float along = Vector2.Dot(delta, direction);
            if (along <= 1f)
                continue;
            float across = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }
        return best;
    }

    void SetFocus(Button? button)
    {
        Focused = button;
        if (button == null)
        {
            if (_frame is { IsDestroyed: false })
            {
                _frame.Transform.SetParent(Transform, keepWorldPose: false);
                _frame.SetActive(false);
            }
            return;
        }
        if (_frame == null || _frame.IsDestroyed)
            _frame = BuildFrame();
        _frame.Transform.SetParent(button.Transform, keepWorldPose: false);
        _frame.GetComponent<RectLayout>()!.Stretch(-FrameMargin, -FrameMargin, -FrameMargin, -FrameMargin);
        _frame.SetActive(true);
    }

    SceneObject BuildFrame()
    {
        SceneObject frame = World.CreateObject("FocusFrame", Transform);
        frame.AddComponent<RectLayout>();
        UIImage image = frame.AddComponent<UIImage>();
        image.Sprite = Sprite.Rectangle(1f, 1f, Color.White.WithAlpha(0f), 16f) with { OutlineWidth = 5f, Outline = Color.Parse("#FFD54F") };
        image.RaycastTarget = false;
        return frame;
    }
}
