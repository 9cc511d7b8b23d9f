using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qv.Client.Content;

/// <summary>One page template of the collection book: its number within its theme, its theme, its kind and the content ids of its slots.</summary>
public sealed class CollectionPageInfo
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("id")] public int id { get; set; }
    [JsonPropertyName("theme")] public LevelTheme theme { get; set; }
    [JsonPropertyName("itemType")] public ItemType ItemType { get; set; }

    /// <summary>The content numbers of the page's slots, in slot order.</summary>
    [JsonPropertyName("slots")] public int[] Slots { get; set; } = [];

    /// <summary>The page of a collection event's arena: its first slot's arena, with its free unlock and its price, in place of the grid.</summary>
    [JsonPropertyName("eventArena")] public bool EventArena { get; set; }

    /// <summary>The page's slots as (item type, content number) pairs.</summary>
    public IEnumerable<(ItemType ItemType, int Id)> GetCollectionSlotControllers() => Slots.Select(slot => (ItemType, slot));
}

/// <summary>A category of the collection book and its page templates.</summary>
public sealed class CollectionCategoryScriptable
{
    [JsonPropertyName("category")] public CollectionCategory _category { get; set; }
    [JsonPropertyName("pages")] public List<CollectionPageInfo> _categoryPages { get; set; } = [];

    public CollectionCategory Category => _category;

    public IReadOnlyList<CollectionPageInfo> CategoryPages => _categoryPages;
}

/// <summary>One entry of the book's order: a category and the names of its pages in the order the book shows them.</summary>
public sealed class CollectionPageOrderEntry
{
    [JsonPropertyName("category")] public CollectionCategory category { get; set; }
    [JsonPropertyName("pages")] public List<string> pages { get; set; } = [];
}

/// <summary>The order of the book's categories and pages.</summary>
public sealed class CollectionPageOrder
{
    [JsonPropertyName("entries")] public List<CollectionPageOrderEntry> entries { get; set; } = [];
}

/// <summary>
/// The collection book as authored in <see cref="Path"/>: its categories with their page templates, and
/// the order in which the book lays them out. The registry splits the ordered pages by item type.
/// </summary>
public sealed class CollectionBook
{
    public const string Path = "Records/CollectionBook.json";

    [JsonPropertyName("categories")] public List<CollectionCategoryScriptable> Categories { get; set; } = [];
    [JsonPropertyName("order")] public CollectionPageOrder Order { get; set; } = new();

    static readonly JsonSerializerOptions Options = new()
    {
        Converters = { new JsonStringEnumConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static CollectionBook Parse(string text, string path = Path) => ContentJson.Deserialize<CollectionBook>(text, path, Options, nameof(CollectionBook));

    /// <summary>Every page template in book order: the order's categories and names first, then pages the order leaves out, in category order.</summary>
    public List<CollectionPageInfo> OrderedPages()
    {
        var byName = new Dictionary<string, CollectionPageInfo>(StringComparer.Ordinal);
        foreach (CollectionCategoryScriptable category in Categories)
        {
            foreach (CollectionPageInfo page in category.CategoryPages)
                byName.TryAdd(page.Name, page);
        }
        var ordered = new List<CollectionPageInfo>();
        var taken = new HashSet<CollectionPageInfo>();
        foreach (CollectionPageOrderEntry entry in Order.entries)
        {
            foreach (string name in entry.pages)
            {
                if (byName.TryGetValue(name, out CollectionPageInfo? page) && taken.Add(page))
                    ordered.Add(page);
                else if (page == null)
                    Qv.Engine.Log.Warning("#CollectionBook - The order names no page \"" + name + "\"");
            }
        }
        foreach (CollectionCategoryScriptable category in Categories)
        {
            foreach (CollectionPageInfo page in category.CategoryPages)
            {
                if (taken.Add(page))
                    ordered.Add(page);
            }
        }
        return ordered;
    }
}
