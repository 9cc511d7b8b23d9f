using Qv.Client.Localization;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Services;

/// <summary>The front plate shown before a house interstitial: it says that the pro pass removes ad breaks.</summary>
public sealed class InterstitialPopup : Component
{
    /// <summary>Paths under the plate of the purchase notes hidden when it is made.</summary>
    public List<string> disableIapMessageObjects = [];
    /// <summary>Path of the label under the plate.</summary>
    public string textPath = "Plate/Note";
    UIText? _text;

    public string Text => _text?.Text ?? "";

    protected override void OnCreate()
    {
        foreach (string path in disableIapMessageObjects)
            Transform.Find(path)?.Object.SetActive(false);
    }

    protected override void Start()
    {
        _text = Transform.Find(textPath)?.Object.GetComponent<UIText>();
        if (_text == null)
            return;
        LocalizationManager? texts = LocalizationManager.Instance;
        _text.Text = (texts?.GetString("pro_pass") ?? "pro_pass") + " " + (texts?.GetString("removes_ad_breaks") ?? "removes_ad_breaks");
    }
}
