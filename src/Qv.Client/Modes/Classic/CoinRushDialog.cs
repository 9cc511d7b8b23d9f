/*
 * Offers two choices, each of which can run an action supplied by the opener. OnCreate draws the
 * dialog through Build when neither button is assigned, and Open then attaches the actions to the
 * buttons. The actions must therefore be set before Open is called, because one assigned later is
 * not picked up.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Modes.Classic;

/// <summary>The gold rush offer before a two-player match: watch an ad for falling coins, or play without.</summary>
public sealed class CoinRushDialog : QVDialog
{
    public Button? _positiveButton;
    public Button? _negativeButton;

    /// <summary>Set by the opener before the dialog opens.</summary>
    public Action? positiveAction;
    public Action? negativeAction;

    // A template without its own look gets the offer drawn here: title, text and the two choices.
    protected override void OnCreate()
    {
        // One assigned button is enough to keep the existing look; the other then stays null,
        // which Open tolerates.
        if (_positiveButton == null && _negativeButton == null)
            Build();
    }

    public override void Open()
    {
        // A missing action adds no handler, so a drawn button is left with just the Close passed
        // to it in Build.
        base.Open();
        if (_positiveButton != null && positiveAction != null)
            _positiveButton.Clicked += positiveAction;
        if (_negativeButton != null && negativeAction != null)
            _negativeButton.Clicked += negativeAction;
    }

    void Build()
    {
        SceneObject root = Object;
        // A root that already has an image keeps it as the background.
        if (root.GetComponent<UIImage>() == null)
            Image(root, Panel(Color.Parse("#FFF8E1"), 26f, Color.Parse("#0B1530").WithAlpha(0.25f), 3f), Color.White, raycast: true);
        SceneObject ribbon = Node(root, "Ribbon", new Vector2(0.5f, 1f), new Vector2(360f, 58f));
        Image(ribbon, Pill(Color.Parse("#FFC83D"), Color.Parse("#F09A1A"), Color.Parse("#00000040"), 29f), Color.White);
        Label(ribbon, "Title", Text("gold_rush_title"), 30f, Color.Parse("#3A2200"), new Vector2(340f, 56f));
        // A heap of coins over the text.
        for (int i = 0; i < 5; i++)
        {
            // Steps of 60 centre the row on x = 0, from -120 to 120, and odd coins sit 14 higher:
            // i = 3 lands at (60, 104).
            SceneObject coin = Node(root, "Coin" + i, new Vector2(0.5f, 0.5f), new Vector2(54f, 54f), new Vector2(-120f + i * 60f, 90f + (i % 2) * 14f));
            Image(coin, Sprite.Circle(0.5f, Gold) with { GradientEnd = Color.Parse("#F09A1A"), OutlineWidth = 3f, Outline = Color.Parse("#B26A00") }, Color.White);
        }
        UIText body = Label(root, "Description", Text("gold_rush_desc"), 26f, Color.Parse("#3E2C00"), new Vector2(580f, 110f), new Vector2(0f, -6f));
        body.WordWrap = true;
        _positiveButton = TextButton(root, "Watch", "gold_rush_watch", new Vector2(0.5f, 0.5f), new Vector2(270f, 72f), new Vector2(-150f, -128f),
            Color.Parse("#7CD957"), Color.Parse("#2E8B2E"), Color.White, Close, 26f).GetComponent<Button>();
        // Both buttons are 270 wide with centres 300 apart, which leaves a gap of 30.
        _negativeButton = TextButton(root, "NoThanks", "gold_rush_skip", new Vector2(0.5f, 0.5f), new Vector2(270f, 72f), new Vector2(150f, -128f),
            Color.Parse("#B0BEC5"), Color.Parse("#546E7A"), Ink, Close, 26f).GetComponent<Button>();
    }
}
