using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Client.App;

namespace Qv.Client.Match;

/// <summary>A drive button that takes the colour of the side it steers: red when the one-player buttons drive player 2.</summary>
public sealed class ControlButton : Component
{
    public Sprite? _blueButtonUpSprite;
    public Sprite? _blueButtonDownSprite;
    public Sprite? _redButtonUpSprite;
    public Sprite? _redButtonDownSprite;
    public UIImage? _image;
    public Button? _button;

    /// <summary>True once the button has taken the blue look; false for red.</summary>
    public bool IsBlue { get; private set; }

    /// <summary>The sprites of the side the button took, for its normal and pressed state.</summary>
    public Sprite? UpSprite { get; private set; }

    public Sprite? DownSprite { get; private set; }

    protected override void Start()
    {
        MatchSettings? settings = MatchSettings.Instance;
        IsBlue = settings == null || !settings.p1AIOn || settings.p2AIOn;
        Sprite? up = UpSprite = IsBlue ? _blueButtonUpSprite : _redButtonUpSprite;
        Sprite? down = DownSprite = IsBlue ? _blueButtonDownSprite : _redButtonDownSprite;
        if (_image != null)
            _image.Sprite = up;
        if (_button != null)
        {
            _button.Normal = new ButtonLook(Color.White, up);
            _button.Highlighted = new ButtonLook(Color.White, up);
            _button.Pressed = new ButtonLook(Color.White, down);
        }
    }
}
