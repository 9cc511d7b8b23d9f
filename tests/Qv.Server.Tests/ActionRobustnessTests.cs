/*
 * Finds the concrete player actions by reflection and runs each in four rounds, every round on a
 * new player: once with the constructor's defaults and three times with fields overwritten by
 * SetOdd, which takes its values from Odd. A round encodes the model, executes the action dry and
 * then committed, and encodes again to measure growth. Exceptions, broken encodings and excess
 * growth are gathered as text and asserted once at the end, so a single run reports all of them.
 */
using System.Collections;
using System.Reflection;
using Qv.Shared.Actions;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Model;
using Qv.Shared.Serialization;
using Qv.Shared.Values;

namespace Qv.Server.Tests;

/// <summary>
/// Every action type the shared rules know, run against a fresh player on the shipped configuration
/// with its default arguments and with odd ones (huge texts and ids, extreme numbers, unknown enum
/// values): a rule failure is a result code, never an exception, and no text a client sends makes
/// the stored model grow beyond what a name may add.
/// </summary>
public sealed class ActionRobustnessTests
{
    /// <summary>
    /// Read on first use and then shared, so the archive is imported once rather than for each new
    /// player.
    /// </summary>
    static readonly Lazy<SharedGameConfig> Config = new(() =>
        SharedGameConfigImporter.Import(ConfigArchive.FromBytes(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "SharedGameConfig.zqa")))));

    // Texts: huge in Chinese, huge in ASCII, empty; ids: long but within what an id may be, unknown, odd.
    static readonly string[] Texts = [new('界', 100_000), new('X', 100_000), ""];
    /// <summary>
    /// Indexed by variant like Texts, so both arrays need an entry for each of 0, 1 and 2.
    /// </summary>
    static readonly string[] Ids = [new('x', 1000), "does_not_exist", "?"];

    // What one action may add to the stored model: several names' worth.
    const int MaxGrowthBytes = 8 * ClientInputLimits.MaxNameLength * 4;

    static PlayerModel NewPlayer()
    {
        GlobalOptions.Install();
        var player = new PlayerModel();
        // Start time, player id and seed are constants, so every round begins from the same
        // inputs.
        MetaTime start = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
        player.InitializeNewPlayer(start, Config.Value, EntityId.FromRaw(0x0400000000000042UL), "玩家", 0x5EED);
        player.OnInitialLogin();
        player.OnSessionStarted(start);
        return player;
    }

    static int EncodedSize(PlayerModel player) =>
        MetaSerialization.SerializeObject<IPlayerModelBase>(player, MetaSerializationFlags.Persisted, player.LogicVersion).Length;

    /// <summary>
    /// Only types with a public parameterless constructor are kept, since the test creates them
    /// without arguments. The ordinal sort gives the failure list a stable order, which reflection
    /// does not promise.
    /// </summary>
    static IEnumerable<Type> ActionTypes() => typeof(PlayerActionBase).Assembly.GetTypes()
        .Where(t => typeof(PlayerActionBase).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal);

    // An odd value of a member's type, for the variants: 0 huge texts, 1 the most negative numbers, 2 the largest and empty texts.
    static object? Odd(Type type, int variant)
    {
        // A nullable member gets the odd value of its underlying type; null itself is not tried
        // for it.
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
            return Odd(nullable, variant);
        if (type == typeof(string))
            return Texts[variant];
        // Variant 0 gives -1, variant 1 the minimum and variant 2 the maximum; long follows the
        // same pattern.
        if (type == typeof(int))
            return variant == 1 ? int.MinValue : variant == 2 ? int.MaxValue : -1;
        if (type == typeof(long))
            return variant == 1 ? long.MinValue : variant == 2 ? long.MaxValue : -1L;
        if (type == typeof(uint))
            return uint.MaxValue;
        if (type == typeof(ulong))
            return ulong.MaxValue;
        if (type == typeof(bool))
            return variant != 1;
        if (type == typeof(F64))
            return variant == 1 ? F64.FromRaw(long.MinValue) : F64.FromRaw(long.MaxValue);
        // A quarter of the long range: adding two such times still fits in a long, while the time
        // itself is far outside normal play.
        if (type == typeof(MetaTime))
            return variant == 1 ? MetaTime.FromMillisecondsSinceEpoch(long.MinValue / 4) : MetaTime.FromMillisecondsSinceEpoch(long.MaxValue / 4);
        // Enum.ToObject does not check that a number is defined, so this yields values no switch
        // in an action names.
        if (type.IsEnum)
            return Enum.ToObject(type, variant == 1 ? -7 : 9999);
        // FlattenHierarchy also finds a FromString inherited from a base class; the return type
        // check then makes sure the result can be stored in a member of this type.
        if (type.GetMethod("FromString", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy, [typeof(string)]) is { } fromString
            && type.IsAssignableFrom(fromString.ReturnType))
            return fromString.Invoke(null, [Ids[variant]]);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Three odd items, then a null when the items are reference types. A string list in
            // variant 2 becomes three empty texts and a null.
            var list = (IList)Activator.CreateInstance(type)!;
            Type item = type.GetGenericArguments()[0];
            for (int i = 0; i < 3; i++)
                list.Add(Odd(item, variant) is { } value ? value : null);
            if (!item.IsValueType)
                list.Add(null);
            return list;
        }
        // No odd value is known for this type; SetOdd then leaves the field at its default.
        return null;
    }

    static void SetOdd(PlayerActionBase action, int variant)
    {
        foreach (FieldInfo field in action.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // The action's Id is kept, and readonly fields stay as the constructor set them.
            if (field.Name == nameof(PlayerActionBase.Id) || field.IsInitOnly)
                continue;
            if (Odd(field.FieldType, variant) is { } value)
                field.SetValue(action, value);
        }
    }

    [Fact]
    public void Every_action_type_with_default_and_odd_arguments_returns_a_result_code_and_keeps_the_model_small()
    {
        var failures = new List<string>();
        int types = 0;
        foreach (Type type in ActionTypes())
        {
            types++;
            // Variant -1 stands for the untouched defaults; 0 to 2 are the odd ones.
            for (int variant = -1; variant <= 2; variant++)
            {
                PlayerModel player = NewPlayer();
                int before = EncodedSize(player);
                var action = (PlayerActionBase)Activator.CreateInstance(type)!;
                if (variant >= 0)
                    SetOdd(action, variant);
                string which = variant < 0 ? "defaults" : $"odd {variant}";
                // The filter lets xUnit's own exceptions through, so a null result fails the test
                // at once, while an exception thrown by an action is noted and the next round goes
                // on.
                try
                {
                    MetaActionResult dry = action.Execute(player, commit: false);
                    MetaActionResult committed = action.Execute(player, commit: true);
                    Assert.NotNull(dry);
                    Assert.NotNull(committed);
                }
                catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                {
                    failures.Add($"{type.Name} ({which}): {e.GetType().Name}: {e.Message}");
                    continue;
                }
                int after;
                // An action may return normally yet leave a model that cannot be stored, so
                // encoding has its own catch and message.
                try
                {
                    after = EncodedSize(player);
                }
                catch (Exception e)
                {
                    failures.Add($"{type.Name} ({which}): the model no longer encodes: {e.Message}");
                    continue;
                }
                if (after - before > MaxGrowthBytes)
                    failures.Add($"{type.Name} ({which}): the model grew by {after - before} bytes");
            }
        }
        // Guards against a filter that matches few or no types, with which the loop would pass
        // without testing much.
        Assert.True(types > 150, $"only {types} action types found");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
