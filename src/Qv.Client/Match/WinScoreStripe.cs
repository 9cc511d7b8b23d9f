using System.Numerics;
using Qv.Client.App;
using Qv.Engine.Input;
using Qv.Engine.Scenes;

namespace Qv.Client.Match;

/// <summary>A stripe that runs along x and jumps back every 500 units; shown and hidden by the match, and by S and H in development builds.</summary>
public sealed class WinScoreStripe : Component
{
    public const float RunLength = 500f;

    public float _runSpeed;
    Vector2 _startPosition;
    InputSystem? _input;

    protected override void Start()
    {
        _startPosition = Transform.LocalPosition;
        _input = World.GetSystem<InputSystem>();
        Hide();
    }

    public void Show() => Transform.LocalScale = Vector2.One;

    public void Hide() => Transform.LocalScale = Vector2.Zero;

    protected override void Update()
    {
        Vector2 position = Transform.LocalPosition;
        position.X += World.Clock.DeltaTime * _runSpeed;
        if (MathF.Abs(position.X - _startPosition.X) >= RunLength)
            position = _startPosition;
        Transform.LocalPosition = position;
        // Test keys: a player's build never answers them.
        if (_input == null || !DevelopmentBuild.Enabled)
            return;
        if (_input.GetKeyDown(Key.S))
            Show();
        if (_input.GetKeyDown(Key.H))
            Hide();
    }
}
