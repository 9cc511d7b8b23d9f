/*
 * Lists rarity names beside their percentages in a dialog, and holds the button component that
 * opens it. OnCreate builds the rows when no description text is assigned; SetUp then fills the
 * texts and hides the rows left blank. ShowInfo hands the button's own arrays to SetUp through the
 * dialog manager's callback, so the percentages shown are the authored numbers, not calculated
 * ones.
 */
using System.Globalization;
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Shop;

/// <summary>Authored odds: a description, then a rarity name and its percentage per row.</summary>
public sealed class InfoProbabilitiesDialog : QVDialog
{
    public const int DefaultRows = 5;

    public UIText? DescriptionText;
    public UIText[]? RaritiesTexts;
    public UIText[]? ProbabilitiesTexts;

    /// <summary>
    /// A null array leaves its column's texts as they were, and the two arrays may differ in
    /// length.
    /// </summary>
    public void SetUp(string[]? rarities, int[]? probabilities, string description)
    {
        if (DescriptionText != null)
            DescriptionText.Text = UIBuild.Text(description);
        if (rarities != null && RaritiesTexts != null)
        {
            // The shorter length wins: seven names against five rows fill five, and three names
            // change only the first three.
            for (int i = 0; i < Math.Min(rarities.Length, RaritiesTexts.Length); i++)
                RaritiesTexts[i].Text = UIBuild.Text(rarities[i]);
        }
        if (probabilities != null && ProbabilitiesTexts != null)
        {
            // The numbers are whole percents, so 5 reads 5%; nothing checks that they add up to
            // 100.
            for (int i = 0; i < Math.Min(probabilities.Length, ProbabilitiesTexts.Length); i++)
                ProbabilitiesTexts[i].Text = probabilities[i].ToString(CultureInfo.InvariantCulture) + "%";
        }
        // Rows with nothing in them would read as a missing value.
        for (int i = 0; i < _rows.Count; i++)
            _rows[i].SetActive(RaritiesTexts?[i].Text.Length > 0 || ProbabilitiesTexts?[i].Text.Length > 0);
    }

    /// <summary>
    /// Filled by Build alone, in the same order as the two text arrays, so one index serves all
    /// three. With texts assigned from outside it stays empty and no row is hidden.
    /// </summary>
    readonly List<SceneObject> _rows = [];

    protected override void OnCreate()
    {
        // The description text stands for the whole layout: when it is assigned, the rows and the
        // OK button are not built either.
        if (DescriptionText == null)
            Build();
    }

    void Build()
    {
        SceneObject root = Object;
        DescriptionText = UIBuild.Label(root, "Description", "", 26f, UIBuild.Ink, new Vector2(520f, 60f), new Vector2(0f, 170f));
        DescriptionText.WordWrap = true;
        RaritiesTexts = new UIText[DefaultRows];
        ProbabilitiesTexts = new UIText[DefaultRows];
        for (int i = 0; i < DefaultRows; i++)
        {
            // Rows step down by 46 from 105, giving 105, 59, 13, -33 and -79; at 40 high, that
            // leaves a gap of 6 between them.
            SceneObject row = UIBuild.Node(root, "Row " + i, new Vector2(0.5f, 0.5f), new Vector2(440f, 40f), new Vector2(0f, 105f - i * 46f), new Vector2(0.5f, 0.5f));
            UIBuild.Image(row, UIBuild.Panel(Color.Parse("#EDE7F6"), 12f, Color.Parse("#B39DDB"), 2f), Color.White);
            _rows.Add(row);
            RaritiesTexts[i] = UIBuild.Label(row, "Rarity", "", 22f, UIBuild.Ink, new Vector2(260f, 40f), new Vector2(-80f, 0f));
            ProbabilitiesTexts[i] = UIBuild.Label(row, "Chance", "", 22f, Color.Parse("#5E35B1"), new Vector2(140f, 40f), new Vector2(140f, 0f));
        }
        UIBuild.TextButton(root, "OK", "ok", new Vector2(0.5f, 0f), new Vector2(200f, 62f), new Vector2(0f, 48f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, Close);
    }
}

/// <summary>The "odds" button: opens the probabilities dialog with this button's authored rows.</summary>
public sealed class ProbabilitiesInfoButton : Component
{
    public const string DefaultDescription = "以下是各收藏道 具的获奖概率";

    public string[] Rarities = [];
    public int[] Probabilities = [];
    public string Description = DefaultDescription;

    /// <summary>
    /// The rows are filled in the callback because the dialog comes from the manager; if it is of
    /// another type, the cast gives null and SetUp is skipped.
    /// </summary>
    public void ShowInfo() =>
        QVDialogManager.Require().OpenDialog(QVDialogManager.QVDialogType.InfoProbabilities, true,
            dialog => (dialog as InfoProbabilitiesDialog)?.SetUp(Rarities, Probabilities, Description));
}
