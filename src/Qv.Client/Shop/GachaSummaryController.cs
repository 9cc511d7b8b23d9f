using System.Globalization;
using System.Numerics;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>The last view of the gacha scene: one small card per reward, in rows of five, and an OK button.</summary>
public sealed class GachaSummaryController : Component
{
    public const int RowLength = 5;
    public SceneObject? _cardsRoot;
    public GachaArtAssetsScriptable _assets = GachaArtAssetsScriptable.Default;

    readonly List<SceneObject> _cards = new();

    /// <summary>How many cards stand on each row, top row first.</summary>
    public IReadOnlyList<int> RowSizes { get; private set; } = [];

    public void Show(bool show) => Object.SetActive(show);

    public void SetRewards(IReadOnlyList<RewardEntry> entries)
    {
        foreach (SceneObject card in _cards)
            card.Destroy();
        _cards.Clear();
        RowSizes = Rows(entries.Count);
        if (_cardsRoot == null)
            return;
        const float width = 190f, height = 230f, gap = 20f;
        int index = 0;
        for (int row = 0; row < RowSizes.Count; row++)
        {
            int count = RowSizes[row];
            float y = (RowSizes.Count - 1) * (height + gap) / 2f - row * (height + gap);
            for (int column = 0; column < count; column++, index++)
            {
                float x = (column - (count - 1) / 2f) * (width + gap);
                _cards.Add(BuildCard(entries[index], new Vector2(x, y), new Vector2(width, height)));
            }
        }
    }

    /// <summary>Rows of at most five, the first ones full.</summary>
    public static IReadOnlyList<int> Rows(int count)
    {
        var rows = new List<int>();
        for (int left = count; left > 0; left -= RowLength)
            rows.Add(Math.Min(RowLength, left));
        return rows;
    }

    SceneObject BuildCard(RewardEntry entry, Vector2 offset, Vector2 size)
    {
        SceneObject card = UIBuild.Node(_cardsRoot!, "SummaryCard", new Vector2(0.5f, 0.5f), size, offset, new Vector2(0.5f, 0.5f));
        UIBuild.Image(card, entry.SummaryBackground ?? _assets.GetContentSummaryBackground(entry.Rarity), Color.White);
        SceneObject picture = UIBuild.Node(card, "Illustration", new Vector2(0.5f, 0.6f), IllustrationSize(entry.RewardType), default, new Vector2(0.5f, 0.5f));
        UIBuild.Image(picture, entry.SummaryIllustration ?? entry.RewardCardIllustration, entry.IllustrationColor ?? Color.White);
        string top = entry.RarityTitle.Length > 0 ? entry.RarityTitle : entry.Title;
        UIBuild.Label(card, "Name", top, 24f, entry.RarityTitle.Length > 0 ? entry.RarityColor : entry.TitleColor, new Vector2(size.X - 12f, 34f), new Vector2(0f, size.Y / 2f - 26f));
        UIBuild.Label(card, "Amount", SummaryText(entry), 30f, Color.White, new Vector2(size.X - 12f, 40f), new Vector2(0f, -size.Y / 2f + 30f));
        return card;
    }

    static Vector2 IllustrationSize(LogicRewardType type) => type switch
    {
        LogicRewardType.Car => new Vector2(140f, 60f),
        LogicRewardType.Arena => new Vector2(130f, 80f),
        _ => new Vector2(90f, 90f),
    };

    /// <summary>The bottom line of a summary card: an amount, a car's parts or coins, or what the content is.</summary>
    public static string SummaryText(RewardEntry entry)
    {
        switch (entry.RewardType)
        {
            case LogicRewardType.Car:
                if (entry.IsDuplicate && entry.CoinConversion >= 1)
                    return string.Format(CultureInfo.InvariantCulture, "+{0}<sprite=1>", entry.CoinConversion);
                if (!entry.IsDuplicate && entry.CarPartsStart + entry.Amount >= entry.UnlockLimit)
                    return UIBuild.Text("new");
                return string.Format(CultureInfo.InvariantCulture, "+{0}", entry.Amount);
            case LogicRewardType.Helmet or LogicRewardType.Arena:
                return entry.IsDuplicate ? entry.Title.Split('\n')[0] : UIBuild.Text("new");
            case >= LogicRewardType.EmblemBackgroundColor and <= LogicRewardType.EmblemFrame:
                return entry.SubTitle;
            default:
                return entry.Amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
