using Qv.Client.Content;
using Qv.Client.Match;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Arena;

/// <summary>
/// The stadium behind an arena: it marks where the replay screen hangs and makes the crowd flash
/// their cameras for a while after a score or a hit.
/// </summary>
public sealed class ArenaBackground : Component
{
    public ArenaBackgroundID _arenaBackgroundID = ArenaBackgroundID.Default;

    /// <summary>Where the big replay screen hangs.</summary>
    public SceneObject? screenPlaceHolder;
    public float cheerDuration = 4f;
    public float cheerTimer;

    /// <summary>The crowd's camera flashes; the cheer plays them.</summary>
    public ParticleSystem? _cameraParticles;

    public ArenaBackgroundID ArenaBackgroundID => _arenaBackgroundID;

    /// <summary>The background of a theme; themes without a stadium of their own use the default one.</summary>
    public static ArenaBackgroundID ForTheme(LevelTheme theme) => theme switch
    {
        LevelTheme.Winter => ArenaBackgroundID.Winter,
        LevelTheme.Dinosaurs => ArenaBackgroundID.Dinosaur,
        LevelTheme.Halloween => ArenaBackgroundID.Halloween,
        LevelTheme.China => ArenaBackgroundID.China,
        LevelTheme.ChinaNight => ArenaBackgroundID.ChinaNight,
        LevelTheme.Football => ArenaBackgroundID.Football,
        LevelTheme.Motordrome => ArenaBackgroundID.Motordrome,
        LevelTheme.Robots => ArenaBackgroundID.Robots,
        LevelTheme.Alien => ArenaBackgroundID.Aliens,
        LevelTheme.Space => ArenaBackgroundID.Space,
        LevelTheme.Xmas => ArenaBackgroundID.XmasNight,
        _ => ArenaBackgroundID.Default,
    };

    public System.Numerics.Vector2 GetScreenPosition() => screenPlaceHolder?.Transform.Position ?? Transform.Position;

    public void Cheer(float duration) => cheerTimer = duration;

    protected override void OnEnable()
    {
        BaseScene.GameStateChanged += GameStateChanged;
        BaseScene.PlayerScored += PlayerScored;
    }

    protected override void OnDisable()
    {
        BaseScene.GameStateChanged -= GameStateChanged;
        BaseScene.PlayerScored -= PlayerScored;
    }

    void PlayerScored(int player, int score, bool playerWon) => cheerTimer = cheerDuration;

    void GameStateChanged(GameStateEvent gameStateEvent)
    {
        if (gameStateEvent == GameStateEvent.RoundStarted)
            cheerTimer = 0f;
    }

    protected override void Update()
    {
        if (_cameraParticles == null)
            return;
        if (cheerTimer > 0f)
        {
            // Real time: slow motion and pause do not stretch a cheer.
            cheerTimer -= Clock.UnscaledDeltaTime;
            if (!_cameraParticles.IsPlaying)
                _cameraParticles.Play();
        }
        else if (_cameraParticles.IsPlaying)
            _cameraParticles.Stop();
    }
}
