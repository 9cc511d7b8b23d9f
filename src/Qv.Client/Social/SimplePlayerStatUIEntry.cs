/*
 * Shows one statistic as a row whose UI parts are made on first use. UpdateValue builds the row
 * when _statName is still null, then writes the texts, the bar's width and its visibility, so it
 * can be called again with new values. The read-only properties report what the parts hold, and
 * give empty text, false or 0 before the row exists.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Social;

/// <summary>One statistics row: title on the left, value on the right, and an optional bar under the value.</summary>
public sealed class SimplePlayerStatUIEntry : Component
{
    public UIText? _statName;
    public UIText? _statValue;
    public RectLayout? _statProgress;
    public UIImage? _statBG;

    public string ShownName => _statName?.Text ?? "";
    public string ShownValue => _statValue?.Text ?? "";
    public bool BarShown => _statBG is { Object.ActiveSelf: true };
    public float BarFill => _statProgress?.AnchorMax.X ?? 0f;

    public void UpdateValue(string statName, string statValue, float statProgress, bool showProgressBar)
    {
        // _statName stands for the whole set: when it is already assigned, Build is skipped and
        // the other three fields must be assigned too.
        if (_statName == null)
            Build();
        _statName!.Text = statName;
        _statValue!.Text = statValue;
        // The fill's right anchor is its share of the bar: 0.25 covers a quarter, while 1.7 is
        // held at 1 and -0.2 at 0.
        _statProgress!.AnchorMax = new Vector2(Math.Clamp(statProgress, 0f, 1f), 1f);
        _statBG!.Object.SetActive(showProgressBar);
        _statProgress.Object.SetActive(showProgressBar);
    }

    void Build()
    {
        SceneObject row = Object;
        UIBuild.Image(row, UIBuild.Panel(Color.White, 10f, Color.Parse("#00000000"), 0f), Color.Parse("#FFFFFF14"));
        _statName = UIBuild.Label(row, "Name", "", 22f, Color.Parse("#E3E8F4"), new Vector2(300f, 40f), new Vector2(-120f, 0f));
        _statName.Alignment = Qv.Engine.Rendering.Text.TextAlignment.Left;
        _statValue = UIBuild.Label(row, "Value", "", 20f, UIBuild.Gold, new Vector2(220f, 24f), new Vector2(160f, 3f));
        SceneObject bar = UIBuild.Node(row, "Bar", new Vector2(0.5f, 0.5f), new Vector2(200f, 4f), new Vector2(160f, -11f), new Vector2(0.5f, 0.5f));
        _statBG = UIBuild.Image(bar, UIBuild.Panel(Color.White, 3f, Color.Parse("#00000000"), 0f), Color.Parse("#0B1530"));
        SceneObject fill = bar.World.CreateObject("Fill", bar.Transform);
        _statProgress = fill.AddComponent<RectLayout>();
        _statProgress.Stretch();
        UIBuild.Image(fill, UIBuild.Panel(Color.White, 3f, Color.Parse("#00000000"), 0f), Color.Parse("#4FC3F7"));
    }
}
