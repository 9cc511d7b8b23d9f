using System.Numerics;
using Qv.Client.App;
using Qv.Client.Match;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Actions;

namespace Qv.Client.Screens.Dialogs;

/// <summary>
/// A popup that grows in over 0.6 s and shrinks away over 0.3 s on real time, so it also plays while
/// the game is paused; a close asked for while it still grows is ignored. Its button promotes the
/// football game.
/// </summary>
public sealed class SimplePopup : Component
{
    public const string CrossPromoGuideItem = "CrashmoorfieldSoccerPopupClick";
    public const float AppearSeconds = 0.6f;
    public const float DisappearSeconds = 0.3f;

    public Curve appearAnimation = Curve.FromPoints([(0f, 0f), (0.7f, 1.08f), (1f, 1f)]);
    public Curve disappearAnimation = Curve.Linear(0f, 1f, 1f, 0f);
    /// <summary>The football game's store page, one for a match against the computer and one for two players; empty opens nothing.</summary>
    public string _storeLinkVersusComputer = "";
    public string _storeLinkTwoPlayers = "";

    float _timer;
    float _fullTime;
    int _direction;
    float _fullScale = 1f;

    /// <summary>1 while growing, -1 while shrinking, 0 at rest.</summary>
    public int Direction => _direction;

    protected override void OnCreate()
    {
        _direction = 1;
        _fullScale = Transform.LocalScale.X;
        Transform.LocalScale = Vector2.Zero;
        _timer = _fullTime = AppearSeconds;
    }

    protected override void Update()
    {
        if (_timer <= 0f)
            return;
        _timer = Math.Max(0f, _timer - Clock.UnscaledDeltaTime);
        float t = 1f - _timer / _fullTime;
        if (_direction != 0)
        {
            float k = _direction > 0 ? appearAnimation.Evaluate(t) : disappearAnimation.Evaluate(t);
            Transform.LocalScale = new Vector2(k * _fullScale, k * _fullScale);
        }
        if (_timer > 0f)
            return;
        if (_direction < 0)
            Object.SetActive(false);
        _direction = 0;
    }

    public void ClosePopup()
    {
        if (_direction != 0)
            return;
        _direction = -1;
        _timer = _fullTime = DisappearSeconds;
    }

    /// <summary>The promotion's button: marks it seen, opens the store page, then closes when at rest.</summary>
    public void CrashmoorfieldCrossPromoSelected()
    {
        UserStateManager.Require().ExecuteAction(new LogicMarkGuideItemSeenAction(CrossPromoGuideItem));
        bool versusComputer = MatchSettings.Instance?.p2AIOn ?? true;
        string link = versusComputer ? _storeLinkVersusComputer : _storeLinkTwoPlayers;
        if (link.Length > 0)
            HelperMethods.OpenUrl(link);
        ClosePopup();
    }
}
