/*
 * Feeds the trait records to the scrolling list base, which shows them through TraitInfoEntry
 * rows. The owner sets RowFactory first and then calls Setup, which describes the rows, loads the
 * traits and has the base build the list through Populate.
 */
using Qv.Client.Content;
using Qv.Client.UI;
using Qv.Engine.Scenes;

namespace Qv.Client.Garage;

/// <summary>Every trait of the trait table, in table order, in a virtualised list of rows.</summary>
public sealed class TraitsDynamicList : DynamicScrollListBase
{
    /// <summary>
    /// Has to match the size of the rows RowFactory creates, since the list is given this size for
    /// each of them.
    /// </summary>
    public IntSize _itemSize = new(620, 86);
    ItemClass<CarTraitSprite, TraitInfoEntry>? _itemClass;
    List<CarTraitSprite> _traits = [];

    public Func<TraitInfoEntry>? RowFactory { get; set; }

    public void Setup()
    {
        _itemClass = new ItemClass<CarTraitSprite, TraitInfoEntry>
        {
            Size = _itemSize,
            MaxItemsPerRow = 1,
            InstantiateFunc = () => (RowFactory ?? throw new InvalidOperationException("#TraitsDynamicList - No row template")).Invoke(),
            ConfigureFunc = ConfigureFunc,
        };
        // Loaded before Initialize and Refresh because Populate reads this list; without a
        // resource manager it is empty.
        _traits = ResourceManagerMono.Instance?.GetAllAvailableTraits() ?? [];
        Initialize();
        Refresh();
    }

    protected override bool Populate()
    {
        // Returns false when there are no traits or Setup has not yet made the item class, and
        // adds nothing.
        if (_traits.Count == 0 || _itemClass == null)
            return false;
        foreach (CarTraitSprite trait in _traits)
            AddItem(_itemClass, trait, 0);
        return true;
    }

    /// <summary>The entry of a trait record, found by the record itself.</summary>
    public DynamicItem? EntryOf(CarTraitSprite trait) => Items.FirstOrDefault(item => ReferenceEquals(item.Source, trait));

    void ConfigureFunc(TraitInfoEntry traitEntry, CarTraitSprite traitData, int index) => traitEntry.RefreshTraitInfoEntry(traitData);
}
