/*
 * Runs the base carousel's update, then rescales the spawned items when the centred item's number
 * differs from the one last scaled for.
 */
using System.Numerics;

namespace Qv.Client.UI.Scrolling;

/// <summary>A paged carousel that enlarges the centred item by <see cref="_centeredItemScalePercentage"/> percent.</summary>
public sealed class SnappingScrollLooping : SnappingScroll
{
    public float _centeredItemScalePercentage = 20f;

    int _scaledItemIndex = 1;

    public float GetCenteredItemScale() => 1f + _centeredItemScalePercentage / 100f;

    protected override void Update()
    {
        base.Update();
        if (_centeredItem != _scaledItemIndex)
            ScaleCenteredItem(_centeredItem);
    }

    void ScaleCenteredItem(int index)
    {
        float enlarged = GetCenteredItemScale();
        for (int i = 0; i < _spawnedItems.Count; i++)
        {
            // The centred number counts from 1 and the list from 0: index 3 enlarges the item at
            // 2, to 1.2 at the default 20 percent.
            float scale = i == index - 1 ? enlarged : 1f;
            _spawnedItems[i].LocalScale = new Vector2(scale, scale);
        }
        _scaledItemIndex = index;
    }
}
