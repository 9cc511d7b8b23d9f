using System.Collections;
using System.Globalization;
using System.Numerics;
using Qv.Client.Shop;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Screens.ZaveVodeze;

/// <summary>
/// The event's score bar: the score rewards cut it into equal sections whatever their spans, a goal
/// marker with the reward stands at the end of each, and the fill shows a score on that piecewise scale.
/// </summary>
public sealed class ProgressBarBehaviour : Component
{
    public RectLayout? progressBarFill;
    public RectLayout? progressMarker;
    public ParticleSystem? progressMarkerParticles;
    /// <summary>Makes one goal marker under the bar; the bar places and scales it.</summary>
    public Func<SceneObject, RewardBehaviour>? goalMarkerPrefab;
    public float progressBarLength = 600f;
    public float markersScale = 1f;
    public float markerOffset = 25f;

    float _progressBarMinValue;
    float _progressBarMaxValue;
    int _numberOfSections;
    readonly List<float> _sectionScores = [];
    readonly SortedDictionary<int, RewardBehaviour> _goalMarkers = new();

    public IReadOnlyDictionary<int, RewardBehaviour> GoalMarkers => _goalMarkers;
    public IReadOnlyList<float> SectionScores => _sectionScores;
    public float LastLocation { get; private set; }

    /// <summary>One marker per reward (ascending required scores), collected where <paramref name="claimed"/> says so.</summary>
    public void SetGoalMarkers(IReadOnlyList<LogicScoreLimitedRewardInfo> rewards, Func<LogicScoreLimitedRewardId?, bool> claimed, float minValue)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(claimed);
        if (_goalMarkers.Count > 0)
            ClearMarkers();
        _progressBarMinValue = minValue;
        _numberOfSections = rewards.Count;
        _progressBarMaxValue = rewards.Count > 0 ? rewards[^1].RequiredScore : 0f;
        _sectionScores.Clear();
        int previous = 0;
        foreach (LogicScoreLimitedRewardInfo reward in rewards)
        {
            _sectionScores.Add(reward.RequiredScore - previous);
            previous = reward.RequiredScore;
        }
        foreach (LogicScoreLimitedRewardInfo reward in rewards)
        {
            if (goalMarkerPrefab is null || _goalMarkers.ContainsKey(reward.RequiredScore))
                continue;
            RewardBehaviour marker = goalMarkerPrefab(Object);
            if (marker.GetComponent<RectLayout>() is { } layout)
                layout.AnchoredPosition = new Vector2(LocationOf(reward.RequiredScore), markerOffset);
            marker.Setup(reward, claimed(reward.Id) ? RewardStatus.Collected : RewardStatus.Normal, 0f);
            marker.Transform.LocalScale *= markersScale;
            _goalMarkers[reward.RequiredScore] = marker;
        }
    }

    /// <summary>Where a score sits on the bar, in layout units from its middle.</summary>
    public float LocationOf(float score) =>
        Location(score, _sectionScores, _progressBarMinValue, _progressBarMaxValue, progressBarLength);

    /// <summary>
    /// The piecewise scale: every section is 1/n of the bar. A bar without sections, or a section of no
    /// span (two rewards at one score), never divides by zero: the empty bar stays at its start and an
    /// empty span is passed over whole.
    /// </summary>
    public static float Location(float score, IReadOnlyList<float> sections, float minValue, float maxValue, float length)
    {
        ArgumentNullException.ThrowIfNull(sections);
        if (sections.Count == 0 || maxValue <= 0f)
            return -length / 2f;
        float n = sections.Count;
        float p = 0f;
        float s = score;
        foreach (float d in sections)
        {
            if (d <= 0f)
            {
                p += 1f / n;
                continue;
            }
            if (s > d)
            {
                s -= d;
                p += 1f / n;
                continue;
            }
            p += 1f / n * (Math.Max(0f, s) / d);
            break;
        }
        float a = minValue / maxValue;
        float span = a >= 1f ? 1f : 1f - a;
        return Math.Clamp(length * (p - a) / span, 0f, length) - length / 2f;
    }

    public void SetProgressBarLocation(float score)
    {
        float x = LocationOf(score);
        LastLocation = x;
        if (progressBarFill != null)
            progressBarFill.AnchoredPosition = new Vector2(x - progressBarLength / 2f + 2.5f, progressBarFill.AnchoredPosition.Y);
        if (progressMarker != null)
        {
            progressMarker.Object.SetActive(true);
            progressMarker.AnchoredPosition = new Vector2(x, progressMarker.AnchoredPosition.Y);
        }
    }

    /// <summary>Markers reached by the score show as collected; one whose effect has played is left alone.</summary>
    public void CheckClaimedRewards(int score)
    {
        foreach ((int required, RewardBehaviour marker) in _goalMarkers)
        {
            if (required <= score && !marker.IsCollected)
                marker.SetStatus(RewardStatus.Collected);
        }
    }

    public void ClearMarkers()
    {
        foreach (RewardBehaviour marker in _goalMarkers.Values)
            marker.Object.Destroy();
        _goalMarkers.Clear();
    }

    public void SetParticleEffects(bool on)
    {
        if (progressMarkerParticles == null)
            return;
        if (on)
            progressMarkerParticles.Play();
        else
            progressMarkerParticles.Stop();
    }

    public IEnumerator Animate(float start, float amount)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Clock.UnscaledDeltaTime / 2f;
            float value = start + Math.Min(1f, t) * amount;
            SetProgressBarLocation(value);
            CheckClaimedRewards((int)value);
            yield return null;
        }
    }

    public static float MapToRange(float value, float inMin, float inMax, float outMin, float outMax) =>
        (value - inMin) / (inMax - inMin) * (outMax - outMin) + outMin;

    /// <summary>
    /// A bar drawn from shapes: a dark track, a fill that slides in from the left under a mask, a marker
    /// and reward widgets above it.
    /// </summary>
    public static ProgressBarBehaviour Build(SceneObject parent, string name, Vector2 offset, float length, float height = 26f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject o = Node(parent, name, new Vector2(0.5f, 0.5f), new Vector2(length, height), offset);
        Image(o, Panel(Color.Parse("#17203A"), height / 2f, Color.Parse("#5C6BC0"), 3f), Color.White);
        SceneObject mask = Node(o, "Mask", new Vector2(0.5f, 0.5f), new Vector2(length - 6f, height - 6f));
        mask.AddComponent<RectMask>();
        SceneObject fill = Node(mask, "Fill", new Vector2(0.5f, 0.5f), new Vector2(length, height - 6f));
        Image(fill, Panel(Color.Parse("#FF7043"), (height - 6f) / 2f, Color.Parse("#FFAB91"), 0f), Color.White);
        SceneObject marker = Node(o, "Marker", new Vector2(0.5f, 0.5f), new Vector2(14f, height + 18f));
        Image(marker, Panel(Color.White, 7f, Color.Parse("#FF7043"), 3f), Color.White);
        marker.SetActive(false);
        ProgressBarBehaviour bar = o.AddComponent<ProgressBarBehaviour>();
        bar.progressBarFill = fill.GetComponent<RectLayout>();
        bar.progressMarker = marker.GetComponent<RectLayout>();
        bar.progressBarLength = length;
        bar.markerOffset = height + 30f;
        bar.goalMarkerPrefab = p => RewardBehaviour.Create(p, "GoalMarker", new Vector2(0.5f, 0.5f), 64f, Vector2.Zero);
        bar.SetProgressBarLocation(0f);
        return bar;
    }
}

/// <summary>
/// A boss evolution level (1, 2, 3, ...) as a badge with one lit star: each badge covers as many
/// levels as it has stars; past the last badge it stays and the stars start again.
/// </summary>
public sealed class TimeAttackBadgeSwitcher : Component
{
    public List<SceneObject?> stars = [];
    public List<Sprite?> badges = [];
    public UIImage? badgeImage;
    public UIImage? outlineImage;
    public UIImage? maskImage;
    public UIText? evolutionText;
    int _starCount;
    int _badgeCount;

    public int Evolution { get; private set; }
    public int BadgeIndex { get; private set; } = -1;
    public int StarIndex { get; private set; } = -1;

    protected override void OnCreate()
    {
        _starCount = stars.Count;
        _badgeCount = badges.Count;
    }

    /// <summary>(badge, star) of a level; the badge stops at the last, the star index wraps.</summary>
    public static (int Badge, int Star) IndicesFor(int evolution, int starCount, int badgeCount)
    {
        int v = evolution - 1;
        return (Math.Min(badgeCount - 1, v / starCount), v % starCount);
    }

    public void SetEvolution(int evolution)
    {
        if (evolution < 1)
        {
            Log.Error("Evolutions should start from 1, entered " + evolution.ToString(CultureInfo.InvariantCulture));
            return;
        }
        _starCount = stars.Count;
        _badgeCount = badges.Count;
        if (_starCount == 0 || _badgeCount == 0)
        {
            Log.Error("Assign stars and badges!");
            return;
        }
        Evolution = evolution;
        if (evolutionText != null)
            evolutionText.Text = evolution.ToString(CultureInfo.InvariantCulture);
        (int badge, int star) = IndicesFor(evolution, _starCount, _badgeCount);
        BadgeIndex = badge;
        StarIndex = star;
        foreach (UIImage? image in (UIImage?[])[badgeImage, outlineImage, maskImage])
        {
            if (image != null)
                image.Sprite = badges[badge];
        }
        for (int i = 0; i < stars.Count; i++)
            stars[i]?.SetActive(i == star);
    }

    static readonly Color[] BadgeColors = [Color.Parse("#8D6E63"), Color.Parse("#90A4AE"), Color.Parse("#FFB300"), Color.Parse("#E040FB")];

    /// <summary>
    /// A badge from shapes: four discs (bronze, silver, gold, violet) with a flame rim and three stars
    /// over the top; the level number sits in the middle.
    /// </summary>
    public static TimeAttackBadgeSwitcher Build(SceneObject parent, string name, Vector2 anchor, float size, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject o = Node(parent, name, anchor, new Vector2(size, size), offset);
        var switcher = new List<Sprite?>();
        foreach (Color c in BadgeColors)
            switcher.Add(Sprite.Circle(size / 2f, c) with { OutlineWidth = Math.Max(2f, size / 18f), Outline = Color.Parse("#FF7043") });
        UIImage outline = Image(Node(o, "Outline", new Vector2(0.5f, 0.5f), new Vector2(size, size)), switcher[0], Color.White);
        UIImage badge = Image(Node(o, "Badge", new Vector2(0.5f, 0.5f), new Vector2(size * 0.8f, size * 0.8f)), switcher[0], Color.White.WithAlpha(0.85f));
        UIText text = Label(o, "Level", "", size * 0.42f, Color.White, new Vector2(size, size * 0.6f));
        var stars = new List<SceneObject?>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject star = Node(o, "Star" + i, new Vector2(0.5f, 1f), new Vector2(size * 0.3f, size * 0.3f), new Vector2((i - 1) * size * 0.3f, -size * 0.02f));
            Image(Node(star, "Dim", new Vector2(0.5f, 0.5f), new Vector2(size * 0.3f, size * 0.3f)), UIShapes.Star(size * 0.15f, Color.Parse("#5D4037")), Color.White);
            SceneObject lit = Node(star, "Lit", new Vector2(0.5f, 0.5f), new Vector2(size * 0.3f, size * 0.3f));
            Image(lit, UIShapes.Star(size * 0.15f, Gold), Color.White);
            stars.Add(lit);
        }
        o.SetActive(false);
        TimeAttackBadgeSwitcher component = o.AddComponent<TimeAttackBadgeSwitcher>();
        component.stars = stars;
        component.badges = switcher;
        component.badgeImage = badge;
        component.outlineImage = outline;
        component.evolutionText = text;
        o.SetActive(true);
        component.SetEvolution(1);
        return component;
    }
}
