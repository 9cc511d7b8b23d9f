/*
 * Converts the text of a sheet cell into a typed value, reading numbers and times with the
 * invariant culture whatever the machine's settings. Parse picks a rule by the member's runtime
 * type and calls itself again for optional values, reference keys and list elements. The generic
 * methods do the same for a type known at compile time and take delegates for nested keys and
 * elements. Both routes split lists through ListElements and word most failures through Expected.
 * No state is kept between calls, and the messages carry no file or row, since the location is
 * unknown here.
 */
using System.Globalization;
using System.Reflection;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Shared.Config.Sheets;

/// <summary>
/// Turns one cell's text into a member value by the member's type. A failure is a
/// <see cref="FormatException"/> whose message says what the cell should have held.
/// </summary>
public static class SheetCellParser
{
    /// <summary>
    /// Tests run from top to bottom and the first match wins. A new member type needs a branch
    /// before the final throw, and a matching typed form if generated tables are to read it too.
    /// </summary>
    public static object? Parse(Type type, string text)
    {
        string cell = text.Trim();
        // Strings get the untrimmed text, so spaces around them survive; the other branches use
        // the trimmed cell or trim for themselves.
        if (type == typeof(string))
            return text;
        // AllowLeadingSign admits a sign and digits and nothing else: "-5" passes, while "1,000"
        // and "1.0" fail.
        if (type == typeof(int))
            return int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) ? i : throw Expected("a whole number", cell);
        if (type == typeof(long))
            return long.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l) ? l : throw Expected("a whole number", cell);
        if (type == typeof(bool))
        {
            if (cell.Equals("TRUE", StringComparison.OrdinalIgnoreCase))
                return true;
            if (cell.Equals("FALSE", StringComparison.OrdinalIgnoreCase))
                return false;
            throw Expected("TRUE or FALSE", cell);
        }
        // The Float style also takes an exponent, so "1e3" is 1000; the fixed-point types below do
        // not accept that form.
        if (type == typeof(float))
            return float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : throw Expected("a number", cell);
        if (type == typeof(double))
            return double.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : throw Expected("a number", cell);
        // 16 fraction bits: "1.25" becomes the raw value 81920 (1.25 * 65536). The limits passed
        // in keep the result within int, so the checked cast does not overflow.
        if (type == typeof(F32))
            return F32.FromRaw(checked((int)FixedPointRaw(cell, 16, int.MinValue, int.MaxValue)));
        // The same conversion with 32 fraction bits: "1.25" becomes 5368709120.
        if (type == typeof(F64))
            return F64.FromRaw(FixedPointRaw(cell, 32, long.MinValue, long.MaxValue));
        if (type == typeof(MetaTime))
        {
            // The two styles together read the text as UTC and keep it so, instead of shifting it
            // to the machine's time zone. A date alone, such as 2026-01-31, means midnight UTC.
            return DateTime.TryParseExact(cell, ["yyyy-MM-ddTHH:mm:ssZ", "yyyy-MM-ddTHH:mm:ss.fffZ", "yyyy-MM-dd"], CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime time)
                ? MetaTime.FromDateTime(DateTime.SpecifyKind(time, DateTimeKind.Utc))
                : throw Expected("a UTC time like 2026-01-31T12:00:00Z", cell);
        }
        if (type == typeof(MetaDuration))
        {
            // The cast cuts off anything below a millisecond: 00:00:00.0019000 is 1.9 ms and gives
            // 1.
            return TimeSpan.TryParseExact(cell, "c", CultureInfo.InvariantCulture, out TimeSpan span)
                ? MetaDuration.FromMilliseconds((long)span.TotalMilliseconds)
                : throw Expected("a duration like 1.00:00:00 (days.hours:minutes:seconds) or 00:30:00", cell);
        }
        // An optional member follows the rules of its underlying type. An empty cell is not turned
        // into null here; for int? it fails just as for int.
        if (Nullable.GetUnderlyingType(type) is { } optional)
            return Parse(optional, text);
        if (type == typeof(Model.LogicCarPartsInfo))
            return ParseCarParts(cell);
        if (type == typeof(LogicColor))
            return ParseColor(cell);
        if (type.IsEnum)
            return ParseEnum(type, cell);
        if (IsStringId(type))
            return ParseStringId(type, cell);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(MetaRef<>))
            return ParseReference(type, cell);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ParseList(type, type.GetGenericArguments()[0], cell);
        // The number of elements is known only after splitting, so they go into a list first and
        // are then copied into an array of the exact size.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var elements = (System.Collections.IList)ParseList(typeof(List<>).MakeGenericType(type.GetElementType()!), type.GetElementType()!, cell);
            Array array = Array.CreateInstance(type.GetElementType()!, elements.Count);
            elements.CopyTo(array, 0);
            return array;
        }
        // This compares the declared type exactly. A member declared as a derived reward, such as
        // RewardGems, does not match and ends at the throw below.
        if (type == typeof(PlayerReward))
            return ParsePlayerReward(cell);
        if (type == typeof(PlayerPropertyId))
            return ParsePlayerPropertyId(cell);
        throw new FormatException($"members of type {type.Name} cannot be given in a sheet");
    }

    // The typed forms below are what generated row tables call: the same rules and messages as
    // Parse(Type, string), with the member's type fixed at compile time instead of looked up.

    public static TEnum ParseEnum<TEnum>(string text)
        where TEnum : struct, Enum
    {
        // A number is tried first and is not checked against the defined values, so "7" gives the
        // value 7 even if no name has it. Names cannot start with a digit or sign, so this hides
        // none of them.
        string cell = text.Trim();
        if (int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            return (TEnum)Enum.ToObject(typeof(TEnum), number);
        // Comparing whole names keeps out what Enum.Parse alone would accept, such as the combined
        // form "A, B". Case must match too.
        foreach (string name in Enum.GetNames<TEnum>())
        {
            if (string.Equals(name, cell, StringComparison.Ordinal))
                return Enum.Parse<TEnum>(name);
        }
        throw Expected($"one of {string.Join(", ", Enum.GetNames<TEnum>())}", cell);
    }

    /// <summary>
    /// Rejects an empty cell before FromString sees it, so the message names the id type that was
    /// expected.
    /// </summary>
    public static TId ParseStringId<TId>(string text)
        where TId : StringId<TId>, IStringIdFactory<TId>
    {
        string cell = text.Trim();
        if (cell.Length == 0)
            throw Expected($"a {typeof(TId).Name}", cell);
        // Whatever FromString throws, apart from running out of memory, becomes a FormatException
        // with the same message, so callers have one failure type to handle for a bad id.
        try
        {
            return StringId<TId>.FromString(cell)!;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    /// <summary>
    /// Builds the reference from the parsed key alone and does not look for the row itself. TKey
    /// serves the constraint and the error message; the type of what parseKey returns is not
    /// compared with it, so the caller must pass a parser that fits.
    /// </summary>
    public static MetaRef<TRow> ParseReference<TRow, TKey>(string text, Func<string, object?> parseKey)
        where TRow : class, IGameConfigData<TKey>
    {
        string cell = text.Trim();
        object key = parseKey(cell) ?? throw Expected($"a {typeof(TKey).Name}", cell);
        return MetaRef<TRow>.FromKey(key);
    }

    /// <summary>
    /// An empty cell gives an empty list, not null. For a value type T, parseElement must return a
    /// boxed T exactly, because the cast unboxes: a boxed int does not unbox to long.
    /// </summary>
    public static List<T> ParseList<T>(string text, Func<string, object?> parseElement)
    {
        var list = new List<T>();
        foreach (string item in ListElements(text.Trim()))
            list.Add((T)parseElement(item)!);
        return list;
    }

    /// <summary>The key type of a configuration row type, from its <see cref="IGameConfigData{TKey}"/>.</summary>
    public static Type KeyTypeOfRow(Type rowType) =>
        rowType.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IGameConfigData<>))?.GetGenericArguments()[0]
        ?? throw new FormatException($"{rowType.Name} is not a configuration row");

    /// <summary>
    /// Walks up the base classes because the id types derive from StringId closed over themselves,
    /// which a plain comparison with the open generic type would miss. The search starts at the
    /// parent, so StringId&lt;T&gt; itself does not count.
    /// </summary>
    public static bool IsStringId(Type type)
    {
        for (Type? t = type.BaseType; t != null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(StringId<>))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The runtime-type twin of ParseEnum&lt;TEnum&gt;. The two must change together, or a sheet
    /// would read differently depending on the route taken.
    /// </summary>
    private static object ParseEnum(Type type, string cell)
    {
        if (int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
            return Enum.ToObject(type, number);
        foreach (string name in Enum.GetNames(type))
        {
            if (string.Equals(name, cell, StringComparison.Ordinal))
                return Enum.Parse(type, name);
        }
        throw Expected($"one of {string.Join(", ", Enum.GetNames(type))}", cell);
    }

    private static object ParseStringId(Type type, string cell)
    {
        if (cell.Length == 0)
            throw Expected($"a {type.Name}", cell);
        // FromString is a static method of the StringId base class. Without FlattenHierarchy,
        // reflection on the derived type would not find it and the call below would fail on null.
        MethodInfo fromString = type.GetMethod("FromString", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy, [typeof(string)])!;
        // Invoke wraps what the method throws in a TargetInvocationException. Unwrapping it gives
        // the same message as the typed form.
        try
        {
            return fromString.Invoke(null, [cell])!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new FormatException(e.InnerException.Message, e.InnerException);
        }
    }

    /// <summary>
    /// Goes from the reference type to its row type, from there to the row's key type, and parses
    /// the cell as that key. A MetaRef&lt;LogicCarInfo&gt; cell therefore holds a car id such as
    /// car7.
    /// </summary>
    private static object ParseReference(Type type, string cell)
    {
        Type keyType = KeyTypeOfRow(type.GetGenericArguments()[0]);
        object key = Parse(keyType, cell) ?? throw Expected($"a {keyType.Name}", cell);
        return type.GetMethod("FromKey", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, [key])!;
    }

    /// <summary>
    /// elementType must be the type argument of listType, since the non-generic Add rejects other
    /// values. Elements go back through Parse, so lists of references or car parts need no code of
    /// their own.
    /// </summary>
    private static object ParseList(Type listType, Type elementType, string cell)
    {
        var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        foreach (string item in ListElements(cell))
            list.Add(Parse(elementType, item));
        return list;
    }

    /// <summary>"(car7, 10)": ten parts of car7.</summary>
    private static Model.LogicCarPartsInfo ParseCarParts(string cell)
    {
        const string Form = "car parts like (car7, 10)";
        // The length test comes first because indexing an empty cell would throw the wrong kind of
        // exception.
        if (cell.Length < 2 || cell[0] != '(' || cell[^1] != ')')
            throw Expected(Form, cell);
        string[] parts = cell[1..^1].Split(',');
        if (parts.Length != 2)
            throw Expected(Form, cell);
        // An empty or bad id fails with the id's own message, not with Form. The count may carry a
        // sign and is not range-checked here.
        var carId = (LogicCarId)ParseStringId(typeof(LogicCarId), parts[0].Trim());
        if (!int.TryParse(parts[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int count))
            throw Expected(Form, cell);
        return new Model.LogicCarPartsInfo { CarId = carId, NumParts = count };
    }

    /// <summary>
    /// A player reward: a keyword, "/" and its argument, such as "Gems/50", "Car/(car7, 10)",
    /// "Gachas/(box1, box2)" or "Reward/starter_pack". Keywords compare exactly, case included.
    /// </summary>
    private static readonly string[] RewardKeywords = ["Gems", "Coins", "RiftBolts", "Car", "Gacha", "Gachas", "Reward", "Helmet", "Arena"];

    /// <summary>
    /// Splits at the first slash, so any later slash belongs to the argument. Both halves are
    /// trimmed: "Gems / 50" reads like "Gems/50".
    /// </summary>
    public static PlayerReward ParsePlayerReward(string cell)
    {
        int slash = cell.IndexOf('/', StringComparison.Ordinal);
        string keyword = (slash < 0 ? cell : cell[..slash]).Trim();
        string argument = slash < 0 ? "" : cell[(slash + 1)..].Trim();
        // An unknown keyword is reported before a missing slash. The check also guards the switch
        // below, whose last arm takes whatever is left, at present just "Arena". A keyword added
        // to the table without its own arm would silently become an arena reward.
        if (Array.IndexOf(RewardKeywords, keyword) < 0)
            throw new FormatException("Unhandled PlayerReward type in config: " + keyword);
        if (slash < 0)
            throw Expected("a reward like Gems/50, with a / after " + keyword, cell);
        return keyword switch
        {
            "Gems" => new RewardGems { Amount = RewardAmount(argument) },
            "Coins" => new RewardCoins { Amount = RewardAmount(argument) },
            "RiftBolts" => new RewardRiftBolts { Amount = RewardAmount(argument) },
            "Car" => CarReward(ParseCarParts(argument)),
            "Gacha" => new RewardGachaBox { GachaBoxId = (LogicGachaBoxId)ParseStringId(typeof(LogicGachaBoxId), argument) },
            "Gachas" => new RewardGachaBoxes { GachaBoxIds = GachaBoxList(argument) },
            "Reward" => new PlayerRewardData { RewardId = (RewardId)ParseStringId(typeof(RewardId), argument) },
            "Helmet" => new RewardHelmet { HelmetId = (LogicHelmetId)ParseStringId(typeof(LogicHelmetId), argument) },
            _ => new RewardArena { ArenaId = (LogicArenaId)ParseStringId(typeof(LogicArenaId), argument) },
        };
    }

    /// <summary>A player property: its keyword, such as "Coins" or "AccountAge"; the two car properties add "/" and a car id ("CarLevel/car7").</summary>
    public static PlayerPropertyId ParsePlayerPropertyId(string cell)
    {
        int slash = cell.IndexOf('/', StringComparison.Ordinal);
        string keyword = (slash < 0 ? cell : cell[..slash]).Trim();
        string argument = slash < 0 ? "" : cell[(slash + 1)..].Trim();
        // The two car arms parse their argument at once, so a bad car id is reported from inside
        // the switch. An unknown keyword yields null and is reported just after it.
        PlayerPropertyId? property = keyword switch
        {
            "TotalIapSpend" => new PlayerPropertyIdTotalIapSpend(),
            "Gems" => new PlayerPropertyIdGems(),
            "IsInCrew" => new PlayerPropertyIdIsInCrew(),
            "Coins" => new PlayerPropertyIdCoins(),
            "RiftTickets" => new PlayerPropertyIdRiftTickets(),
            "TimeSinceLastLogin" => new PlayerPropertyTimeSinceLastLogin(),
            "IapsBoughts" => new PlayerPropertyIdIapsBought(),
            "RiftBolts" => new PlayerPropertyIdRiftBolts(),
            "AccountAge" => new PlayerPropertyAccountAge(),
            "BattlePassBought" => new PlayerPropertyIdBattlePassBought(),
            "CarUnlocked" => new PlayerPropertyIdCarUnlocked { CarInfo = CarReference(argument, cell) },
            "CarLevel" => new PlayerPropertyIdCarLevel { CarInfo = CarReference(argument, cell) },
            "AccountCreatedAt" => new PlayerPropertyAccountCreatedAt(),
            "LastKnownCountry" => new PlayerPropertyLastKnownCountry(),
            _ => null,
        };
        if (property is null)
            throw new FormatException("Invalid PlayerPropertyId in config: " + keyword);
        // Tests for the slash, not for the argument, so "Coins/" is refused as well as "Coins/5".
        if (slash >= 0 && property is not (PlayerPropertyIdCarUnlocked or PlayerPropertyIdCarLevel))
            throw Expected(keyword + " without anything after it", cell);
        return property;
    }

    private static MetaRef<LogicCarInfo> CarReference(string argument, string cell)
    {
        // Both "CarLevel" and "CarLevel/" arrive with an empty argument. Without this test the id
        // parser would report an empty cell although the cell holds text.
        if (argument.Length == 0)
            throw Expected("a car property like CarLevel/car7, with a / and a car id", cell);
        return MetaRef<LogicCarInfo>.FromKey(ParseStringId(typeof(LogicCarId), argument));
    }

    private static int RewardAmount(string argument) =>
        int.TryParse(argument, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int amount) ? amount : throw Expected("a whole number after the /", argument);

    private static RewardCar CarReward(Model.LogicCarPartsInfo parts) => new() { LogicCarId = parts.CarId, Amount = parts.NumParts };

    /// <summary>"(box1, box2)": at least one box id, in written order.</summary>
    private static List<LogicGachaBoxId> GachaBoxList(string argument)
    {
        const string Form = "gacha boxes like (box1, box2)";
        // The trimmed test refuses "()" and "( )". A gap between ids, as in "(box1,)", passes here
        // and fails in ParseStringId as an empty id.
        if (argument.Length < 2 || argument[0] != '(' || argument[^1] != ')' || argument[1..^1].Trim().Length == 0)
            throw Expected(Form, argument);
        var ids = new List<LogicGachaBoxId>();
        foreach (string id in argument[1..^1].Split(','))
            ids.Add((LogicGachaBoxId)ParseStringId(typeof(LogicGachaBoxId), id.Trim()));
        return ids;
    }

    /// <summary>"255, 128, 0" (opaque) or "255, 128, 0, 64"; no text at all is opaque white.</summary>
    public static LogicColor ParseColor(string cell)
    {
        if (cell.Trim().Length == 0)
            return new LogicColor(255, 255, 255);
        string[] parts = cell.Split(',');
        // Alpha starts at 255, so a colour of three numbers stays opaque; a fourth number
        // overwrites it.
        var channels = new int[4] { 0, 0, 0, 255 };
        if (parts.Length is not (3 or 4))
            throw Expected("a colour like 255, 128, 0 or 255, 128, 0, 64", cell.Trim());
        for (int i = 0; i < parts.Length; i++)
        {
            // TryParse writes straight into the channel's slot. Values are not limited to 0-255
            // here and go to LogicColor as written.
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out channels[i]))
                throw Expected("a colour like 255, 128, 0 or 255, 128, 0, 64", cell.Trim());
        }
        return new LogicColor(channels[0], channels[1], channels[2], channels[3]);
    }

    // The trimmed elements of a list cell in order, none for an empty cell; an empty element fails where it stands.
    private static IEnumerable<string> ListElements(string cell)
    {
        // As an iterator this runs while the caller loops, so its exceptions appear there and not
        // at the call.
        if (cell.Length == 0)
            yield break;
        // The whole cell is split before the first element is handed out, so a parenthesis error
        // comes before any element's own error. An empty element, as in "a,,b" or "a,", is
        // reported after the ones ahead of it have been parsed.
        foreach (string element in SplitTopLevel(cell))
        {
            string item = element.Trim();
            if (item.Length == 0)
                throw new FormatException($"the list '{cell}' has an empty element; separate elements with single commas");
            yield return item;
        }
    }

    // Commas inside parentheses belong to the element: "(car1, 5), (car2, 3)" is two elements.
    private static List<string> SplitTopLevel(string cell)
    {
        var elements = new List<string>();
        // depth counts the parentheses now open; start is where the current element begins.
        int depth = 0, start = 0;
        for (int i = 0; i < cell.Length; i++)
        {
            switch (cell[i])
            {
                case '(':
                    depth++;
                    break;
                case ')':
                    // Checked at each closing parenthesis because a final count would miss ")(",
                    // which ends at zero.
                    if (--depth < 0)
                        throw new FormatException($"the list '{cell}' closes a parenthesis it never opened");
                    break;
                // In "(car1, 5), (car2, 3)" the comma at index 5 has depth 1 and is passed over.
                // The one at index 9 has depth 0 and ends the first element.
                case ',' when depth == 0:
                    elements.Add(cell[start..i]);
                    start = i + 1;
                    break;
            }
        }
        if (depth != 0)
            throw new FormatException($"the list '{cell}' leaves a parenthesis open");
        // The last element has no comma after it. The result thus holds at least one element,
        // possibly empty.
        elements.Add(cell[start..]);
        return elements;
    }

    // Decimal text to fixed point exactly, rounding the last bit half away from zero.
    private static long FixedPointRaw(string cell, int fractionBits, long min, long max)
    {
        // Decimal holds written fractions such as 0.1 exactly, where a double would already be off
        // before scaling. Exponents and thousands separators are refused.
        if (!decimal.TryParse(cell, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal value))
            throw Expected("a decimal number like 1.25", cell);
        // A raw value of 0.5 rounds to 1 and -0.5 to -1, so a number and its negative stay mirror
        // images.
        decimal raw = Math.Round(value * (1L << fractionBits), MidpointRounding.AwayFromZero);
        // The limits apply to the rounded raw value. With 16 bits, 32768 scales to 2147483648 and
        // is refused, while 32767.99999 rounds to 2147483647 and fits. What passes is whole and
        // within long, so the cast below loses nothing.
        if (raw < min || raw > max)
            throw new FormatException($"'{cell}' is out of range for a fixed-point number");
        return (long)raw;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside conditional
    /// and ?? expressions.
    /// </summary>
    private static FormatException Expected(string what, string cell) =>
        new(cell.Length == 0 ? $"expected {what}, found an empty cell" : $"expected {what}, found '{cell}'");
}
