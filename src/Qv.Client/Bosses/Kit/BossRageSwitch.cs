using Qv.Client.App;
using Qv.Client.Match;

namespace Qv.Client.Bosses.Kit;

/// <summary>Activates the component that the enemy side's rage calls for, or the default outside the timed survival mode.</summary>
public sealed class BossRageSwitch : BossComponent
{
    /// <summary>A component for rage at or above <see cref="RageLimit"/>.</summary>
    public struct Element
    {
        public int RageLimit;
        [System.Text.Json.Serialization.JsonIgnore] public BossComponent? bossComponent;
        [System.Text.Json.Serialization.JsonInclude, System.Text.Json.Serialization.JsonPropertyName("bossComponent")] public string? bossComponentPath;
    }

    public BossComponent? _default;
    public List<Element> _elements = new();

    /// <summary>The component the rage picks: the last element whose limit it reaches, else the default.</summary>
    public BossComponent? Choose(int rage)
    {
        BossComponent? choice = _default;
        foreach (Element element in _elements)
        {
            if (rage >= element.RageLimit)
                choice = element.bossComponent;
        }
        return choice;
    }

    public override void Activate()
    {
        if (MatchSettings.Instance?.gameMode != GameMode.TimeAttack || BaseScene.instance is not IBossRage rage)
        {
            _default?.Activate();
            return;
        }
        Choose(rage.RageLevel)?.Activate();
    }

    protected override void Start()
    {
        Qv.Engine.Scenes.Transform root = Transform.Root;
        for (int i = 0; i < _elements.Count; i++)
        {
            Element element = _elements[i];
            if (element.bossComponent == null && !string.IsNullOrEmpty(element.bossComponentPath))
            {
                element.bossComponent = BossEffects.FindComponent(root, element.bossComponentPath);
                _elements[i] = element;
            }
        }
    }
}
