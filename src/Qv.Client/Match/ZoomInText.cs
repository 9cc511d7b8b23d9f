/*
 * Scales its object along a curve over the time since it was enabled and, when maxOffset is not 0,
 * shifts it sideways along a second curve. Enabling picks the scale curve and restarts the time,
 * and each update applies both curves. The start of a round shrinks the object to nothing and
 * deactivates it.
 */
using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Scenes;
using Qv.Engine.Time;

namespace Qv.Client.Match;

/// <summary>A text that zooms in and sways when shown, and clears itself when the next round starts.</summary>
public sealed class ZoomInText : Component
{
    [Dependency(Optional = true)] GameManager? _game = null;

    /// <summary>
    /// At scaleSpeed 4 the peak of 1.25 comes after 0.125 seconds and the resting size of 1 after
    /// 0.2.
    /// </summary>
    public Curve scaleEasing = Curve.FromPoints([(0f, 0f), (0.5f, 1.25f), (0.8f, 1f), (10f, 1f)]);
    public Curve scaleEasingAlternative = Curve.FromPoints([(0f, 0f), (0.6f, 1f), (10f, 1f)]);
    public Curve horizontalOffset = Curve.Constant(0f);
    public float scaleSpeed = 4f;
    public float horizontalSpeed = 1f;
    public float maxOffset;
    float timePassed;
    Vector2 origPos;
    Curve _selectedScaleEasing = Curve.Constant(1f);

    protected override void OnCreate() => origPos = Transform.LocalPosition;

    protected override void OnEnable()
    {
        BaseScene.GameStateChanged += GameStateChanged;
        timePassed = 0f;
        _selectedScaleEasing = _game?.selectedGameMode == GameMode.Multiplayer ? scaleEasingAlternative : scaleEasing;
        // Applied at once, so the scale left from the last showing is gone before the first
        // update.
        Apply();
    }

    protected override void OnDisable() => BaseScene.GameStateChanged -= GameStateChanged;

    protected override void Update()
    {
        timePassed += Clock.DeltaTime;
        Apply();
    }

    void Apply()
    {
        float s = _selectedScaleEasing.Evaluate(timePassed * scaleSpeed);
        Transform.LocalScale = new Vector2(s, s);
        if (maxOffset == 0f)
            return;
        Vector2 p = Transform.LocalPosition;
        // X is counted from the stored origin, so offsets do not add up over frames; y stays as it
        // is.
        Transform.LocalPosition = new Vector2(origPos.X + horizontalOffset.Evaluate(horizontalSpeed * timePassed) * maxOffset, p.Y);
    }

    void GameStateChanged(GameStateEvent gameStateEvent)
    {
        if (gameStateEvent != GameStateEvent.RoundStarted)
            return;
        if (maxOffset != 0f)
            Transform.LocalPosition = origPos;
        Transform.LocalScale = Vector2.Zero;
        Object.SetActive(false);
    }
}
