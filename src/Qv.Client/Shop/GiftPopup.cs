using Qv.Client.Audio;
using Qv.Client.UI;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Shop;

/// <summary>The reveal step of a gift popup: tapping the gift hides it and shows what was inside.</summary>
public sealed class GiftPopup : Component
{
    public SceneObject? particles;
    public SceneObject? giftButton;

    Popup? _popup;

    protected override void Start() => _popup = GetComponent<Popup>();

    public void GiftButtonSelected()
    {
        _popup ??= GetComponent<Popup>();
        AudioManager.Instance?.FXPlayOneShot("win1");
        giftButton?.SetActive(false);
        _popup?.descriptionObj?.SetActive(false);
        particles?.SetActive(true);
        _popup?.button1Obj?.SetActive(true);
        _popup?.imageObj?.SetActive(true);
        _popup?.extraText1?.SetActive(true);
        if (_popup?.titleObj?.GetComponent<UIText>() is { } title)
            title.Text = UIBuild.Text("you_got");
    }
}
