using System.Numerics;
using System.Text.Json.Serialization;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Client.App;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Content;

// Fields marked JsonInclude are filled by the content reader from the authored record.
#pragma warning disable CS0649

/// <summary>
/// The record of one car: the templates of its two sides, what the computer driver should know
/// about it, and where it is replaced by region.
/// </summary>
public sealed class CarContentInfoScriptable : ContentInfoScriptable
{
    [JsonInclude, JsonPropertyName("restrictions")]
    internal RestrictedCarEntry[] _restrictions = Array.Empty<RestrictedCarEntry>();

    [JsonInclude, JsonPropertyName("redThumb")]
    internal Sprite? _redThumb;

    [JsonInclude, JsonPropertyName("thumbHelmetCoordinates")]
    internal float[] _thumbHelmetCoordinates = { 0, 0 };

    [JsonInclude, JsonPropertyName("difficultyLevel")]
    internal int _difficultyLevel = 4;

    [JsonInclude, JsonPropertyName("tags")]
    internal List<AiCarTag> _tags = new();

    [JsonInclude, JsonPropertyName("traits")]
    internal List<CarTraits> _traits = new();

    [JsonInclude, JsonPropertyName("sizeByAI")]
    internal int _sizeByAI = 1;

    /// <summary>Resource path of the blue-side (first player) template.</summary>
    [JsonInclude, JsonPropertyName("blueCarPrefabPath")]
    public string blueCarPrefabPathInResources = "";

    /// <summary>Resource path of the red-side (second player) template.</summary>
    [JsonInclude, JsonPropertyName("redCarPrefabPath")]
    public string redCarPrefabPathInResources = "";

    ObjectTemplate? _redPrefab;

    /// <summary>The configuration id, "car" followed by the content id.</summary>
    public LogicCarId BackendCompliantId => LegacyIdToBackendCompliantId(ID);

    public static LogicCarId LegacyIdToBackendCompliantId(int legacyId) => LogicCarId.FromContentNumber(legacyId);

    /// <summary>
    /// The name key from the configuration's row of this item. Before a player model (and with it a
    /// configuration) exists, the record's own key stands in, so names show from the first frame.
    /// </summary>
    public override string LocalizationKey => CurrentConfig is { } config
        ? config.CarData[BackendCompliantId].Name ?? ""
        : StoredLocalizationKey;

    public override bool IsOwned => UserStateManager.TryGetPlayer(out var player) && player.Inventory.IsCarUnlocked(BackendCompliantId);

    public CarContentInfoScriptable()
        : base(ItemType.Car)
    {
    }

    /// <summary>The red-side template as loaded so far; may be empty.</summary>
    public ObjectTemplate? RedPrefab => _redPrefab;

    /// <summary>The blue-side (first player) template, loaded once from the resources.</summary>
    public ObjectTemplate? GetBluePrefab(AssetStore assets) => ContentTemplates.Load(assets, blueCarPrefabPathInResources, ref _prefab);

    /// <summary>The red-side (second player) template, loaded once from the resources.</summary>
    public ObjectTemplate? GetRedPrefab(AssetStore assets) => ContentTemplates.Load(assets, redCarPrefabPathInResources, ref _redPrefab);

    public RestrictedCarEntry[] RegionRestrictions => _restrictions;

    /// <summary>The second player's (red side's) picture: the red template drawn facing left.</summary>
    public Sprite? ThumbRed => Drawn(red: true)?.Picture ?? _redThumb;

    // The pictures drawn from the templates, each made once; the authored shapes give their size and
    // stand in where a template cannot be read.
    CarThumbnails.Drawn? _drawnBlue;
    CarThumbnails.Drawn? _drawnRed;
    bool _blueDrawTried;
    bool _redDrawTried;

    protected override Sprite? DrawnThumb(Sprite? authored) => Drawn(red: false)?.Picture ?? authored;

    CarThumbnails.Drawn? Drawn(bool red)
    {
        Sprite? authored = red ? _redThumb : AuthoredThumb;
        if (authored == null || (red ? _redDrawTried : _blueDrawTried))
            return red ? _drawnRed : _drawnBlue;
        if (ResourceManagerMono.Instance is not { IsDestroyed: false } registry || registry.World.GetSystem<AssetStore>() is not { } assets)
            return null;
        string path = red ? redCarPrefabPathInResources : blueCarPrefabPathInResources;
        CarThumbnails.Drawn? drawn = null;
        // A record without a template file keeps its authored picture, quietly.
        if (ContentTemplates.FileExists(assets, path)
            && (red ? GetRedPrefab(assets) : GetBluePrefab(assets)) is { } template)
            drawn = CarThumbnails.Draw(template, authored.Size, facingLeft: red, "car " + ID + (red ? " red" : " blue") + " thumbnail");
        if (red)
        {
            _redDrawTried = true;
            _drawnRed = drawn;
        }
        else
        {
            _blueDrawTried = true;
            _drawnBlue = drawn;
        }
        return drawn;
    }

    /// <summary>How hard the car is as a computer opponent; 0 is the gentlest.</summary>
    public int DifficultyLevel => _difficultyLevel;

    public List<AiCarTag> GetTags() => _tags;

    public List<CarTraits> GetTraits() => _traits;

    /// <summary>Size class for the computer driver.</summary>
    public int GetSize() => _sizeByAI;

    /// <summary>
    /// The helmet anchor relative to the thumbnail's horizontal middle and its bottom, for a
    /// thumbnail of <paramref name="thumbSize"/> pixels. The 5.5 pixels lift the helmet onto the seat.
    /// </summary>
    public Vector2 ThumbHelmetCoordinates(Vector2 thumbSize, bool flipped)
    {
        if (DrawnHead(thumbSize, flipped) is { } head)
            return head + new Vector2(0f, thumbSize.Y * 0.5f);
        float x = _thumbHelmetCoordinates[0] - thumbSize.X * 0.5f;
        return new Vector2(flipped ? -x : x, thumbSize.Y - _thumbHelmetCoordinates[1] + 5.5f);
    }

    /// <summary>The helmet anchor on the record's own thumbnail, which must be set.</summary>
    public Vector2 ThumbHelmetCoordinates(bool flipped) => ThumbHelmetCoordinates(ThumbSize, flipped);

    /// <summary>As <see cref="ThumbHelmetCoordinatesFromMiddle(Vector2, bool)"/> on the record's own thumbnail.</summary>
    public Vector2 ThumbHelmetCoordinatesFromMiddle(bool flipped) => ThumbHelmetCoordinatesFromMiddle(ThumbSize, flipped);

    Vector2 ThumbSize => Thumb?.Size ?? throw new InvalidOperationException("#CarContentInfoScriptable - car " + ID + " has no thumbnail");

    /// <summary>The larger side of a driver's helmet seated on a car's thumbnail, in the thumbnail's own units.</summary>
    public const float ThumbHelmetSide = 28f;

    /// <summary>
    /// The size a helmet picture takes seated on a car's thumbnail, in the thumbnail's units: the helmet
    /// pictures are drawn at an icon's size, far larger than the thumbnail's driver.
    /// </summary>
    public static Vector2 ThumbHelmetSize(Sprite helmet)
    {
        ArgumentNullException.ThrowIfNull(helmet);
        float side = MathF.Max(helmet.Size.X, helmet.Size.Y);
        return side > 0f ? helmet.Size * (ThumbHelmetSide / side) : new Vector2(ThumbHelmetSide, ThumbHelmetSide);
    }

    /// <summary>As <see cref="ThumbHelmetCoordinates(Vector2, bool)"/>, measured from the thumbnail's middle.</summary>
    public Vector2 ThumbHelmetCoordinatesFromMiddle(Vector2 thumbSize, bool flipped)
    {
        if (DrawnHead(thumbSize, flipped) is { } head)
            return head;
        float x = _thumbHelmetCoordinates[0] - thumbSize.X * 0.5f;
        return new Vector2(flipped ? -x : x, thumbSize.Y * 0.5f - _thumbHelmetCoordinates[1] + 5.5f);
    }

    /// <summary>
    /// The middle of a helmet picture of <paramref name="helmetSize"/> seated on the driver, from the thumbnail's
    /// middle: above the head's anchor with its bottom on the neck, where the match's face meets the torso. The
    /// picture is a shell without a face, so centred on the head it would float above the torso. Without a drawn
    /// neck, the head's anchor.
    /// </summary>
    public Vector2 ThumbHelmetSeatFromMiddle(Vector2 thumbSize, bool flipped, Vector2 helmetSize)
    {
        Vector2 head = ThumbHelmetCoordinatesFromMiddle(thumbSize, flipped);
        CarThumbnails.Drawn? drawn = flipped ? Drawn(red: true) ?? MirroredBlue() : Drawn(red: false);
        if (drawn is not { NeckFromMiddle: { } neck } picture || picture.Picture.Size.X <= 0f || picture.Picture.Size.Y <= 0f)
            return head;
        return new Vector2(head.X, neck.Y * (thumbSize.Y / picture.Picture.Size.Y) + helmetSize.Y * 0.5f);
    }

    /// <summary>As <see cref="ThumbHelmetSeatFromMiddle(Vector2, bool, Vector2)"/> on the record's own thumbnail.</summary>
    public Vector2 ThumbHelmetSeatFromMiddle(bool flipped, Vector2 helmetSize) => ThumbHelmetSeatFromMiddle(ThumbSize, flipped, helmetSize);

    /// <summary>
    /// The size of <paramref name="helmet"/>'s picture seated on the driver of the thumbnail shown at
    /// <paramref name="shownSize"/> (its proportions kept), and its middle measured from the thumbnail's middle: the
    /// seated size scales with the picture. Without a helmet picture, the seated square.
    /// </summary>
    public (Vector2 Middle, Vector2 Size) ThumbHelmetSeat(Vector2 shownSize, bool flipped, Sprite? helmet)
    {
        float scale = Thumb is { Size.X: > 0f } thumb ? shownSize.X / thumb.Size.X : 1f;
        Vector2 size = (helmet != null ? ThumbHelmetSize(helmet) : new Vector2(ThumbHelmetSide, ThumbHelmetSide)) * scale;
        return (ThumbHelmetSeatFromMiddle(shownSize, flipped, size), size);
    }

    // On a drawn picture the helmet sits on the template's own head, scaled to the size shown; the
    // mirrored (red) anchor is the red picture's own.
    Vector2? DrawnHead(Vector2 thumbSize, bool flipped)
    {
        CarThumbnails.Drawn? drawn = flipped ? Drawn(red: true) ?? MirroredBlue() : Drawn(red: false);
        if (drawn is not { } picture || picture.Picture.Size.X <= 0f || picture.Picture.Size.Y <= 0f)
            return null;
        return picture.HeadFromMiddle * (thumbSize / picture.Picture.Size);
    }

    CarThumbnails.Drawn? MirroredBlue() =>
        Drawn(red: false) is { } blue
            ? blue with { HeadFromMiddle = blue.HeadFromMiddle with { X = -blue.HeadFromMiddle.X }, NeckFromMiddle = blue.NeckFromMiddle is { } n ? n with { X = -n.X } : null }
            : null;

    /// <summary>Always 1: upgrades are paid in parts and currencies, not counted here.</summary>
    public int UpgradeCost => 1;

    static PlayerModel Player => UserStateManager.RequirePlayer();

    LogicCar? OwnedCar(PlayerModel player) =>
        player.Inventory.IsCarUnlocked(BackendCompliantId) ? player.Inventory.GetCar(player.GameConfig, BackendCompliantId) : null;

    /// <summary>The car's upgrade level: the owned car's level, 1 for a car the player does not own.</summary>
    public int UpgradeLevel => UpgradeLevelFunction();

    public int UpgradeLevelFunction() => OwnedCar(Player)?.Level ?? 1;

    public float Damage => DamageForUpgradeLevel(UpgradeLevel);

    public float FullHealth => FullHealthForLevel(UpgradeLevel);

    public float DamageForUpgradeLevel(int upgradeLevel) => Player.GameConfig.GetCarStats(BackendCompliantId, upgradeLevel).Attack;

    public float FullHealthForLevel(int level) => Player.GameConfig.GetCarStats(BackendCompliantId, level).Health;

    /// <summary>The trophy handicap on damage: 1 for tutorial cars and trophy counts without a handicap row.</summary>
    public float DamageHandicapMultiplier() => HandicapRow()?.DamageHandicap.ToFloat() ?? 1f;

    /// <summary>The trophy handicap on health: 1 for tutorial cars and trophy counts without a handicap row.</summary>
    public float HealthHandicapMultiplier() => HandicapRow()?.HealthHandicap.ToFloat() ?? 1f;

    public float DamageForUpgradeLevelWithHandicap(int upgradeLevel) => WithHandicap(DamageForUpgradeLevel(upgradeLevel), DamageHandicapMultiplier());

    public float FullHealthForLevelWithHandicap(int level) => WithHandicap(FullHealthForLevel(level), HealthHandicapMultiplier());

    public int TrophyCount => OwnedCar(Player)?.NumTrophies ?? 0;

    public int TrophyRank => OwnedCar(Player)?.TrophyRank ?? 0;

    public int TrophiesForNextRank
    {
        get
        {
            PlayerModel player = Player;
            return OwnedCar(player) is { } car && car.TryGetTrophiesForNextRank(player, out int trophies) ? trophies : 0;
        }
    }

    public int MaxTrophiesForLevel(int level)
    {
        PlayerModel player = Player;
        return OwnedCar(player)?.GetMaxTrophies(player, level) ?? 0;
    }

    LogicCarHandicapInfo? HandicapRow()
    {
        PlayerModel player = Player;
        if (player.GameConfig.CarData[BackendCompliantId].RewardSource == LogicRewardSource.Tutorial)
            return null;
        int trophies = player.GameModes.GetBattleDeckTrophies(player, LogicGameMode.BattleArena);
        return player.GameConfig.TryGetCarHandicapInfo(trophies, out LogicCarHandicapInfo? row) ? row : null;
    }

    // Values stay multiples of 5; halves go to the even neighbour (12.5 gives 12, 13.5 gives 14).
    static float WithHandicap(float value, float factor) =>
        MathF.Round(value * factor / 5f, MidpointRounding.ToEven) * 5f;
}
