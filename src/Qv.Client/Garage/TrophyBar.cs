/*
 * Displays a car's trophy count against the next rank, and plays the count-up after a gain.
 * SetTrophies writes the badge, counters and gauge, while RefreshRankStatus separately chooses the
 * warning mark and tooltip, so a caller that wants both has to call both. TrophiesGainedRoutine is
 * a coroutine that drives these two frame by frame and passes rank rewards to a callback. It
 * expects a car that already holds the gained trophies and works back to the old count. Build
 * creates the standard look; parts left null are skipped.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.UI;
using Qv.Client.UI.Effects;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Model;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Garage;

/// <summary>
/// A car's trophies against its next trophy rank, with the rank badge and a warning mark when the
/// rank does not suit the car's level; animates a gain after a match and reports each rank-up.
/// </summary>
public sealed class TrophyBar : Component
{
    public const string TrophiesFull = "TrophiesFull";

    public UIText? _currentTrophies;
    public UIText? _nextRankTrophies;
    public UIText? _maxRankTrophies;
    public UIImage? _trophyProgressBar;
    public UIImage? _trophyIcon;
    /// <summary>The rank number written on the badge (the badge pictures are drawn, not lettered).</summary>
    public UIText? _rankLabel;
    /// <summary>
    /// Rank 1 is at index 0; ranks beyond the list show its last picture.
    /// </summary>
    public List<Sprite> _rankNumberSprites = [];
    public ParticleSystem? _trophyProgressBarEffect;
    /// <summary>
    /// Tints the mark at rank 1 and when the rank is more than three below the car's level.
    /// </summary>
    public Color _levelTooLowGradient = Color.Parse("#FF5252");
    /// <summary>
    /// Tints the mark when the rank is above the car's level and a match was lost in this session.
    /// </summary>
    public Color _levelTooHighGradient = Color.Parse("#FFB300");
    public UIImage? _exlaminationMark;
    /// <summary>Swells the warning mark while it asks for attention.</summary>
    public PingPongScale? _warningPulse;
    public TooltipBehaviour? _tooltip;
    public string _trophyRankTooLowTextKey = "trophy_rank_too_low";
    public string _trophyRankTooHighTextKey = "trophy_rank_too_high";
    public string _trophyRankNormalTextKey = "trophy_rank_normal";
    public string _trophyRankOneTextKey = "trophy_rank_one";
    public ParticleSystem? _rankUpEffect;

    /// <summary>The warning's animation flag: the mark pulses while it is set.</summary>
    public bool IsTrophiesFull { get; private set; }

    // Read only for what is shown: with no session the bar shows its empty look.
    static PlayerModel? Player => Qv.Client.App.UserStateManager.TryGetPlayer(out PlayerModel? player) ? player : null;

    /// <summary>
    /// Empties the counters and gauge and hides the warning; the badge keeps the last rank it was
    /// given.
    /// </summary>
    public void Clear()
    {
        SetText(_currentTrophies, "-", true);
        SetText(_nextRankTrophies, "/-", true);
        SetText(_maxRankTrophies, "/-", false);
        if (_trophyProgressBar != null)
            _trophyProgressBar.FillAmount = 0f;
        ShowWarning(false);
    }

    public void SetTrophies(LogicCar logicCar, PlayerModel player)
    {
        ArgumentNullException.ThrowIfNull(logicCar);
        // With no next rank the car's own count becomes the target, so a count above zero gives a
        // full gauge.
        int next = logicCar.TryGetTrophiesForNextRank(player, out int trophies) ? trophies : logicCar.NumTrophies;
        SetTrophies(logicCar, player, logicCar.NumTrophies, next, logicCar.TrophyRank);
    }

    /// <summary>
    /// Takes the numbers from the caller, so the count-up can show values the car no longer has.
    /// Car and player may be null; the check for the highest rank is then skipped.
    /// </summary>
    public void SetTrophies(LogicCar? logicCar, PlayerModel? player, int trophyCount, int nextTrophies, int rank)
    {
        // Clamped at both ends: with ten pictures, rank 12 uses index 9 and rank 0 uses index 0,
        // matching the label, which shows at least 1.
        if (_trophyIcon != null && _rankNumberSprites.Count > 0)
            _trophyIcon.Sprite = _rankNumberSprites[Math.Clamp(rank - 1, 0, _rankNumberSprites.Count - 1)];
        if (_rankLabel != null)
            _rankLabel.Text = Number(Math.Max(1, rank));
        // At the highest rank there is no target to show: the car's own total replaces both
        // counters, the gauge is full, and trophyCount and nextTrophies are ignored.
        if (logicCar != null && player != null && logicCar.IsMaxTrophyRank(player))
        {
            SetText(_currentTrophies, "", false);
            SetText(_nextRankTrophies, "", false);
            SetText(_maxRankTrophies, Number(logicCar.NumTrophies), true);
            if (_trophyProgressBar != null)
                _trophyProgressBar.FillAmount = 1f;
            return;
        }
        SetText(_currentTrophies, Number(trophyCount), true);
        SetText(_nextRankTrophies, "/" + Number(nextTrophies), true);
        SetText(_maxRankTrophies, "", false);
        // 30 of 40 fills 0.75 of the gauge. A target of 0 gives an empty gauge instead of a
        // division by zero.
        if (_trophyProgressBar != null)
            _trophyProgressBar.FillAmount = nextTrophies > 0 ? Math.Clamp(trophyCount / (float)nextTrophies, 0f, 1f) : 0f;
    }

    /// <summary>The warning mark, its tooltip and the animation flag for how the car's rank suits its level.</summary>
    public void RefreshRankStatus(LogicCar? car)
    {
        PlayerModel? player = Player;
        // Without car data or a player, the mark and tooltip keep their last state.
        if (car?.CarInfo == null || player == null)
            return;
        var config = player.GameConfig;
        int oldRank = config.GetTrophyRankForCount(car.NumTrophies, car.CarInfo.Rarity);
        // Asks for the reward of just the one rank after the current one; the second tooltip line
        // appears only if that is at least 1.
        int reward = car.GetTrophyRankRewards(config, oldRank + 1, oldRank);
        if (_tooltip != null)
        {
            if (reward >= 1)
            {
                _tooltip.tipKey2 = "reward_trophy_rank_x";
                _tooltip.tipVariable = Number(car.TryGetTrophiesForNextRank(player, out int next) ? next : 0);
                _tooltip.tipVariable2 = Number(reward);
            }
            else
            {
                _tooltip.tipKey2 = "";
            }
        }
        (bool shown, Color? gradient, string key, bool full) status =
            car.TrophyRank == 1 ? (true, _levelTooLowGradient, _trophyRankOneTextKey, true)
            : car.TrophyRank < car.Level - 3 ? (true, _levelTooLowGradient, _trophyRankTooLowTextKey, true)
            : car.IsMaxLevel(config) || car.TrophyRank <= car.Level ? (false, null, _trophyRankNormalTextKey, false)
            : car.MatchLostInThisSession ? (true, _levelTooHighGradient, _trophyRankTooHighTextKey, true)
            : (false, null, _trophyRankTooHighTextKey, false);
        if (_exlaminationMark != null && status.gradient is { } colour)
            _exlaminationMark.Color = colour;
        if (_tooltip != null)
            _tooltip.tipKey = status.key;
        // Set before ShowWarning, which reads it to decide whether the mark pulses.
        IsTrophiesFull = status.full;
        ShowWarning(status.shown);
    }

    /// <summary>Reports the coins of the ranks above <paramref name="previousRank"/> up to the car's rank.</summary>
    public void TriggerRankupRewards(LogicCar car, PlayerModel player, int previousRank, Action<int>? rankGained)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(player);
        rankGained?.Invoke(car.GetTrophyRankRewards(player.GameConfig, previousRank));
        // The crew feed gets one message with the car's final rank, however many ranks were
        // gained, and only while the player is in an active crew. It is sent even when rankGained
        // is null.
        if (Qv.Client.App.UserStateManager.Instance?.GuildClient is { IsInActiveCrew: true } client)
            client.Enqueue(new Qv.Shared.Crew.CrewCreateFeedMessage(player.PlayerId, Qv.Shared.Crew.FeedMessageType.CarReachedTrophyRank,
                [player.PlayerName ?? "", car.TrophyRank.ToString(System.Globalization.CultureInfo.InvariantCulture), car.CarInfo?.Name ?? ""]));
    }

    /// <summary>
    /// Counts a gain up on the bar; the car already holds the new trophies. The counter rises from the
    /// old count to the new one as the bar fills, and each rank is reported once, when it is crossed.
    /// </summary>
    public IEnumerator TrophiesGainedRoutine(int trophiesGained, LogicCar car, Action<int>? rankGained)
    {
        ArgumentNullException.ThrowIfNull(car);
        PlayerModel? player = Player;
        if (car.CarInfo == null || player == null)
            yield break;
        var config = player.GameConfig;
        int count = car.NumTrophies;
        int start = count - trophiesGained;
        RefreshRankStatus(car);
        // At least 1, because the run's start and end are fractions of it and the car may have no
        // next rank.
        int next = Math.Max(1, car.TryGetTrophiesForNextRank(player, out int forNext) ? forNext : 0);
        float from = start / (float)next;
        float end = count / (float)next;
        float progress = from;
        // The effect's offsets are measured from this resting place, so they don't add up over the
        // frames, and it is put back there at the end.
        Vector2 rest = _trophyProgressBarEffect?.Transform.LocalPosition ?? Vector2.Zero;
        if (_trophyProgressBarEffect != null)
        {
            _trophyProgressBarEffect.Play();
            _trophyProgressBarEffect.Transform.LocalPosition = rest + new Vector2(progress * 60f, 0f);
        }
        yield return Wait.RealSeconds(0.33f);
        int previousRank = config.GetTrophyRankForCount(start, car.CarInfo.Rarity);
        // A gain of zero or less makes from equal to or above end, so the loop is skipped. Inside
        // it end is above from, which keeps the division below from dividing by zero.
        while (progress < end)
        {
            // The share of the run done, times the gain: the counter runs from start to count.
            int shown = start + (int)MathF.Floor((progress - from) / (end - from) * (count - start));
            int rank = config.GetTrophyRankForCount(shown, car.CarInfo.Rarity);
            // One frame can pass several ranks: going from 2 to 4 reports ranks 3 and 4 in a
            // single call, and previousRank then keeps them from being reported again.
            if (rank > previousRank)
            {
                _rankUpEffect?.Play();
                TriggerRankupRewardsBetween(car, player, previousRank, rank, rankGained);
                previousRank = rank;
            }
            // The target belongs to the rank reached at this count, not to the car's final rank;
            // if none is found, the count itself is the target.
            SetTrophies(car, player, shown, car.TryGetTrophiesForRank(player, rank, out int forRank) ? forRank : shown, rank);
            if (_trophyProgressBarEffect != null)
                _trophyProgressBarEffect.Transform.LocalPosition = rest + new Vector2(progress * 60f, 0f);
            yield return null;
            // A whole gauge would take three seconds. With 48 trophies after a gain of 32 and a
            // target of 64, progress runs from 0.25 to 0.75 in 1.5 seconds, and at 0.5 the counter
            // shows 16 + 32 / 2 = 32.
            progress += Clock.DeltaTime / 3f;
        }
        if (_trophyProgressBarEffect != null)
        {
            _trophyProgressBarEffect.Stop();
            _trophyProgressBarEffect.Transform.LocalPosition = rest;
        }
        // The loop ends once progress reaches end, normally before the full count was drawn, so
        // the exact final values are written here.
        SetTrophies(car, player, count, car.TryGetTrophiesForNextRank(player, out int last) ? last : count, car.TrophyRank);
        // Catches a rank the loop did not see. If the count goes from 30 to 40 and a rank begins
        // at 40, the loop normally stops at 39 and the rank is reported here.
        if (previousRank < car.TrophyRank)
            TriggerRankupRewards(car, player, previousRank, rankGained);
        RefreshRankStatus(car);
    }

    // During the run the car already stands at its final rank: a crossing reports only the ranks it passed.
    static void TriggerRankupRewardsBetween(LogicCar car, PlayerModel player, int previousRank, int rank, Action<int>? rankGained) =>
        rankGained?.Invoke(car.GetTrophyRankRewards(player.GameConfig, Math.Min(rank, car.TrophyRank), previousRank));

    void ShowWarning(bool shown)
    {
        if (_exlaminationMark != null)
            _exlaminationMark.Enabled = shown;
        // The warning pulses while the rank asks for attention and rests at its own size otherwise.
        if (_warningPulse != null)
        {
            _warningPulse.Enabled = shown && IsTrophiesFull;
            // A pulse stopped halfway would leave the mark at whatever size it had, so the scale
            // is reset.
            if (!_warningPulse.Enabled)
                _warningPulse.Transform.LocalScale = Vector2.One;
        }
    }

    static void SetText(UIText? label, string text, bool shown)
    {
        if (label == null)
            return;
        label.Text = text;
        label.Enabled = shown;
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds a bar's look under <paramref name="parent"/>: badge, gauge, counters and warning mark.</summary>
    public static TrophyBar Build(SceneObject parent, Vector2 size, Vector2 offset)
    {
        SceneObject root = Node(parent, "TrophyBar", new Vector2(0.5f, 0.5f), size, offset);
        TrophyBar bar = root.AddComponent<TrophyBar>();
        SceneObject gauge = Node(root, "Gauge", new Vector2(0f, 0.5f), new Vector2(size.X - size.Y * 0.5f, size.Y * 0.7f), new Vector2(size.Y * 0.5f, 0f), new Vector2(0f, 0.5f));
        Image(gauge, Panel(Ink.WithAlpha(0.9f), size.Y * 0.3f, Color.Parse("#5D4037"), 2f), Color.White);
        bar._trophyProgressBar = Image(Fill(gauge, "Fill"), Sprite.Rectangle(1f, 1f, Color.Parse("#FFCA28"), size.Y * 0.3f) with { GradientEnd = Color.Parse("#FF8F00") }, Color.White);
        float textWidth = size.X - size.Y;
        // The right edge of this box and the left edge of the next one meet at 0.03 * textWidth +
        // 0.1 * size.Y. With the text aligned towards that point, "30" and "/40" read as one
        // "30/40".
        bar._currentTrophies = Label(gauge, "Current", "-", size.Y * 0.5f, Color.White, new Vector2(textWidth * 0.5f, size.Y), new Vector2(-textWidth * 0.22f + size.Y * 0.1f, 0f));
        bar._currentTrophies.Alignment = TextAlignment.Right;
        bar._nextRankTrophies = Label(gauge, "Next", "/-", size.Y * 0.5f, Color.Parse("#FFE0B2"), new Vector2(textWidth * 0.5f, size.Y), new Vector2(textWidth * 0.28f + size.Y * 0.1f, 0f));
        bar._nextRankTrophies.Alignment = TextAlignment.Left;
        bar._maxRankTrophies = Label(gauge, "Max", "", size.Y * 0.5f, Color.White, new Vector2(textWidth, size.Y));
        SceneObject badge = Node(root, "RankBadge", new Vector2(0f, 0.5f), new Vector2(size.Y, size.Y), Vector2.Zero, new Vector2(0f, 0.5f));
        Image(badge, Sprite.Circle(0.5f, Color.Parse("#FFD54F")) with { GradientEnd = Color.Parse("#FF8F00"), OutlineWidth = 2f, Outline = Ink }, Color.White);
        bar._trophyIcon = Image(Node(badge, "Rank", new Vector2(0.5f, 0.5f), new Vector2(size.Y * 0.7f, size.Y * 0.7f)), null, Color.White);
        bar._rankLabel = Label(badge, "RankNumber", "1", size.Y * 0.45f, Ink, new Vector2(size.Y, size.Y));
        // Added in rank order, because SetTrophies finds a picture at rank - 1. The colour blend
        // runs from 0 at rank 1 to 1 at rank 10, so more ranks would need another divisor in
        // RankSprite.
        for (int rank = 1; rank <= 10; rank++)
            bar._rankNumberSprites.Add(RankSprite(rank));
        SceneObject mark = Node(root, "Warning", new Vector2(1f, 0.5f), new Vector2(size.Y * 0.8f, size.Y * 0.8f), new Vector2(size.Y * 0.2f, 0f));
        bar._exlaminationMark = Image(mark, Sprite.Circle(0.5f, Color.White) with { OutlineWidth = 2f, Outline = Ink }, bar._levelTooLowGradient, raycast: true);
        Label(mark, "Sign", "!", size.Y * 0.6f, Ink, new Vector2(size.Y, size.Y));
        bar._tooltip = mark.AddComponent<TooltipBehaviour>();
        bar._tooltip.offset = new Vector2(0f, 40f);
        bar._warningPulse = mark.AddComponent<PingPongScale>();
        bar._warningPulse._scaleAmount = 0.12f;
        bar._warningPulse._speed = 6f;
        // Called after the mark and its pulse are assigned, so a new bar starts with both off
        // until RefreshRankStatus decides.
        bar.ShowWarning(false);
        return bar;
    }

    // The rank number as a picture: a badge ring of rising heat.
    static Sprite RankSprite(int rank) =>
        Sprite.Circle(0.5f, Color.Lerp(Color.Parse("#FFF8E1"), Color.Parse("#E65100"), (rank - 1) / 9f)) with { OutlineWidth = 1f + rank * 0.3f, Outline = Ink };
}
