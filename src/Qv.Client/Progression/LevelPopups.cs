using System.Collections;
using System.Globalization;
using Qv.Client.App;
using Qv.Client.Content;
using Qv.Client.Localization;
using Qv.Client.UI;
using Qv.Engine.Rendering;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Engine.UI;
using Qv.Shared.Config;
using Qv.Shared.Model;

namespace Qv.Client.Progression;

/// <summary>The level the player has just reached, with what it unlocks and a way straight to the modes.</summary>
public sealed class LevelUpPopup : Component
{
    public UIText? levelText;
    public ParticleSystem? sparkles;
    public UIText? unlockedContentName;
    /// <summary>Mission stadiums, superstar stadium, king of the hill.</summary>
    public List<Sprite?> unlockedContentImages = [];
    public UIImage? unlockedContentImage;
    public Button? playButton;

    protected override void Start()
    {
        if (playButton is not null)
            playButton.Clicked += OnClickPlayButton;
    }

    protected override void OnEnable() => sparkles?.Play();

    public void SetLevelText(int level)
    {
        if (levelText is not null)
            levelText.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetUnlockedContentName(string localizationKey)
    {
        if (unlockedContentName is not null)
            unlockedContentName.Text = UIBuild.Text(localizationKey);
        if (unlockedContentImage is null)
            return;
        int index = ContentImageIndex(localizationKey);
        IReadOnlyList<Sprite?> images = unlockedContentImages.Count > 0 ? unlockedContentImages : DrawnContentImages;
        if (index >= 0 && index < images.Count && images[index] is { } sprite)
            unlockedContentImage.Sprite = sprite;
    }

    /// <summary>
    /// The pictures where the popup's template names none (its own is a plain disc): a flag for the mission
    /// stadiums, a star for the superstar stadium, a crown for king of the hill, in <see cref="ContentImageIndex"/> order.
    /// </summary>
    public static readonly IReadOnlyList<Sprite?> DrawnContentImages =
    [
        Sprite.Polygon([new(-20f, -30f), new(-13f, -30f), new(-13f, 2f), new(28f, 16f), new(-13f, 30f), new(-20f, 30f)], Color.Parse("#E53935"))
            with { OutlineWidth = 3f, Outline = UIBuild.Ink },
        Sprite.Polygon(StarPoints(30f, 13f), UIBuild.Gold) with { OutlineWidth = 3f, Outline = UIBuild.Ink },
        Sprite.Polygon([new(-30f, -20f), new(30f, -20f), new(34f, 20f), new(15f, 2f), new(0f, 26f), new(-15f, 2f), new(-34f, 20f)], Color.Parse("#FFC83D"))
            with { OutlineWidth = 3f, Outline = UIBuild.Ink },
    ];

    static System.Numerics.Vector2[] StarPoints(float outer, float inner)
    {
        var points = new System.Numerics.Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f, radius = i % 2 == 0 ? outer : inner;
            points[i] = new System.Numerics.Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
        return points;
    }

    /// <summary>Which of the three pictures a content key shows; -1 keeps the current one.</summary>
    public static int ContentImageIndex(string key) => key switch
    {
        "mission_stadiums" => 0,
        "superstar_stadium" => 1,
        "kot_mode" => 2,
        _ => -1,
    };

    public void OnClickPlayButton()
    {
        GetComponent<Popup>()?.Hide();
        // The popup also shows outside the lobby (a showcase, a scene without menus): there it only hides.
        if (MenuHandler.Instance is not null)
            AsyncMenuHandler.Instance?.OpenMenu(LogicMenuType.ModeSelection, null);
    }
}

/// <summary>The player's current level.</summary>
public sealed class LevelInfoPopup : Component
{
    public UIText? levelText;

    protected override void Start()
    {
        if (levelText is not null)
            levelText.Text = PlayerDataManager.PlayerLevel.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The arena that collecting a set of cars unlocks for free: the arena, up to five of the cars, and what to do.</summary>
public sealed class ZipstreakArenaUnlockInfoPopup : Component
{
    public const int CarSlots = 5;

    public UIText? info1;
    public UIText? info2;
    public UIImage? arenaThumbnail;
    public List<UIImage?> carThumbs = [];
    public UIText? subThemeTitle;

    public void SetArena(ContentInfoScriptable arena) => SetArena(arena, arena.GetRequiredItems());

    /// <summary>Fills the popup for <paramref name="arena"/> and the cars that unlock it.</summary>
    public void SetArena(ContentInfoScriptable arena, IReadOnlyList<ContentInfoScriptable> required)
    {
        ArgumentNullException.ThrowIfNull(arena);
        ArgumentNullException.ThrowIfNull(required);
        if (arenaThumbnail is not null)
            arenaThumbnail.Sprite = arena.Thumb;
        for (int i = 0; i < CarSlots && i < carThumbs.Count; i++)
        {
            if (carThumbs[i] is not { } slot)
                continue;
            Sprite? thumb = i < required.Count ? required[i].Thumb : null;
            if (thumb is not null)
                slot.Sprite = thumb;
            slot.Object.SetActive(thumb is not null);
        }
        LocalizationManager? texts = LocalizationManager.Instance;
        if (info1 is not null)
            info1.Text = Format(texts, "collect_all_x_cars", required.Count.ToString(CultureInfo.InvariantCulture));
        if (info2 is not null)
            info2.Text = Format(texts, "unlock_the_x_arena_for_free", arena.LocalizedName ?? arena.LocalizationKey);
        if (subThemeTitle is not null)
            subThemeTitle.Text = UIBuild.Text(arena.SubThemeLocalizationKey);
    }

    static string Format(LocalizationManager? texts, string key, string value) =>
        texts?.GetFormattedString(key, value, false) ?? string.Format(CultureInfo.InvariantCulture, key, value);
}

/// <summary>Opens the arena unlock popup for an arena the player has not unlocked yet.</summary>
public sealed class ZuzCarCollectionNemesisArenaInfoButton : Component
{
    public ContentInfoScriptable? arena;

    protected override void OnEnable()
    {
        if (arena is { IsOwned: true })
            Object.SetActive(false);
    }

    public void OpenInfoPopup()
    {
        if (arena is null || MenuHandler.Instance is not { } menus)
            return;
        if (menus.GetPopup(Popups.vavaviZaVevivozevInfo3) is not { } popup)
            return;
        popup.Init("", "", "", "", "", null, default, popup.Hide, null, -1f);
        popup.GetComponent<ZipstreakArenaUnlockInfoPopup>()?.SetArena(arena);
        menus.ShowPopup(popup, false, false);
    }
}

/// <summary>Counts down to the end, or the announced start, of the current zave vodeze event, once a second.</summary>
public sealed class ZuzNextRewardPopup : Component
{
    public const string Unavailable = "--";

    public UIText? timer;
    Routine? _routine;

    protected override void OnEnable() => _routine = StartRoutine(UpdateTimerText());

    protected override void OnDisable()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    public IEnumerator UpdateTimerText()
    {
        while (true)
        {
            if (!UserStateManager.TryGetPlayer(out PlayerModel? player) || !player.Events.TryGetCurrentZaveVodezeEvent(player, out LogicZaveVodezeEventInfo? rift))
            {
                VisualizeTimerUnavailable();
                yield break;
            }
            SetText(TimerText(player, rift));
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>"ends_in" while the event runs, "starts_in" while it is announced, else "--".</summary>
    public static string TimerText(PlayerModel player, LogicZaveVodezeEventInfo rift)
    {
        if (rift.IsEventActive(player))
            return UIBuild.Text("ends_in") + ": " + EventTimerTexts.Short(player.CurrentTime, rift.EndDate);
        if (rift.CanEventBeHyped(player))
            return UIBuild.Text("starts_in") + ": " + EventTimerTexts.Short(player.CurrentTime, rift.StartDate);
        return Unavailable;
    }

    public void VisualizeTimerUnavailable() => SetText(Unavailable);

    void SetText(string text)
    {
        if (timer is not null)
            timer.Text = text;
    }
}
