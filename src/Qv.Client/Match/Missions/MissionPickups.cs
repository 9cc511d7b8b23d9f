using Qv.Engine;
using Qv.Engine.Scenes;
using System.Numerics;

namespace Qv.Client.Match.Missions;

/// <summary>
/// The pickups a mission lays out in its round: one at every point of its layout, in layout order, and in an
/// in-order mission only one showing at a time, the next when it is taken.
/// </summary>
public sealed class MissionPickups
{
    readonly List<SceneObject> _items = [];

    /// <summary>The pickups of the round, in layout order (taken ones drop out).</summary>
    public IReadOnlyList<SceneObject> Items => _items;

    /// <summary>Takes away the last round's pickups and places <paramref name="pickup"/> at every point of <paramref name="layout"/>.</summary>
    /// <param name="mirrored">The arena is mirrored, so the points are too.</param>
    public void Place(World world, ObjectTemplate layout, ObjectTemplate pickup, Transform? parent, bool mirrored, bool inOrder)
    {
        Clear();
        foreach (ObjectTemplate point in layout.Children)
        {
            Vector2 at = point.Position;
            if (mirrored)
                at.X = -at.X;
            SceneObject item = TemplateLoader.Instantiate(pickup, world, at, 0f, parent);
            _items.Add(item);
        }
        // In order: one pickup at a time, the next when it is taken.
        if (inOrder)
        {
            for (int i = 1; i < _items.Count; i++)
                _items[i].SetActive(false);
        }
    }

    /// <summary>Destroys the pickups still lying in the arena.</summary>
    public void Clear()
    {
        foreach (SceneObject old in _items)
        {
            if (!old.IsDestroyed)
                old.Destroy();
        }
        _items.Clear();
    }

    /// <summary>A pickup was taken: it goes, and in an in-order mission the next one shows.</summary>
    public void Taken(SceneObject item, bool inOrder)
    {
        int at = _items.IndexOf(item);
        if (at >= 0 && at + 1 < _items.Count && inOrder)
            _items[at + 1].SetActive(true);
        if (at >= 0)
            _items.RemoveAt(at);
        if (!item.IsDestroyed)
            item.Destroy();
    }
}
