/*
 * Builds and looks up the per-mode look of the leaderboard screens. CreateDefaults passes three
 * colours, four localization keys and a character per mode to Skin, which derives the sprites from
 * those colours, so the two modes share one layout and differ in palette, text and character. Find
 * then picks a record out of a given list by its mode. Records are init-only, so a variant is made
 * with a "with" copy, not by assignment.
 */
using Qv.Client.UI.Characters;
using Qv.Engine.Rendering;
using Qv.Shared.Config;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Social.Leaderboards;

/// <summary>
/// One game mode's skin of the leaderboard screens: the menu, its tag bar and add-tag dialog, and the
/// reward road all take their sprites and captions from the record of their mode.
/// </summary>
public sealed record LeaderboardMenuConfig
{
    /// <summary>
    /// The lookup key for Find. Two records with the same mode can share a list, but only the
    /// earlier one is ever returned.
    /// </summary>
    public required LogicGameMode gameMode { get; init; }
    public required Sprite leaderboardButtonSelectedSpriteUp { get; init; }
    public required Sprite leaderboardButtonSelectedSpriteDown { get; init; }
    public required Sprite buttonBgSpriteBig { get; init; }
    public required Sprite ownEntryBg { get; init; }
    public required Sprite bgSprite { get; init; }
    public required Sprite titleSprite { get; init; }
    public required Sprite iconSprite { get; init; }
    /// <summary>
    /// Keys ending in the same number belong together: for the battle arena, button 1 and title 1
    /// both name the best team, and button 2 and title 2 the trophies.
    /// </summary>
    public required string button1LocalizationKey { get; init; }
    public required string button2LocalizationKey { get; init; }
    public required string title1LocalizationKey { get; init; }
    public required string title2LocalizationKey { get; init; }
    public required CharacterType character { get; init; }

    /// <summary>The skins the leaderboard layout holds: the battle arena's teal and gold, zave vodeze's crimson.</summary>
    public static LeaderboardMenuConfig[] CreateDefaults() =>
    [
        Skin(LogicGameMode.BattleArena, Color.Parse("#0F2A33"), Color.Parse("#26A69A"), Color.Parse("#FFD54F"),
            "leaderboard_tab_best_team", "leaderboard_tab_trophies", "leaderboard_title_best_team", "leaderboard_title_trophies", CharacterType.HappyDriver),
        Skin(LogicGameMode.ZaveVodeze, Color.Parse("#2A0F1C"), Color.Parse("#E53950"), Color.Parse("#FF8A65"),
            "leaderboard_tab_high_score", "leaderboard_tab_total_score", "leaderboard_title_high_score", "leaderboard_title_total_score", CharacterType.DashingLady),
    ];

    /// <summary>
    /// The colours share one type and so do the four keys, so swapped arguments still compile; keep
    /// the order background, accent, highlight, then both buttons before both titles.
    /// </summary>
    static LeaderboardMenuConfig Skin(LogicGameMode mode, Color background, Color accent, Color highlight,
        string button1, string button2, string title1, string title2, CharacterType character) => new()
    {
        gameMode = mode,
        leaderboardButtonSelectedSpriteUp = Pill(highlight, accent, Ink),
        leaderboardButtonSelectedSpriteDown = Pill(highlight, accent, Color.White),
        buttonBgSpriteBig = Pill(accent.WithAlpha(0.9f), background, highlight),
        ownEntryBg = Panel(accent.WithAlpha(0.35f), 18f, highlight, 3f),
        bgSprite = Sprite.Rectangle(1f, 1f, background) with { GradientEnd = Color.Parse("#101827") },
        titleSprite = Panel(Ink.WithAlpha(0.92f), 24f, highlight),
        iconSprite = Sprite.Rectangle(1f, 1f, highlight, 8f) with { GradientEnd = accent, OutlineWidth = 3f, Outline = Ink },
        button1LocalizationKey = button1,
        button2LocalizationKey = button2,
        title1LocalizationKey = title1,
        title2LocalizationKey = title2,
        character = character,
    };

    /// <summary>The first record of <paramref name="gameMode"/>; a layout without one cannot show that mode.</summary>
    public static LeaderboardMenuConfig Find(IReadOnlyList<LeaderboardMenuConfig> configs, LogicGameMode gameMode)
    {
        ArgumentNullException.ThrowIfNull(configs);
        // An empty list skips the loop and ends in the same exception as a missing mode.
        foreach (LeaderboardMenuConfig config in configs)
        {
            if (config.gameMode == gameMode)
                return config;
        }
        throw new NotSupportedException("Invalid game mode");
    }
}
