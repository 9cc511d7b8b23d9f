using System.Globalization;
using System.Numerics;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Client.Localization;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.UI;

/// <summary>
/// The notice that a quest moved during a match: the quest's text and its progress, at the top of
/// the screen. Set up again while it shows when the same quest moves once more.
/// </summary>
public sealed class QuestProgressBanner : QVBanner
{
    const float Width = 620f;
    const float Height = 96f;

    /// <summary>The quest shown; null before set-up.</summary>
    public LogicQuest? Quest { get; private set; }

    /// <summary>The progress line as shown, for screens and tests.</summary>
    public string ProgressText { get; private set; } = "";

    public QuestProgressBanner()
    {
        BannerType = QVDialogManager.QVBannerType.QuestProgressBanner;
        OpenAnimationLength = 0.35f;
        CloseAnimationLength = 0.35f;
        CloseDelay = 2.5f;
    }

    public void SetUp(LogicQuest quest, SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(quest);
        ArgumentNullException.ThrowIfNull(config);
        Quest = quest;
        int required = Math.Max(quest.GetCompletionsRequired(config), 0);
        int done = Math.Min(quest.CurrentCompletions, required);
        string title = Describe(quest, config);
        ProgressText = string.Create(CultureInfo.InvariantCulture, $"{done}/{required}");
        // A copy made from the prototype finds its parts by name.
        if (Object.Transform.Find("Title")?.Object.GetComponent<UIRichText>() is { } titleLabel)
            titleLabel.Text = title;
        if (Object.Transform.Find("Progress")?.Object.GetComponent<UIText>() is { } progressLabel)
            progressLabel.Text = ProgressText;
        if (Object.Transform.Find("Bar/Fill")?.Object.GetComponent<RectLayout>() is { } fill)
            fill.AnchorMax = fill.AnchorMax with { X = required == 0 ? 1f : (float)done / required };
    }

    /// <summary>The quest's text as every quest card shows it (rich text: the count is coloured).</summary>
    public static string Describe(LogicQuest quest, SharedGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(quest);
        return LocalizationManager.Instance?.GetQuestDescription(quest, config) ?? "";
    }

    /// <summary>
    /// How far below the screen's top the banner rests: a match keeps its scores, its star bar and its
    /// pause button in the band above, and the banner must leave them readable.
    /// </summary>
    public const float SlotTop = 136f;

    /// <summary>
    /// The inactive prototype the dialog manager copies: a rounded panel with a title, a count and a bar,
    /// kept in its own slot under the match's top band so that copies rest there too.
    /// </summary>
    public static QuestProgressBanner CreatePrototype(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject slot = UIBuild.Node(parent, "QuestBannerSlot", new Vector2(0.5f, 1f), new Vector2(Width, Height), new Vector2(0f, -SlotTop), new Vector2(0.5f, 1f));
        SceneObject root = UIBuild.Node(slot, "QuestProgressBanner", new Vector2(0.5f, 1f), new Vector2(Width, Height), Vector2.Zero, new Vector2(0.5f, 1f));
        UIBuild.Image(root, UIBuild.Panel(Color.Parse("#243047"), 18f, UIBuild.Gold), Color.White);
        UIBuild.RichLabel(root, "Title", "", 26f, Color.White, new Vector2(Width - 150f, 40f), new Vector2(-55f, 18f));
        UIBuild.Label(root, "Progress", "", 30f, UIBuild.Gold, new Vector2(120f, 40f), new Vector2(Width / 2f - 75f, 18f));
        SceneObject bar = UIBuild.Node(root, "Bar", new Vector2(0.5f, 0f), new Vector2(Width - 60f, 14f), new Vector2(0f, 18f), new Vector2(0.5f, 0f));
        UIBuild.Image(bar, UIBuild.Panel(Color.Parse("#101722"), 7f, Color.Parse("#101722"), 0f), Color.White);
        SceneObject fill = UIBuild.Fill(bar, "Fill");
        UIBuild.Image(fill, UIBuild.Pill(Color.Parse("#FFE082"), Color.Parse("#FFB300"), Color.Parse("#FFB300"), 7f), Color.White);
        QuestProgressBanner banner = root.AddComponent<QuestProgressBanner>();
        root.SetActive(false);
        return banner;
    }
}
