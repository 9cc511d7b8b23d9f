using System.Collections;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.App.Missions;
using Qv.Client.Content;
using Qv.Client.Services.Video;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Social.Replays;

/// <summary>
/// A small card that slides in beside a mission with the thumbnail and author of a community video of
/// it (the mission's world record, a featured one, the most liked or viewed). One query per mission is
/// kept, so a mission shown again shows its video at once. Tapping a loaded card plays the video.
/// </summary>
public sealed class ReplayCard : Component
{
    public Curve movementEase = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public float easeSpeed = 3f;
    public Vector2 startPos;
    public Vector2 endPos;
    public Curve viralityRatio = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve playIconAnimation = Curve.EaseInOut(-1f, 0f, 0f, 1f);
    public SceneObject? featuredReplayText;
    public SceneObject? worldRecordText;
    public UIImage? PlayIcon;
    public UIImage? LoadingSpinner;
    public UIText? recordHolder;
    public UIImage? thumb;
    public SceneObject? lightEffect;
    public SceneObject? glow;

    /// <summary>The card's button: plays the video once one loaded.</summary>
    public Button? button;

    Dictionary<int, VideoQueryEntry> _savedReplays = [];
    int _selectedReplay = -1;
    Routine? _movementRoutine;
    Routine? _thumbnailRoutine;
    Sprite? _thumbSprite;
    Texture? _thumbTexture;
    bool _wired;

    public MissionReplayType currentMissionReplayType;

    /// <summary>Draws in [0, 1]; the shared generator unless a test sets its own.</summary>
    public Func<float> Random { get; set; } = App.RepeatableRun.NextSingle;

    /// <summary>The server-or-device time the day's progress is read from.</summary>
    public Func<DateTime> Now { get; set; } = () => GameManager.Instance is { } game ? game.GetServerOrDeviceTime() : DateTime.Now;

    /// <summary>Opens the chosen video; the replay scene downloads it from our server unless a test sets its own.</summary>
    public Action<string>? Play { get; set; }

    public int SelectedReplay => _selectedReplay;

    /// <summary>The card is sliding in or out.</summary>
    public bool IsSliding => _movementRoutine is { IsRunning: true };
    public IReadOnlyDictionary<int, VideoQueryEntry> SavedReplays => _savedReplays;

    /// <summary>A video was shown on the card and the player can open it.</summary>
    public bool CanPlay => button?.Interactable == true;

    protected override void Start()
    {
        if (!ResourceManagerMono.IsVideoRecordingEnabled())
            return;
        Wire();
    }

    void Wire()
    {
        if (_wired)
            return;
        _wired = true;
        _savedReplays = [];
        if (button != null)
        {
            button.Clicked -= OnPlayButtonOnClick;
            button.Clicked += OnPlayButtonOnClick;
        }
        ShowDownloadImage();
    }

    public void ShowMissionReplay(RuntimeMission mission, MissionReplayType replayType)
    {
        ArgumentNullException.ThrowIfNull(mission);
        // Asked before the card's first frame: it wires itself now.
        Wire();
        if (replayType == MissionReplayType.Featured)
            replayType = PickByDay();
        currentMissionReplayType = replayType;
        ShowReplayCard(1);
        int key = mission.MissionID;
        if (!_savedReplays.TryGetValue(key, out VideoQueryEntry? entry) || entry == null)
        {
            ShowDownloadImage();
            EveryplayVideoFetcher fetcher = Object.AddComponent<EveryplayVideoFetcher>();
            // Held before the query runs: a query that fails at once finds its place to forget.
            _selectedReplay = key;
            _savedReplays[key] = null!;
            try
            {
                entry = new VideoQueryEntry(mission, replayType, fetcher, this);
            }
            finally
            {
                if (entry == null)
                    _savedReplays.Remove(key);
            }
            if (_savedReplays.ContainsKey(key))
                _savedReplays[key] = entry;
            else
                fetcher.Destroy();
        }
        else if (entry.isCompleted)
        {
            ShowVideo(entry.fetcher);
        }
        _selectedReplay = key;
    }

    /// <summary>Later in the day a featured video gives way more often to the most liked or most viewed.</summary>
    MissionReplayType PickByDay()
    {
        DateTime now = Now();
        int secondsLeft = (int)(now.Date.AddDays(1) - now).TotalSeconds;
        float x = viralityRatio.Evaluate(1f - secondsLeft / 86400f);
        if (x <= Random())
            return MissionReplayType.Featured;
        return x <= Random() ? MissionReplayType.MostLikes : MissionReplayType.MostViews;
    }

    public void ShowReplayCard(int direction)
    {
        StopRoutine(_movementRoutine);
        _movementRoutine = StartRoutine(Slide(direction));
    }

    public void DismissReplayCard()
    {
        _selectedReplay = -1;
        ShowReplayCard(-1);
    }

    public void FetcherCallback(int missionId)
    {
        if (missionId != _selectedReplay || !_savedReplays.TryGetValue(missionId, out VideoQueryEntry? entry) || entry == null)
            return;
        ShowVideo(entry.fetcher);
    }

    public void FetcherCallbackFailed(int missionId)
    {
        ShowDownloadImage();
        if (LoadingSpinner != null)
            LoadingSpinner.Color = Color.White.WithAlpha(0f);
        // An empty card would look broken: it says there is nothing yet.
        if (recordHolder != null)
            recordHolder.Text = UI.UIBuild.Text("replay_card_none");
        if (_savedReplays.Remove(missionId, out VideoQueryEntry? entry) && entry != null)
        {
            entry.SubscribeToFetcher(false);
            entry.fetcher.Destroy();
        }
    }

    /// <summary>Plays the selected mission's video, once it loaded.</summary>
    public void OnPlayButtonOnClick()
    {
        if (!_savedReplays.TryGetValue(_selectedReplay, out VideoQueryEntry? entry) || entry is not { isCompleted: true } || entry.fetcher.VideoUrl is not { } url)
            return;
        PlayReplay(url);
    }

    public void PlayReplay(string videoUrl)
    {
        ArgumentNullException.ThrowIfNull(videoUrl);
        if (Play != null)
            Play(videoUrl);
        else
            CommunityVideoLinks.OpenShared(World, videoUrl);
    }

    void ShowVideo(EveryplayVideoFetcher fetcher)
    {
        StopRoutine(_thumbnailRoutine);
        _thumbnailRoutine = StartRoutine(ThumbnailChange(fetcher.Texture));
        if (button != null)
            button.Interactable = true;
        if (recordHolder != null)
            recordHolder.Text = fetcher.Username ?? "";
    }

    /// <summary>The waiting look: no picture, the spinner turning, no play icon, no author, nothing to tap.</summary>
    void ShowDownloadImage()
    {
        StopRoutine(_thumbnailRoutine);
        if (thumb != null)
            thumb.Color = Color.White.WithAlpha(0f);
        if (LoadingSpinner != null)
            LoadingSpinner.Color = Color.White;
        if (PlayIcon != null)
            PlayIcon.Transform.LocalScale = Vector2.Zero;
        if (recordHolder != null)
            recordHolder.Text = "";
        if (button != null)
            button.Interactable = false;
    }

    IEnumerator ThumbnailChange(Texture? texture)
    {
        if (thumb != null && texture != null)
        {
            // One picture per texture: showing the same video again makes none.
            if (!ReferenceEquals(texture, _thumbTexture))
            {
                _thumbTexture = texture;
                _thumbSprite = Sprite.FromTexture(texture, Vector2.One);
            }
            thumb.Sprite = _thumbSprite;
        }
        float a = 0f;
        while (a < 2f)
        {
            a += Clock.DeltaTime * 6.6f;
            if (LoadingSpinner != null)
                LoadingSpinner.Color = Color.White.WithAlpha(Math.Clamp(1f - 2f * a, 0f, 1f));
            if (thumb != null)
                thumb.Color = Color.White.WithAlpha(Math.Clamp(a, 0f, 1f));
            if (PlayIcon != null)
            {
                float k = playIconAnimation.Evaluate(a - 1f);
                PlayIcon.Transform.LocalScale = new Vector2(k, k);
            }
            yield return null;
        }
    }

    IEnumerator Slide(int direction)
    {
        RectLayout? layout = GetComponent<RectLayout>();
        Vector2 from = layout?.AnchoredPosition ?? Transform.LocalPosition;
        Vector2 to = direction < 0 ? startPos : endPos;
        float s = direction < 0 ? 1f : 0f;
        float p = 0f;
        while (true)
        {
            p = Math.Clamp(p + Clock.DeltaTime * easeSpeed, 0f, 1f);
            s = Math.Clamp(s + Clock.DeltaTime * direction * easeSpeed, 0f, 1f);
            Vector2 position = from + movementEase.Evaluate(p) * (to - from);
            if (layout != null)
                layout.AnchoredPosition = position;
            else
                Transform.LocalPosition = position;
            Transform.LocalScale = new Vector2(s, s);
            if (p >= 1f)
                break;
            yield return null;
        }
    }
}
