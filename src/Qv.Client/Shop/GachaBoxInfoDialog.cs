using System.Globalization;
using System.Numerics;
using Qv.Client.App;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;
using Qv.Shared.Serialization;

namespace Qv.Client.Shop;

/// <summary>
/// What a box of random content holds: its description with the part amounts and the chance of a
/// new car, and three lists of chances (item kinds, car rarities of this box, helmet and arena rarities).
/// </summary>
public sealed class GachaBoxInfoDialog : QVDialog
{
    public UIText? _infoTitle;
    public UIText? _shortDescription;
    public UIText? _longDescription;
    public SceneObject? _itemChanceList;
    public SceneObject? _carRarityChanceList;
    public SceneObject? _helmetArenaRarityChanceList;

    readonly Dictionary<SceneObject, List<SceneObject>> _rows = new();

    public string TitleText => _infoTitle?.Text ?? "";
    public string ShortDescriptionText => _shortDescription?.Text ?? "";
    public string LongDescriptionText => _longDescription?.Text ?? "";

    /// <summary>The (name, chance) rows of a list, top to bottom.</summary>
    public IReadOnlyList<(string Name, string Chance)> RowsOf(SceneObject? list)
    {
        if (list is null || !_rows.TryGetValue(list, out List<SceneObject>? rows))
            return [];
        return rows.Select(r => (Text(r, 0), Text(r, 1))).ToList();

        static string Text(SceneObject row, int index) => row.Transform.GetChild(index).Object.GetComponent<UIText>()?.Text ?? "";
    }

    public void Setup(LogicGachaBoxInfo box)
    {
        ArgumentNullException.ThrowIfNull(box);
        // The box's description and chances come from the configuration; without a player the new-car chance counts no cars.
        UserStateManager.TryGetPlayer(out PlayerModel? player);
        SharedGameConfig? config = player?.GameConfig ?? SharedGameConfig.Current;
        if (config is null)
            return;
        LogicGachaBoxTypeInfo? type = config.GachaBoxTypes.TryGetValue(box.BoxType, out LogicGachaBoxTypeInfo? found) ? found : null;
        string name = UIBuild.Text(box.Name ?? "");
        Log.Info("Setting up box: " + name + ", desc: " + box.Description);
        UIBuild.SetText(_shortDescription, ShortDescription(box, config));

        (int min, int max) = PartAmountRange(config, box.BoxType);
        int collectable = player is null ? 0 : CollectableCarCount(player, config);
        double? chance = NewCarChance(config, box.BoxType, collectable);
        string chanceText = chance is { } c ? Percent(c) : "--";
        UIBuild.SetText(_longDescription, Format(UIBuild.Text(box.LongDescription ?? ""),
            UIBuild.Text(Number(type?.CarCount ?? 0)), UIBuild.Text(Number(min)), UIBuild.Text(Number(max)), UIBuild.Text(chanceText)));
        UIBuild.SetText(_infoTitle, UIBuild.Text("item_info").Replace("{0}", name, StringComparison.Ordinal));
        RefreshLists(box);
    }

    /// <summary>The box's line under its title: its name and what it is worth in normal boxes.</summary>
    public static string ShortDescription(LogicGachaBoxInfo box, SharedGameConfig? config)
    {
        ArgumentNullException.ThrowIfNull(box);
        LogicGachaBoxTypeInfo? type = config != null && config.GachaBoxTypes.TryGetValue(box.BoxType, out LogicGachaBoxTypeInfo? found) ? found : null;
        return Format(UIBuild.Text(box.Description ?? ""), UIBuild.Text(box.Name ?? ""), Number(type?.NormalBoxMultiplier ?? 1));
    }

    /// <summary>The lowest and highest part amount of the box type over the part rarities that can come; (int.MaxValue, 0) without any.</summary>
    public static (int Min, int Max) PartAmountRange(SharedGameConfig config, LogicGachaBoxType boxType)
    {
        int min = int.MaxValue, max = 0;
        foreach (LogicGachaPartRarityChances row in config.GachaPartRarityChances.Values)
        {
            if (!(row.Chance > 0)
                || !config.GachaPartAmounts.TryGetValue(new TupleKey<LogicGachaBoxType, LogicRarity>(boxType, row.Rarity), out LogicGachaPartAmount? amount) || amount is null)
                continue;
            min = Math.Min(min, amount.LowerLimit);
            max = Math.Max(max, amount.UpperLimit);
        }
        return (min, max);
    }

    /// <summary>The player's cars that are owned or started and can still take parts.</summary>
    public static int CollectableCarCount(PlayerModel player, SharedGameConfig config)
    {
        int count = 0;
        foreach (LogicCar? car in player.Inventory.UnlockedCars.Values)
        {
            if (car is not null && (car.Level > 0 || car.NumParts > 0) && car.PartsUntilMax(config) > 0)
                count++;
        }
        return count;
    }

    /// <summary>The chance of the last new-car row of the box type that the collectable count reaches; null when none does.</summary>
    public static double? NewCarChance(SharedGameConfig config, LogicGachaBoxType boxType, int collectable)
    {
        double? chance = null;
        foreach (LogicGachaNewCarChance row in config.GachaNewCarChances.Values)
        {
            if (row.BoxType == boxType && row.CollectableCarMinCount <= collectable)
                chance = row.Chance;
        }
        return chance;
    }

    static string Percent(double chance) => RarityChanceItem.FormatChance(chance);

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    // A text without its placeholders is shown as it stands rather than failing the dialog.
    static string Format(string text, params object[] values)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, values);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    public void RefreshLists(LogicGachaBoxInfo box)
    {
        SharedGameConfig? config = UserStateManager.TryGetPlayer(out PlayerModel? player) ? player.GameConfig : SharedGameConfig.Current;
        if (config is null)
            return;
        Clear(_itemChanceList);
        foreach (LogicGachaBoxRewardTypeChance row in config.GachaBoxRewardTypeChances.Values)
        {
            // Like the helmet and arena column, the chance label reads its reward type's row itself when it starts.
            if (row.Chance > 0 && AddRow(_itemChanceList, LocalizationManager.Instance?.GetTranslatedRewardString(row.RewardType) ?? row.RewardType.ToString(), "") is { } chanceLabel)
                chanceLabel.Object.AddComponent<RewardRarityLabel>()._rewardType = row.RewardType;
        }
        Clear(_carRarityChanceList);
        foreach (Qv.Shared.Rules.RarityChance chance in box.RarityChances?.MaybeRef?.GetRarityChances() ?? [])
            AddRow(_carRarityChanceList, RarityName(chance.Rarity), Percent(chance.Chance));
        Clear(_helmetArenaRarityChanceList);
        foreach (LogicCarHelmetArenaRarityChance row in config.GachaBoxCarHelmetArenaRarityChances.Values)
        {
            // The chance label reads its rarity's row itself when it starts.
            if (row.Chance > 0 && AddRow(_helmetArenaRarityChanceList, RarityName(row.Rarity), "") is { } chanceLabel)
                chanceLabel.Object.AddComponent<RarityChanceLabel>()._rarity = row.Rarity;
        }
    }

    static string RarityName(LogicRarity rarity) => UIBuild.Text(rarity.ToString().ToLowerInvariant() + "_rarity");

    public void OnOKButtonOnClick() => QVDialogManager.Require().CloseCurrentDialog();

    void Clear(SceneObject? list)
    {
        if (list is null || !_rows.TryGetValue(list, out List<SceneObject>? rows))
            return;
        foreach (SceneObject row in rows)
            row.Destroy();
        rows.Clear();
    }

    // The row's chance label, or none without a list.
    UIText? AddRow(SceneObject? list, string name, string chance)
    {
        if (list is null)
            return null;
        if (!_rows.TryGetValue(list, out List<SceneObject>? rows))
            _rows[list] = rows = [];
        const float height = 30f;
        SceneObject row = UIBuild.Node(list, "Row", new Vector2(0.5f, 1f), new Vector2(300f, height), new Vector2(0f, -46f - rows.Count * height), new Vector2(0.5f, 1f));
        // Inset from the column's frame on both sides, so neither text runs against its border.
        UIText left = UIBuild.Label(row, "Name", "", 20f, UIBuild.Ink, new Vector2(170f, height), new Vector2(-51f, 0f));
        left.Alignment = TextAlignment.Left;
        UIText right = UIBuild.Label(row, "Chance", "", 20f, Color.Parse("#5E35B1"), new Vector2(90f, height), new Vector2(91f, 0f));
        right.Alignment = TextAlignment.Right;
        MultiText texts = row.AddComponent<MultiText>();
        texts._texts = [left, right];
        texts.Setup([name, chance]);
        rows.Add(row);
        return right;
    }

    protected override void OnCreate()
    {
        if (_infoTitle == null)
            Build();
    }

    // A header, the two descriptions, three columns of chances and an OK button.
    void Build()
    {
        SceneObject root = Object;
        (_infoTitle, _shortDescription) = Header(root);
        _longDescription = UIBuild.Label(root, "Long", "", 20f, Color.Parse("#37474F"), new Vector2(900f, 70f), new Vector2(0f, 125f));
        _longDescription.WordWrap = true;
        _itemChanceList = Column(root, "ItemChances", "gacha_info_items", -315f);
        _carRarityChanceList = Column(root, "CarRarityChances", "gacha_info_cars", 0f);
        _helmetArenaRarityChanceList = Column(root, "HelmetArenaRarityChances", "gacha_info_helmets_arenas", 315f);
        UIBuild.TextButton(root, "OK", "ok", new Vector2(0.5f, 0f), new Vector2(220f, 66f), new Vector2(0f, 52f),
            Color.Parse("#4CD964"), Color.Parse("#2E9E45"), Color.White, OnOKButtonOnClick);
    }

    /// <summary>The title and short description both box dialogs open with.</summary>
    internal static (UIText Title, UIText Short) Header(SceneObject root) =>
        (UIBuild.Label(root, "Title", "", 34f, UIBuild.Ink, new Vector2(900f, 54f), new Vector2(0f, 230f)),
         UIBuild.Label(root, "Short", "", 22f, UIBuild.Ink, new Vector2(900f, 36f), new Vector2(0f, 180f)));

    internal static SceneObject Column(SceneObject root, string name, string headerKey, float x)
    {
        SceneObject column = UIBuild.Node(root, name, new Vector2(0.5f, 0.5f), new Vector2(300f, 250f), new Vector2(x, -50f), new Vector2(0.5f, 0.5f));
        UIBuild.Image(column, UIBuild.Panel(Color.Parse("#EDE7F6"), 14f, Color.Parse("#B39DDB"), 2f), Color.White);
        SceneObject header = UIBuild.Node(column, "Header", new Vector2(0.5f, 1f), new Vector2(300f, 40f), default, new Vector2(0.5f, 1f));
        UIBuild.Label(header, "Text", UIBuild.Text(headerKey), 22f, Color.Parse("#4527A0"), new Vector2(290f, 40f));
        return column;
    }
}
