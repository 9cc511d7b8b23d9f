using Qv.Client.Content;

namespace Qv.Client.Garage.Collection;

/// <summary>An authored fixed list of content records that a list may take in place of its filtered ones.</summary>
public abstract class ItemListModifier
{
    public virtual List<ContentInfoScriptable>? GetItems() => null;
}

/// <summary>A banner between item groups: it adds no items.</summary>
public sealed class ItemGroupListBanner : ItemListModifier
{
    public override List<ContentInfoScriptable>? GetItems() => null;
}

/// <summary>A single authored item; its one-item list is made once and handed out again.</summary>
public sealed class RowlListItem : ItemListModifier
{
    public ContentInfoScriptable? _item;
    List<ContentInfoScriptable>? _cachedList;

    public override List<ContentInfoScriptable>? GetItems()
    {
        if (_cachedList is { Count: > 0 })
            return _cachedList;
        _cachedList = _item == null ? [] : [_item];
        return _cachedList;
    }
}
