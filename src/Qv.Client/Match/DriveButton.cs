using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Match;

/// <summary>Reports a held drive button: press and release call the match screen's handlers.</summary>
public sealed class DriveButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Action? Down;
    public Action? Up;
    bool _held;

    public bool Held => _held;

    public void OnPointerDown(PointerEventData pointer)
    {
        _held = true;
        Look(pressed: true);
        Down?.Invoke();
    }

    public void OnPointerUp(PointerEventData pointer) => Release();

    protected override void OnDisable() => Release();

    // A button hidden while held lets go too, so its axis does not stay pressed.
    void Release()
    {
        if (!_held)
            return;
        _held = false;
        Look(pressed: false);
        Up?.Invoke();
    }

    void Look(bool pressed)
    {
        if (Object.GetComponent<ControlButton>() is { } look && Object.GetComponent<UIImage>() is { } image)
            image.Sprite = pressed ? look.DownSprite ?? image.Sprite : look.UpSprite ?? image.Sprite;
    }
}
