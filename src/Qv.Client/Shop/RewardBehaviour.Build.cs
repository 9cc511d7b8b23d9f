/*
 * Builds a complete reward widget in code and wires each piece to the field through which Setup,
 * SetStatus and SetProgress later drive it. Sizes and offsets, apart from corner radii and
 * outlines, are fractions of one side length, so the same layout serves small and large widgets.
 * The widget comes back without a reward; the caller must run Setup before it shows anything
 * meaningful.
 */
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Shop;

public sealed partial class RewardBehaviour
{
    static readonly Color NormalFill = Color.Parse("#2E3B55");
    static readonly Color CollectableFill = Color.Parse("#FFB300");
    /// <summary>
    /// Shared by the collected background and the check mark.
    /// </summary>
    static readonly Color CollectedFill = Color.Parse("#43A047");

    /// <summary>
    /// A square reward widget drawn from shapes: a background per status, the picture, value and
    /// rarity lines, a check mark, a progress bar along the bottom and a tooltip with the reward's text.
    /// </summary>
    public static RewardBehaviour Create(SceneObject parent, string name, Vector2 anchor, float size, Vector2 offset)
    {
        // For a side of 200, the picture box is 100 wide, the value text is size 34 and the
        // progress bar measures 180 by 14.
        SceneObject root = UIBuild.Node(parent, name, anchor, new Vector2(size, size), offset, new Vector2(0.5f, 0.5f));
        RewardBehaviour widget = root.AddComponent<RewardBehaviour>();
        // Three stacked backgrounds, of which SetStatus leaves at most one active.
        widget.activeBG = Background(root, "Active", NormalFill, Color.Parse("#90A4AE"));
        widget.collectableBG = Background(root, "Collectable", CollectableFill, Color.White);
        widget.collectedBG = Background(root, "Collected", CollectedFill, Color.Parse("#C8E6C9"));
        // A transparent image over the root gives the click a raycast target across the whole
        // square.
        UIBuild.Image(root, null, Color.Clear, raycast: true);
        UIBuild.ClickButton(root, widget.ClickReward);

        // Two nested nodes keep two kinds of scaling apart: ChangeRewardSize and Setup scale this
        // parent, while SetRewardImage sizes the image inside it.
        SceneObject picture = UIBuild.Node(root, "Picture", new Vector2(0.5f, 0.6f), new Vector2(size * 0.5f, size * 0.5f), default, new Vector2(0.5f, 0.5f));
        SceneObject image = UIBuild.Node(picture, "Image", new Vector2(0.5f, 0.5f), new Vector2(size * 0.5f, size * 0.5f), default, new Vector2(0.5f, 0.5f));
        widget.rewardImage = UIBuild.Image(image, null, Color.White);
        // Pictures are a few dozen units wide; this keeps the largest kind inside the widget.
        widget.rewardScale = size / 200f;
        widget.rewardValueText = UIBuild.Label(root, "Value", "", size * 0.17f, Color.White, new Vector2(size, size * 0.4f), new Vector2(0f, -size * 0.2f));
        widget.rewardValueText.WordWrap = true;
        widget.rewardRarityText = UIBuild.Label(root, "Rarity", "", size * 0.13f, Color.White, new Vector2(size, size * 0.18f), new Vector2(0f, size * 0.38f));

        SceneObject bar = UIBuild.Node(root, "Progress", new Vector2(0.5f, 0f), new Vector2(size * 0.9f, size * 0.07f), new Vector2(0f, size * 0.06f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(bar, UIBuild.Panel(UIBuild.Ink, 4f, UIBuild.Ink, 0f), Color.White);
        SceneObject fill = UIBuild.Fill(bar, "Fill");
        // Setup reaches the bar through SetProgress, which either fills it at once or animates it.
        widget.progressBar = bar.AddComponent<SimpleProgressBar>();
        widget.progressBar._barFill = UIBuild.Image(fill, UIBuild.Panel(UIBuild.Gold, 4f, UIBuild.Gold, 0f), Color.White);

        SceneObject check = UIBuild.Node(root, "Check", new Vector2(1f, 1f), new Vector2(size * 0.3f, size * 0.3f), new Vector2(-size * 0.1f, -size * 0.1f), new Vector2(0.5f, 0.5f));
        widget.checkMark = UIBuild.Image(check, UIBuild.Panel(CollectedFill, size * 0.15f, Color.White, 3f), Color.White);
        // A child of the check node, so switching checkMark's object also hides the glyph.
        UIBuild.Label(check, "Mark", "√", size * 0.22f, Color.White, new Vector2(size * 0.3f, size * 0.3f));

        widget.tooltip = UIBuild.Node(root, "Tooltip", new Vector2(0.5f, 0f), new Vector2(size * 2.4f, size * 0.6f), new Vector2(0f, -size * 0.35f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(widget.tooltip, UIBuild.Panel(UIBuild.Ink, 10f, Color.White, 2f), Color.White);
        widget.rewardText = UIBuild.Label(widget.tooltip, "Text", "", size * 0.14f, Color.White, new Vector2(size * 2.3f, size * 0.3f), new Vector2(0f, -size * 0.1f));
        widget.requiredScoreText = UIBuild.Label(widget.tooltip, "Score", "", size * 0.12f, UIBuild.Gold, new Vector2(size * 2.3f, size * 0.25f), new Vector2(0f, size * 0.15f));
        // The component was added before the tooltip existed, so this hides it explicitly instead
        // of relying on OnEnable. OpenTooltip shows it.
        widget.tooltip.SetActive(false);
        return widget;
    }

    /// <summary>
    /// Stretches a rounded panel over the root; the white tint leaves the panel's own colours
    /// unchanged.
    /// </summary>
    static UIImage Background(SceneObject root, string name, Color fill, Color outline) =>
        UIBuild.Image(UIBuild.Fill(root, name), UIBuild.Panel(fill, 12f, outline, 3f), Color.White);
}
