using System.Numerics;
using Qv.Client.Localization;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;

namespace Qv.Client.Car.PowerUps;

/// <summary>
/// The message that names a collected power-up. While the component is enabled the message pops in;
/// the match keeps it switched off until the message's turn in the queue comes.
/// </summary>
public sealed class PowerUpDescriptionBehaviour : Component
{
    [Dependency(Optional = true)] LocalizationManager? _texts = null;

    /// <summary>Seconds the message takes to grow to its full size.</summary>
    public const float PopSeconds = 0.25f;

    public TextRenderer? _name;
    public TextRenderer? _description;

    float _shown;

    /// <summary>Shows the localized texts of the two keys.</summary>
    public void SetTexts(string name, string description)
    {
        if (_name != null)
            _name.Text = Localize(name);
        if (_description != null)
            _description.Text = Localize(description);
    }

    string Localize(string key) => _texts?.GetString(key) ?? key;

    protected override void OnEnable()
    {
        _shown = 0f;
        Transform.LocalScale = new Vector2(0.01f, 0.01f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector2.One;

    protected override void Update()
    {
        if (_shown >= PopSeconds)
            return;
        _shown += Clock.DeltaTime;
        float k = MathF.Min(1f, _shown / PopSeconds);
        // A small overshoot makes the message land.
        float scale = k < 1f ? k * (1.15f - 0.15f * k) : 1f;
        Transform.LocalScale = new Vector2(scale, scale);
    }
}
