using System.Globalization;
using Qv.Client.Content;

namespace Qv.Client.Saga;

/// <summary>A saga attempt's scores by kind (kills, items, distance...), the one the mission ranks by shown on the HUD.</summary>
public sealed class SagaMissionScores
{
    readonly SagaMissionScene _scene;
    readonly Dictionary<SagaHighscoreType, int> _scores = new();
    float _playerStartPosition;
    float _highestDistance;

    public SagaMissionScores(SagaMissionScene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    public int? Get(SagaHighscoreType type) => _scores.TryGetValue(type, out int value) ? value : null;

    /// <summary>A new attempt: no scores, no distance yet.</summary>
    public void Reset()
    {
        _scores.Clear();
        _highestDistance = 0f;
    }

    /// <summary>The distance score counts from <paramref name="x"/>, where the player's car starts.</summary>
    public void StartDistanceFrom(float x) => _playerStartPosition = x;

    public void Increase(SagaHighscoreType type)
    {
        if (_scene.PlayerCar is not { alive: true } || _scene.PlayerCar.IsDestroyed)
            return;
        _scores[type] = _scores.TryGetValue(type, out int score) ? score + 1 : 1;
        if (type == _scene.Info?.HighscoreType)
            UpdateScoreOnUI();
    }

    public void Set(SagaHighscoreType type, int value)
    {
        if (_scene.PlayerCar is not { alive: true } || _scene.PlayerCar.IsDestroyed)
            return;
        _scores[type] = value;
        if (type == _scene.Info?.HighscoreType)
            UpdateScoreOnUI();
    }

    /// <summary>A score as the HUD writes it: a distance in tenths of a metre as metres with one decimal.</summary>
    public static string ScoreText(SagaHighscoreType type, int score) => type == SagaHighscoreType.Distance
        ? (score / 10f).ToString("F1", CultureInfo.InvariantCulture) + " m"
        : score.ToString(CultureInfo.InvariantCulture);

    void UpdateScoreOnUI()
    {
        if (_scene.Info == null)
            return;
        int score = Get(_scene.Info.HighscoreType) ?? 0;
        _scene.Hud?.UpdateHighSCore(ScoreText(_scene.Info.HighscoreType, score), score >= _scene.Info.WinRequirement);
    }

    /// <summary>Once a frame: the player's farthest distance from the start, as the distance score.</summary>
    public void TrackDistance()
    {
        if (_scene.PlayerCar?.Body is not { } body || _scene.PlayerCar.IsDestroyed)
            return;
        float d = MathF.Truncate(body.Transform.Position.X - _playerStartPosition);
        if (d <= _highestDistance)
            return;
        _highestDistance = d;
        Set(SagaHighscoreType.Distance, (int)d);
    }
}
