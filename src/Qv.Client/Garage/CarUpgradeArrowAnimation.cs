using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;

namespace Qv.Client.Garage;

/// <summary>
/// A row of arrows lit one after another, in real time (it runs on while the game is paused): each step lights
/// the next arrow and darkens the rest; after the last arrow one step shows them all dark.
/// </summary>
public sealed class CarUpgradeArrowAnimation : Component
{
    public float _delay = 0.25f;
    public float timer;
    public Sprite? _highlightArrow;
    public Sprite? _darkArrow;
    public int index;
    readonly List<UIImage> arrowObjects = [];

    public IReadOnlyList<UIImage> Arrows => arrowObjects;

    protected override void Start()
    {
        arrowObjects.Clear();
        Object.GetComponentsInChildren(arrowObjects, includeInactive: true);
        Step();
    }

    protected override void Update()
    {
        timer += Clock.UnscaledDeltaTime;
        if (timer <= _delay)
            return;
        timer = 0f;
        Step();
    }

    void Step()
    {
        for (int i = 0; i < arrowObjects.Count; i++)
            arrowObjects[i].Sprite = i == index ? _highlightArrow : _darkArrow;
        index = index >= arrowObjects.Count ? 0 : index + 1;
    }
}
