using System.Numerics;
using Qv.Client.UI;
using Qv.Client.UI.Scrolling;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Shop.EndOptions;

public sealed partial class RewardSpinnerLogic
{
    public const float WheelRadius = 230f;
    static readonly Color Wood = Color.Parse("#5D4037");
    static readonly Color Rim = Color.Parse("#FFB300");

    /// <summary>The wheel screen, drawn from shapes over the given parent; hidden until <see cref="Setup"/>.</summary>
    public static RewardSpinnerLogic Build(SceneObject parent)
    {
        SceneObject root = Fill(parent, "RewardSpinner");
        Image(root, null, Ink.WithAlpha(0.78f), raycast: true);
        RewardSpinnerLogic spinner = root.AddComponent<RewardSpinnerLogic>();
        Label(root, "Title", Text("reward_spinner_title"), 44f, Gold, new Vector2(900f, 60f), new Vector2(0f, 318f));

        SceneObject wheel = Node(root, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(2f * WheelRadius + 40f, 2f * WheelRadius + 40f), new Vector2(-120f, -10f));
        Image(wheel, Panel(Rim, WheelRadius + 20f, Wood, 8f), Color.White);
        SceneObject disc = Node(wheel, "Disc", new Vector2(0.5f, 0.5f), new Vector2(2f * WheelRadius, 2f * WheelRadius));
        Image(disc, Panel(Color.Parse("#7B1FA2"), WheelRadius, Color.Parse("#4A148C"), 6f), Color.White);
        SceneObject slots = Node(wheel, "Slots", new Vector2(0.5f, 0.5f), new Vector2(2f * WheelRadius, 2f * WheelRadius));
        RadialLayoutGroup layout = slots.AddComponent<RadialLayoutGroup>();
        layout.Radius = WheelRadius * 0.68f;
        layout.Clockwise = false;
        slots.AddComponent<RewardSpinnerLayout>();
        spinner._spinnerRect = slots;
        Image(Node(wheel, "Hub", new Vector2(0.5f, 0.5f), new Vector2(70f, 70f)), Panel(Gold, 35f, Wood, 5f), Color.White);
        SceneObject pointer = Node(wheel, "Pointer", new Vector2(0.5f, 1f), new Vector2(56f, 64f), new Vector2(0f, -18f));
        Image(pointer, Sprite.Polygon([new(-0.8f, 0.9f), new(0.8f, 0.9f), new(0f, -0.9f)], Color.Parse("#E53935")), Color.White);

        SceneObject side = Node(root, "Side", new Vector2(0.5f, 0.5f), new Vector2(360f, 420f), new Vector2(360f, -10f));
        spinner._speechBubbleText = Label(side, "Speech", Text("reward_spinner_speech"), 26f, Color.White, new Vector2(340f, 110f), new Vector2(0f, 140f));
        spinner._speechBubbleText.WordWrap = true;
        spinner._spinsRemainingText = Label(side, "SpinsLeft", "", 26f, Gold, new Vector2(340f, 40f), new Vector2(0f, 60f));
        spinner._watchAdButton = TextButton(side, "WatchAd", "reward_spinner_watch_ad", new Vector2(0.5f, 0.5f), new Vector2(300f, 84f), new Vector2(0f, -30f),
            Color.Parse("#66BB6A"), Color.Parse("#2E7D32"), Color.White, spinner.WatchAd, 28f);
        spinner._spinButton = TextButton(side, "Spin", "reward_spinner_spin", new Vector2(0.5f, 0.5f), new Vector2(300f, 84f), new Vector2(0f, -30f),
            Gold, Color.Parse("#FFA000"), Ink, spinner.Spin, 30f);
        SceneObject close = TextButton(root, "Close", "close", new Vector2(1f, 1f), new Vector2(72f, 72f), new Vector2(-60f, -60f),
            Color.Parse("#E57373"), Color.Parse("#C62828"), Color.White, spinner.Close);
        close.GetComponentInChildren<UIText>()!.Text = "✕";

        spinner._rewardPanel = Node(root, "Reward", new Vector2(0.5f, 0.5f), new Vector2(520f, 360f));
        Image(spinner._rewardPanel, Panel(Color.Parse("#FFF8E1"), 28f, Gold, 5f), Color.White, raycast: true);
        Label(spinner._rewardPanel, "Heading", Text("reward_spinner_won"), 32f, Color.Parse("#8D6E00"), new Vector2(480f, 44f), new Vector2(0f, 140f));
        spinner._rewardTitle = Label(spinner._rewardPanel, "Title", "", 30f, Ink, new Vector2(480f, 40f), new Vector2(0f, 92f));
        spinner._rewardPicture = Image(Node(spinner._rewardPanel, "Picture", new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), new Vector2(0f, 10f)),
            UIShapes.Star(40f, Gold), Color.White);
        spinner._rewardAmount = Label(spinner._rewardPanel, "Amount", "", 40f, Ink, new Vector2(480f, 50f), new Vector2(0f, -80f));
        TextButton(spinner._rewardPanel, "Collect", "collect", new Vector2(0.5f, 0f), new Vector2(240f, 70f), new Vector2(0f, 50f),
            Color.Parse("#66BB6A"), Color.Parse("#2E7D32"), Color.White, spinner.CollectReward, 28f);
        spinner._rewardPanel.SetActive(false);
        root.SetActive(false);
        return spinner;
    }

    /// <summary>The reward panel's button: the wheel slides away shortly after.</summary>
    public void CollectReward()
    {
        _rewardPanel?.SetActive(false);
        HideSpinnerAnimated(0.15f);
    }
}
