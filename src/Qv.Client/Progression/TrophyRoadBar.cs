using System.Collections;
using System.Numerics;
using Qv.Client.Shop;
using Qv.Client.Tutorial;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>
/// The trophy road's long bar: every row owns an equal share of it, the fill marks the trophies, and only
/// the rows near the view hold a reward tile (tiles are pooled and handed from row to row while scrolling).
/// </summary>
public sealed class TrophyRoadBar : Component
{
    public const float TileSize = 40f;

    /// <summary>One row of the road: its tile while it is near the view, and its status.</summary>
    public sealed class RewardClass
    {
        public RewardBehaviour? rewardBehaviour;
        public LogicTrophyRoadRewardInfo reward = null!;
        public RewardStatus status;
    }

    public int _rewardSpacing = 50;
    public int _rewardVisibilityOffset = 50;
    public RectLayout? _progressBar;
    public RectLayout? _progressBarFill;
    public RectLayout? _progressBarMaxFill;
    public UIText? _trophiesText;
    public ScrollView? _scrollView;
    /// <summary>The scrolled content; its width is set so both ends of the bar reach the middle of the view.</summary>
    public RectLayout? _content;
    /// <summary>Where new tiles go; the bar's own object when not set.</summary>
    public SceneObject? _tileParent;
    public ParticleSystem? _barMoveParticles;
    /// <summary>Builds a tile when the pool is empty; a shape-drawn reward widget when not set.</summary>
    public Func<SceneObject, RewardBehaviour>? _tileTemplate;
    public float _tileSize = TileSize;
    /// <summary>Dresses a tile for its row's requirement (a milestone mark); optional.</summary>
    public Action<SceneObject, int>? MarkerFactory;

    RewardClass[] _rewards = [];
    readonly Queue<RewardBehaviour> _rewardBehaviourPool = new();
    int _maxTrophies;
    Action<object?>? _collectAction;
    Func<bool>? _collectCheck;
    Action<Vector2>? _onScrolled;
    int _tilesCreated;

    public IReadOnlyList<RewardClass> Rewards => _rewards;
    public int MaxTrophies => _maxTrophies;
    public int PooledTiles => _rewardBehaviourPool.Count;
    public int TilesCreated => _tilesCreated;

    /// <summary>W: the bar's width, a share per row.</summary>
    public float BarWidth => _rewards.Length * _rewardSpacing;

    /// <summary>V: the width of the scroll view's window.</summary>
    public float ViewWidth
    {
        get
        {
            RectLayout? view = _scrollView?.Viewport ?? _scrollView?.GetComponent<RectLayout>();
            if (view is null)
                return 0f;
            return view.Rect.Width > 0f ? view.Rect.Width : view.SizeDelta.X;
        }
    }

    /// <summary>The view's normalised horizontal position: 0 has the bar's start in the middle, 1 its end.</summary>
    // Kept in bar units rather than through the scroll view's own normalised position, which reads 0 until
    // the first layout has measured the window.
    public float ViewPosition
    {
        get
        {
            float width = BarWidth;
            return _scrollView is null || width <= 0f ? 0f : Math.Clamp(_scrollView.Offset.X / width, 0f, 1f);
        }
        set
        {
            if (_scrollView is not null)
                _scrollView.Offset = new Vector2(Math.Clamp(value, 0f, 1f) * BarWidth, 0f);
        }
    }

    /// <summary>False while a view animation runs.</summary>
    public bool InputEnabled => GetComponent<CanvasGroup>()?.Interactable ?? true;

    /// <summary>
    /// Rebuilds the rows: the first <paramref name="rewardsClaimed"/> are collected, the next unlocked one is
    /// collectable and the unlocked ones after it wait for it. <paramref name="collectCheck"/>, when given,
    /// is asked before a tile presents its reward.
    /// </summary>
    public void Setup(IReadOnlyList<LogicTrophyRoadRewardInfo> rewards, int rewardsUnlocked, int rewardsClaimed, Action<object?>? collectAction,
        Func<bool>? collectCheck = null)
    {
        _collectAction = collectAction;
        _collectCheck = collectCheck;
        foreach (RewardClass old in _rewards)
        {
            if (old.rewardBehaviour is { } tile)
                Release(tile);
            old.rewardBehaviour = null;
        }

        var rows = new RewardClass[rewards.Count];
        for (int i = 0; i < rows.Length; i++)
        {
            RewardStatus status = i < rewardsClaimed ? RewardStatus.Collected
                : i < rewardsUnlocked ? (i == rewardsClaimed ? RewardStatus.Collectable : RewardStatus.CollectableLocked)
                : RewardStatus.Normal;
            rows[i] = new RewardClass { reward = rewards[i], status = status };
        }
        _rewards = rows;
        _maxTrophies = rows.Length == 0 ? 0 : rows[^1].reward.RequiredScore;

        float width = BarWidth;
        if (_progressBar is not null)
            _progressBar.SizeDelta = _progressBar.SizeDelta with { X = width };
        if (_progressBarFill is not null)
            _progressBarFill.SizeDelta = _progressBarFill.SizeDelta with { X = width };
        if (_progressBarMaxFill is not null)
            _progressBarMaxFill.SizeDelta = _progressBarMaxFill.SizeDelta with { X = width };
        if (_content is not null)
            _content.SizeDelta = _content.SizeDelta with { X = ViewWidth + width };

        if (_scrollView is not null)
        {
            _onScrolled ??= _ => PositionRewards();
            _scrollView.Scrolled -= _onScrolled;
            _scrollView.Scrolled += _onScrolled;
        }
        PositionRewards();
    }

    protected override void OnEnable()
    {
        if (_rewards.Length > 0)
            PositionRewards();
    }

    protected override void OnDestroy()
    {
        if (_scrollView is not null && _onScrolled is not null)
            _scrollView.Scrolled -= _onScrolled;
    }

    /// <summary>Gives a tile to each row near the view and takes them back from the rows that left it.</summary>
    public void PositionRewards()
    {
        float width = BarWidth;
        float centre = ViewPosition * width;
        float reach = ViewWidth / 2f + _rewardVisibilityOffset;
        for (int i = 0; i < _rewards.Length; i++)
        {
            RewardClass row = _rewards[i];
            float at = _rewardSpacing * (i + 1);
            bool visible = centre - reach <= at && at <= centre + reach;
            if (visible && row.rewardBehaviour is null)
            {
                RewardBehaviour tile = Take();
                row.rewardBehaviour = tile;
                tile.collectCheck = _collectCheck;
                tile.Setup(row.reward, row.status, 0f, _collectAction);
                MarkerFactory?.Invoke(tile.Object, row.reward.RequiredScore);
                tile.Object.SetActive(true);
                float x = at - width / 2f - (i == _rewards.Length - 1 ? 3f : 0f);
                tile.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(x, 0f);
                LogicRewardType type = row.reward.Reward?.MaybeRef?.GetRewardType() ?? LogicRewardType.Coins;
                if (type is not (LogicRewardType.Car or LogicRewardType.Arena or LogicRewardType.GameMode or LogicRewardType.CarParts))
                    tile.ChangeRewardSize(0.7f);
            }
            else if (!visible && row.rewardBehaviour is { } tile)
            {
                Release(tile);
                row.rewardBehaviour = null;
            }
        }
    }

    RewardBehaviour Take()
    {
        if (_rewardBehaviourPool.TryDequeue(out RewardBehaviour? pooled))
            return pooled;
        _tilesCreated++;
        SceneObject parent = _tileParent ?? Object;
        RewardBehaviour tile = _tileTemplate?.Invoke(parent) ?? CreateTile(parent);
        return tile;
    }

    RewardBehaviour CreateTile(SceneObject parent)
    {
        RewardBehaviour tile = RewardBehaviour.Create(parent, "Reward", new Vector2(0.5f, 0.5f), _tileSize, Vector2.Zero);
        HighlightableTutorialReward lit = tile.Object.AddComponent<HighlightableTutorialReward>();
        lit.SetConditions(new HighlightCondition(LogicTutorialStep.ClaimTrophyRoadReward, 1));
        return tile;
    }

    void Release(RewardBehaviour tile)
    {
        tile.Object.SetActive(false);
        _rewardBehaviourPool.Enqueue(tile);
    }

    /// <summary>The tile now showing <paramref name="row"/> (matched by id).</summary>
    public bool TryGetRewardInstance(LogicTrophyRoadRewardInfo row, out RewardBehaviour? tile)
    {
        foreach (RewardClass reward in _rewards)
        {
            if (reward.rewardBehaviour is { } shown && Equals(reward.reward.Id, row.Id))
            {
                tile = shown;
                return true;
            }
        }
        tile = null;
        return false;
    }

    /// <summary>0..1 along the bar: each row owns an equal share, linear in trophies between neighbouring milestones.</summary>
    public float TrophiesToBarProgress(int trophies)
    {
        int n = _rewards.Length;
        if (n == 0)
            return 0f;
        int previous = 0;
        for (int i = 0; i < n; i++)
        {
            int required = _rewards[i].reward.RequiredScore;
            if (trophies < required)
                return (float)i / n + 1f / n * (trophies - previous) / (required - previous);
            previous = required;
        }
        return 1f;
    }

    /// <summary>Horizontal place of <paramref name="trophies"/> on the bar, from its middle.</summary>
    public float GetProgressBarLocation(int trophies)
    {
        float width = BarWidth;
        return Math.Clamp(width * TrophiesToBarProgress(trophies), 0f, width) - width / 2f;
    }

    public void SetToTrophies(int trophies, bool center)
    {
        SetToTrophiesInternal(trophies);
        if (center)
            CenterViewToTrophies(trophies);
    }

    public void SetToTrophiesInternal(int trophies)
    {
        MoveFill(_progressBarFill, GetProgressBarLocation(trophies));
        SetText(trophies);
    }

    public void SetAllTimeHighTrophies(int trophies) => MoveFill(_progressBarMaxFill, GetProgressBarLocation(trophies));

    // The fill is as wide as the bar and slides under the bar's mask, so its right edge marks the place.
    void MoveFill(RectLayout? fill, float location)
    {
        if (fill is not null)
            fill.AnchoredPosition = fill.AnchoredPosition with { X = location - BarWidth / 2f + 2.5f };
    }

    public void SetText(int trophies)
    {
        if (_trophiesText is not null)
            _trophiesText.Text = trophies.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void CenterViewToTrophies(int trophies) => ViewPosition = TrophiesToBarProgress(Math.Max(trophies, FirstRequirement));

    int FirstRequirement => _rewards.Length == 0 ? 0 : _rewards[0].reward.RequiredScore;

    /// <summary>Quartic ease in and out.</summary>
    public static float Ease(float x) => x < 0.5f ? 8f * x * x * x * x : 1f - 8f * MathF.Pow(x - 1f, 4f);

    public IEnumerator AnimateView(float initialViewPos, float endViewPos, float minViewPos, float length)
    {
        ViewPosition = initialViewPos;
        SetInput(false);
        float elapsed = 0f;
        while (elapsed <= length)
        {
            yield return null;
            elapsed += Clock.DeltaTime;
            float t = length <= 0f ? 1f : Math.Clamp(elapsed / length, 0f, 1f);
            ViewPosition = Math.Max(minViewPos, Lerp(initialViewPos, endViewPos, Ease(t)));
        }
        ViewPosition = endViewPos;
        SetInput(true);
    }

    public IEnumerator AnimateViewToTrophies(int initialTrophies, int endTrophies, float length) =>
        AnimateView(TrophiesToBarProgress(initialTrophies), TrophiesToBarProgress(endTrophies), TrophiesToBarProgress(FirstRequirement), length);

    public IEnumerator AnimateViewToTrophies(int endTrophies, float length) =>
        AnimateView(ViewPosition, TrophiesToBarProgress(endTrophies), TrophiesToBarProgress(FirstRequirement), length);

    /// <summary>Moves the view, the fill and the counted text together, with the bar's particles.</summary>
    public IEnumerator AnimateToTrophies(int initialTrophies, int endTrophies, float length)
    {
        float from = GetProgressBarLocation(initialTrophies), to = GetProgressBarLocation(endTrophies);
        float viewFrom = TrophiesToBarProgress(initialTrophies), viewTo = TrophiesToBarProgress(endTrophies);
        float viewMin = TrophiesToBarProgress(FirstRequirement);
        ViewPosition = viewFrom;
        SetInput(false);
        _barMoveParticles?.Play();
        float elapsed = 0f;
        while (elapsed <= length)
        {
            yield return null;
            elapsed += Clock.DeltaTime;
            float t = Ease(length <= 0f ? 1f : Math.Clamp(elapsed / length, 0f, 1f));
            ViewPosition = Math.Max(viewMin, Lerp(viewFrom, viewTo, t));
            MoveFill(_progressBarFill, Lerp(from, to, t));
            SetText((int)Lerp(initialTrophies, endTrophies, t));
        }
        SetToTrophies(endTrophies, true);
        _barMoveParticles?.Stop();
        SetInput(true);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    void SetInput(bool on)
    {
        CanvasGroup group = GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }
}
