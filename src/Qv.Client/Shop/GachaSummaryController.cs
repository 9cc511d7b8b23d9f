using System.Numerics;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;

namespace Qv.Client.Shop;

/// <summary>
/// The last view of the gacha scene: one card of its own kind per reward, on one row, or on two
/// rows from seven rewards on, popping in one after another, and an OK button.
/// </summary>
public sealed class GachaSummaryController : Component
{
    /// <summary>From this many rewards on, the cards stand on two rows.</summary>
    public const int TwoRowsFrom = 7;

    public GachaArtAssetsScriptable _assets = GachaArtAssetsScriptable.Default;
    public UIText? _youGotLabel;
    public SceneObject? _guaranteedItemsContent;
    public SceneObject? _bonusItemsContent;
    public SceneObject? _bonusItemsGO;
    public SceneObject? _bonusLabel;
    public SceneObject? _spinLight;
    public float _itemWidth = 205f;
    public SceneObject? _currencySummaryCard;
    public SceneObject? _contentSummaryCard;
    public SceneObject? _arenaSummaryCard;
    public SceneObject? _carSummaryCard;
    public SceneObject? _emblemSummaryCard;
    public float _animationDuration = 0.3f;
    public float _delayBetweenItems = 0.08f;
    public Curve _easing = Curve.FromPoints([(0f, 0f), (0.7f, 1.12f), (1f, 1f)]);

    readonly List<FloatQvAnimationClip> _animatedElements = new();
    readonly List<SceneObject> _cards = new();
    readonly List<IGachaSummaryCard> _summaryCards = new();

    /// <summary>How many cards stand on each row, top row first.</summary>
    public IReadOnlyList<int> RowSizes { get; private set; } = [];

    /// <summary>The cards made for the shown summary, first row first.</summary>
    public IReadOnlyList<SceneObject> Cards => _cards;

    public void EnableGachaSummary(bool enable)
    {
        Object.SetActive(enable);
        _spinLight?.SetActive(enable);
    }

    /// <summary>How many cards each row takes: one row below seven, else the first half and one more on top.</summary>
    public static IReadOnlyList<int> Rows(int count)
    {
        if (count <= 0)
            return [];
        if (count < TwoRowsFrom)
            return [count];
        int half = (int)Math.Round(count * 0.5, MidpointRounding.ToEven);
        return [half + 1, count - half - 1];
    }

    /// <summary>Lays out one card per reward, in the scene's order: basic rewards, then cars.</summary>
    public void ShowSummary(IReadOnlyList<RewardEntry> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (SceneObject card in _cards)
            card.Destroy();
        _cards.Clear();
        if (_youGotLabel?.Object.GetComponent<FloatQvAnimationClip>() is { } labelClip)
            _animatedElements.Add(labelClip);
        RowSizes = Rows(items.Count);
        int first = RowSizes.Count > 0 ? RowSizes[0] : 0;
        bool twoRows = RowSizes.Count > 1;
        _bonusLabel?.SetActive(twoRows);
        (_bonusItemsGO ?? _bonusItemsContent)?.SetActive(twoRows);
        if (_guaranteedItemsContent != null)
            PopulateRewardList(items.Take(first).ToList(), _guaranteedItemsContent);
        if (twoRows && _bonusItemsContent != null)
            PopulateRewardList(items.Skip(first).ToList(), _bonusItemsContent);
        for (int i = 0; i < _animatedElements.Count; i++)
        {
            _animatedElements[i].SetEasing(_easing);
            _animatedElements[i].PlayAnimation(1f, _animationDuration, i * _delayBetweenItems);
        }
        if (_spinLight?.GetComponent<FloatQvAnimationClip>() is { } light)
            light.PlayAnimation(1.5f, 0.25f, _animatedElements.Count * _delayBetweenItems);
    }

    public void PopulateRewardList(IReadOnlyList<RewardEntry> rewards, SceneObject contentRect)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(contentRect);
        if (contentRect.GetComponent<RectLayout>() is { } row)
            row.SizeDelta = row.SizeDelta with { X = _itemWidth * rewards.Count };
        for (int i = 0; i < rewards.Count; i++)
        {
            RewardEntry entry = rewards[i];
            if (TemplateFor(entry.RewardType) is not { } template)
            {
                Log.Error("#GachaSummaryController - No summary card for " + entry.RewardType);
                continue;
            }
            SceneObject card = CreateRewardCardGO(template, contentRect);
            if (card.GetComponent<RectLayout>() is { } layout)
                layout.AnchoredPosition = new Vector2((i - (rewards.Count - 1) / 2f) * _itemWidth, 0f);
            if (card.GetComponent<FloatQvAnimationClip>() is { } clip)
                _animatedElements.Add(clip);
            _summaryCards.Clear();
            card.GetComponents(_summaryCards);
            foreach (IGachaSummaryCard summary in _summaryCards)
                summary.Initialise(entry);
            _cards.Add(card);
        }
    }

    /// <summary>The template for a reward kind: cars, helmets, arenas and emblem parts have their own; the rest are currencies.</summary>
    public SceneObject? TemplateFor(LogicRewardType type) => type switch
    {
        LogicRewardType.Arena => _arenaSummaryCard,
        LogicRewardType.Helmet => _contentSummaryCard,
        LogicRewardType.Car => _carSummaryCard,
        >= LogicRewardType.EmblemBackgroundColor and <= LogicRewardType.EmblemFrame => _emblemSummaryCard,
        _ => _currencySummaryCard,
    };

    public SceneObject CreateRewardCardGO(SceneObject template, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject card = template.Clone(parent.Transform);
        card.Transform.LocalRotation = 0f;
        card.SetActive(true);
        return card;
    }

    /// <summary>The OK button: the scene goes on.</summary>
    public void OnOKButtonOnClick() => Object.GetComponentInParent<GachaRewardsController>()?.Continue();
}
