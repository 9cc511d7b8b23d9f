using System.Globalization;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Engine;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Match;

/// <summary>
/// The choice between two different power-ups of the timed survival pool; the chosen one is given
/// to player 1 as many times as the stack says, and the panel hides.
/// </summary>
public sealed class PowerUpSelectionBehaviour : Component
{
    [Dependency(Optional = true)] ResourceManagerMono? _registry = null;

    /// <summary>The square an icon fits on its card, keeping the sprite's proportions.</summary>
    public float _maxIconSize = 25f;

    public UIImage? _image1, _image2;
    public UIText? _name1, _name2;
    public UIText? _description1, _description2;
    public UIText? _stack1, _stack2;

    public Qv.Engine.Time.Animator? _animator;

    PowerUpContentInfoScriptable? _powerup1;
    PowerUpContentInfoScriptable? _powerup2;
    bool _selected;
    int _stack = 1;

    public PowerUpContentInfoScriptable? PowerUp1 => _powerup1;

    public PowerUpContentInfoScriptable? PowerUp2 => _powerup2;

    Component? _ui;

    /// <summary>The HUD that opened the choice; none when it was opened on its own.</summary>
    public Component? UI => _ui;

    public void Init(int stack) => SetStackSize(stack);

    /// <summary>Opened by a mode's HUD, which waits for the choice.</summary>
    public void Init(Component ui, int stack)
    {
        _ui = ui;
        SetStackSize(stack);
    }

    public void SetStackSize(int stack)
    {
        _stack = stack;
        foreach (UIText? text in new[] { _stack1, _stack2 })
        {
            if (text == null)
                continue;
            text.Text = stack.ToString(CultureInfo.InvariantCulture) + "X";
            text.Object.SetActive(stack > 1);
        }
    }

    protected override void OnEnable()
    {
        _selected = false;
        List<PowerUpContentInfoScriptable> pool = _registry?.GetZaveVodezePowerUps() ?? [];
        if (pool.Select(p => p.ID).Distinct().Count() < 2)
        {
            Log.Error("#PowerUpSelectionBehaviour - The timed survival pool needs two power-ups with different ids");
            return;
        }
        _powerup1 = pool[GameRandom.Range(0, pool.Count)];
        do
            _powerup2 = pool[GameRandom.Range(0, pool.Count)];
        while (_powerup2.ID == _powerup1.ID);
        Fill(_powerup1, _image1, _name1, _description1, _maxIconSize);
        Fill(_powerup2, _image2, _name2, _description2, _maxIconSize);
        if (_animator != null && _animator.States.Exists(static s => s.Name == "appear"))
            _animator.Play("appear");
    }

    static void Fill(PowerUpContentInfoScriptable powerUp, UIImage? image, UIText? name, UIText? description, float iconSize)
    {
        if (name != null)
            name.Text = Localized(powerUp.Name);
        if (description != null)
            description.Text = Localized(powerUp.Description);
        if (image != null && powerUp.Sprite is { } sprite && image.GetComponent<RectLayout>() is { } rect && sprite.Size.X > 0f && sprite.Size.Y > 0f)
        {
            // Power-up sprites are drawn shapes sized in world units, so the card sets their scale.
            image.Sprite = sprite;
            float scale = iconSize / MathF.Max(sprite.Size.X, sprite.Size.Y);
            rect.SizeDelta = sprite.Size * scale;
        }
    }

    static string Localized(string key) => LocalizationManager.Instance?.GetString(key) ?? key;

    public void GetPowerUp1() => Choose(_powerup1);

    public void GetPowerUp2() => Choose(_powerup2);

    void Choose(PowerUpContentInfoScriptable? powerUp)
    {
        if (!_selected && powerUp != null)
        {
            _selected = true;
            for (int i = 0; i < _stack; i++)
                BaseScene.instance?.ActivatePowerUp(powerUp.ID, 1, true, false, null);
        }
        StopAllRoutines();
        Object.SetActive(false);
    }
}
