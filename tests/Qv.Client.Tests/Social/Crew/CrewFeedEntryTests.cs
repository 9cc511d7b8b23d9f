/*
 * Checks how a crew feed message becomes label text, icons and banners, how system lines are
 * worded, and how the chat link enciphers and escapes its parts. The constructor builds a headless
 * world with localization on, imports the config and creates one entry view; xUnit makes a new
 * instance per test case, so no view state carries over between cases. Tests build messages with
 * Message, pass them to the view or to LocalizationManager, and compare the result with Text
 * lookups, so expectations follow the shipped wording. The cipher and link tests need only static
 * helpers.
 */
using System.Security.Cryptography;
using Qv.Backend.Crew;
using Qv.Client.Composition;
using Qv.Client.Localization;
using Qv.Client.Social.Crew.Chat;
using Qv.Client.Social.Crew.Feed;
using Qv.Engine.Assets;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.Time;
using Qv.Shared.Config;
using Qv.Shared.Config.Archive;
using Qv.Shared.Crew;
using Qv.Shared.Values;
using static Qv.Client.UI.UIBuild;

namespace Qv.Client.Tests.Social.Crew;

/// <summary>One feed message's view, the feed's system lines and the chat link's cipher, in a headless world with the shipped texts.</summary>
[Collection(nameof(AloneTests))]
public sealed class CrewFeedEntryTests : IDisposable
{
    /// <summary>
    /// Both the messages' timestamps and the view read this fixed moment, so an age passed to
    /// Message comes out exact and no result depends on the real clock.
    /// </summary>
    static readonly MetaTime Now = MetaTime.FromMillisecondsSinceEpoch(1_800_000_000_000);
    readonly HeadlessHost _host = new();
    readonly CrewFeedMessageEntry _entry;
    readonly SharedGameConfig _config;

    public CrewFeedEntryTests()
    {
        // Assembly comes first because the asset store is then fetched from this world, and the
        // tests read LocalizationManager.Instance without a null check.
        GameAssembly.Assemble(_host.World, new GameOptions
        {
            Input = false, Render = false, Physics = false, Audio = false, Scenes = false, Managers = GameManagers.Localization,
        });
        GlobalOptions.Install();
        _config = SharedGameConfigImporter.Import(ConfigArchive.FromFile(Qv.Client.App.OnlineManager.DefaultShippedConfigPath));
        SharedGameConfig.Current = _config;
        CrewChatAssetsScriptable assets = CrewChatAssetsScriptable.Load(_host.World.GetSystem<AssetStore>()!);
        SceneObject root = _host.World.ActiveScene.CreateObject("Root");
        _entry = CrewFeedMessageEntry.Create(root, assets, null);
        // Replaces the view's clock before any message is shown; measured against another clock,
        // the ages below would not match.
        _entry.Now = () => Now;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Parameters follow a fixed order: the sender's name first, then what the type needs, such as
    /// a text, a sticker name or a level. The timestamp is counted back from Now.
    /// </summary>
    static BaseFeedMessage Message(FeedMessageType type, MetaDuration ago, params string[] parameters) => new()
    {
        PlayerWhoTriggeredMessage = EntityId.Create(Qv.Backend.Session.EntityKinds.Player, 7),
        MessageType = type,
        Parameters = parameters,
        Timestamp = Now - ago,
    };

    /// <summary>
    /// Units are cut down, not rounded: 3 h 50 min shows 3 hours and 2 days 23 h shows 2 days.
    /// Below a minute there is no count, so 59 s gives only the "just now" text.
    /// </summary>
    [Theory]
    [InlineData(0, "", "feed_just_now")]
    [InlineData(59, "", "feed_just_now")]
    [InlineData(61, "1", "minute_short")]
    [InlineData(3 * 3600 + 50 * 60, "3", "hour_short")]
    [InlineData(2 * 86400 + 23 * 3600, "2", "day_short")]
    public void The_time_since_a_message_shows_its_largest_whole_unit(long secondsAgo, string count, string unit)
    {
        _entry.UpdateCrewFeedMessageEntry(Message(FeedMessageType.ShoutMessage, MetaDuration.FromMilliseconds(secondsAgo * 1000), "阿飞", "你好"));
        Assert.Equal(count + Text(unit), _entry.TimeShown);
    }

    [Fact]
    public void A_view_that_showed_a_malformed_message_shows_the_next_one_without_its_error()
    {
        // An emoji message needs a second parameter. With only the name given, the view flags an
        // error but still shows the name, and leaves the emoji empty.
        _entry.UpdateCrewFeedMessageEntry(Message(FeedMessageType.EmojiMessage, MetaDuration.FromMinutes(1), "阿飞"));
        Assert.True(_entry.ErrorShown);
        Assert.Equal("阿飞", _entry.NameShown);
        Assert.Equal("", _entry.EmojiShown);

        // The same view is used again on purpose: the error flag must be cleared by the next valid
        // message, not only by a new view.
        _entry.UpdateCrewFeedMessageEntry(Message(FeedMessageType.ShoutMessage, MetaDuration.FromMinutes(1), "阿飞", "好的"));
        Assert.False(_entry.ErrorShown);
        Assert.Equal("好的", _entry.TextShown);
    }

    [Fact]
    public void Each_kind_shows_its_own_content_and_unknown_names_fall_back_to_the_defaults()
    {
        _entry.UpdateCrewFeedMessageEntry(Message(FeedMessageType.EmojiMessage, MetaDuration.FromMinutes(1), "阿飞", "<sprite=2>"));
        Assert.Equal("<sprite=2>", _entry.EmojiShown);

        _entry.UpdateCrewFeedMessageEntry(Message(FeedMessageType.StickerMessage, MetaDuration.FromMinutes(1), "阿飞", "sticker_fire"));
        Assert.Equal("sticker_fire", _entry.StickerShown!.Name);
        _entry.UpdateCrewFeedMessageEntry(Message(FeedMessageType.StickerMessage, MetaDuration.FromMinutes(1), "阿飞", "no_such_sticker"));
        Assert.Equal("sticker_unknown", _entry.StickerShown!.Name);

        _entry.UpdateCrewFeedMessageEntry(Message(FeedMessageType.SpecialMessage, MetaDuration.FromMinutes(1), "阿飞", "special_victory"));
        // Keeps the first banner at hand, because the view will only give out its successor once
        // the next message is shown.
        CrewChatMessage first = _entry.SpecialShown!;
        Assert.Equal("special_victory", first.Object.Name);
        _entry.UpdateCrewFeedMessageEntry(Message(FeedMessageType.SpecialMessage, MetaDuration.FromMinutes(1), "阿飞", "no_such_banner"));
        // One frame lets the world finish swapping the banners before the new one's name and the
        // old one's destruction are checked.
        _host.StepFrame();
        Assert.Equal("special_unknown", _entry.SpecialShown!.Object.Name);
        // The earlier banner went with its message.
        Assert.True(first.IsDestroyed);

        // A key, an empty slot and an emoji: the key's text, two spaces, the tag and a space.
        _entry.UpdateCrewFeedMessageEntry(Message(FeedMessageType.ComposedMessage, MetaDuration.FromMinutes(1), "阿飞", "send", "", "<sprite=1>"));
        // One space follows each part, so the empty slot still adds its own; that is where the
        // second space comes from.
        Assert.Equal(Text("send") + "  <sprite=1> ", _entry.TextShown);

        // A system line names the sender in its own text, so the name label hides.
        _entry.UpdateCrewFeedMessageEntry(Message(FeedMessageType.LevelUp, MetaDuration.FromMinutes(1), "阿飞", "12"));
        Assert.Equal("", _entry.NameShown);
        // Only the closing tag right after the name is pinned here; the exact colour is checked in
        // the system line test.
        Assert.Contains("阿飞</color>", _entry.SystemTextShown);
        Assert.Contains("12", _entry.SystemTextShown);

        // The empty state borrows the system text label and must also clear the time left by the
        // previous message.
        _entry.SetAsEmpty();
        Assert.Equal(Text("no_messages"), _entry.SystemTextShown);
        Assert.Equal("", _entry.TimeShown);
    }

    // What a rich label draws of a text: its characters (the invisible zero-width space left out), whether any is coloured, how many icons.
    static (string Text, bool Coloured, int Icons) Drawn(string label)
    {
        // Parse splits the label into pieces: a Sprite of 0 or more is an icon, a negative one a
        // character. ConvertFromUtf32 also handles code points that need two UTF-16 units.
        var pieces = new List<RichTextMarkup.Piece>();
        RichTextMarkup.Parse(label, pieces, []);
        string text = string.Concat(pieces.Where(p => p.Sprite < 0 && p.Codepoint != 0x200B).Select(p => char.ConvertFromUtf32(p.Codepoint)));
        return (text, pieces.Any(p => p.HasColorTag), pieces.Count(p => p.Sprite >= 0));
    }

    // Another member's shout or name is outside input: its tags are drawn as the letters typed, never as colours or icons.
    [Theory]
    [InlineData("<color=#FF0000>红字</color>")]
    [InlineData("<#00FF00>绿<sprite=3>")]
    [InlineData("1 < 2 > 0 <sprite=\"1\">")]
    public void A_shout_and_a_name_with_markup_show_as_written(string written)
    {
        _entry.UpdateCrewFeedMessageEntry(Message(FeedMessageType.ShoutMessage, MetaDuration.FromMinutes(1), "阿飞", written));
        Assert.Equal((written, false, 0), Drawn(_entry.TextShown));
        // The space that keeps a tag from being read takes no room on the label's face.
        Assert.Equal(0f, Font.Default.Advance(0x200B, 22f));

        // The markup now stands where the sender's name goes, so it ends up inside the gold tag
        // that the line itself puts around names.
        string line = LocalizationManager.Instance!.GetCrewFeedDescription(Message(FeedMessageType.LevelUp, default, written, "4"), Color.Parse("#FFD54F"), _config)!;
        (string text, _, int icons) = Drawn(line);
        Assert.Contains(written, text);
        Assert.Equal(0, icons);
        // Only the name's own colour tag colours it: one colour, the gold, from its first letter to its last.
        var pieces = new List<RichTextMarkup.Piece>();
        RichTextMarkup.Parse(line, pieces, []);
        // FF D5 4F is the gold parsed above, with full alpha. Had a tag in the name been read, as
        // in the first case, its pieces would be FF 00 00 and fail here.
        Assert.All(pieces.Where(p => p.HasColorTag), p => Assert.Equal(new Color32(0xFF, 0xD5, 0x4F, 0xFF), p.Color));
    }

    [Fact]
    public void A_system_line_colours_the_name_and_rarities_names_cars_keeps_numbers_and_fills_missing_values_empty()
    {
        LocalizationManager texts = LocalizationManager.Instance!;
        Color gold = Color.Parse("#FFD54F");
        string? unlocked = texts.GetCrewFeedDescription(Message(FeedMessageType.UnlockedCar, default, "阿飞", "car1", "Legendary"), gold, _config);
        // The config gives the car's name as a text key, so it takes a second lookup to get the
        // words expected in the line.
        string carName = Text(_config.CarData[LogicCarId.FromString("car1")!].Name!);
        Assert.StartsWith("<color=#FFD54F>阿飞</color>", unlocked);
        Assert.Contains(carName, unlocked);
        string levelUp = texts.GetCrewFeedDescription(Message(FeedMessageType.LevelUp, default, "阿飞", "4"), gold, _config)!;
        // Digits stay a number though 4 is also a rarity's value.
        Assert.DoesNotContain("<color=#FFD553>", levelUp);
        Assert.Contains("4", levelUp);
        // Comparing the whole line proves that the level goes in unchanged and that nothing else
        // is added around the shipped format.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("crew_feed_level_up"), "<color=#FFD54F>阿飞</color>", "4"), levelUp);
        // Another client sent too few values for the text: the missing one is empty instead of a failure.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("crew_feed_level_up"), "<color=#FFD54F>阿飞</color>", ""),
            texts.GetCrewFeedDescription(Message(FeedMessageType.LevelUp, default, "阿飞"), gold, _config));
        // A name stays as its member wrote it, in its own case, even when it reads like a text key.
        foreach (string name in new[] { "飞天车手GO", "OK" })
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("crew_feed_level_up"), "<color=#FFD54F>" + name + "</color>", "4"),
                texts.GetCrewFeedDescription(Message(FeedMessageType.LevelUp, default, name, "4"), gold, _config));
        // A sticker has no sentence of its own in this method: the result is the name without
        // colour, a colon and the raw sticker name.
        Assert.Equal("阿飞: sticker_fire", texts.GetCrewFeedDescription(Message(FeedMessageType.StickerMessage, default, "阿飞", "sticker_fire"), gold, _config));
    }

    /// <summary>
    /// Exactly 32 characters, the length the cipher accepts; the test below shows that 31 are
    /// refused.
    /// </summary>
    const string Key = "0123456789abcdefghijklmnopqrstuv";

    [Fact]
    public void The_group_id_is_32_upper_case_hex_digits_that_decipher_back_and_bad_keys_or_hex_are_refused()
    {
        foreach (string id in new[] { CrewIdText.Of(EntityId.Create(Qv.Backend.Session.EntityKinds.Guild, 0)), "Ekd5fKJFpG", "zzzzzzzzzz" })
        {
            // Each id has ten characters. PKCS7 adds six bytes to fill 16, and 16 bytes written as
            // hex give the 32 digits.
            string hex = EncryptionHelper.EncryptHex(id, Key, PaddingMode.PKCS7);
            Assert.Matches("^[0-9A-F]{32}$", hex);
            Assert.Equal(id, EncryptionHelper.DecryptHex(hex, Key, PaddingMode.PKCS7));
            Assert.Equal(id, EncryptionHelper.DecryptHex(hex.ToLowerInvariant(), Key, PaddingMode.PKCS7));
            Assert.Equal(id, EncryptionHelper.DecryptB64(EncryptionHelper.EncryptB64(id, Key, PaddingMode.PKCS7), Key, PaddingMode.PKCS7));
        }
        // An id value of 0 is padded to the full ten characters instead of coming out short or
        // empty.
        Assert.Equal("0000000000", CrewIdText.Of(EntityId.Create(Qv.Backend.Session.EntityKinds.Guild, 0)));
        // The same id under the same key always gives the same group.
        Assert.Equal(EncryptionHelper.EncryptHex("Ekd5fKJFpG", Key, PaddingMode.PKCS7), EncryptionHelper.EncryptHex("Ekd5fKJFpG", Key, PaddingMode.PKCS7));
        // A character outside the cipher's text encoding turns into one question mark, so only
        // plain characters survive the round trip.
        Assert.Equal("?bc", EncryptionHelper.DecryptHex(EncryptionHelper.EncryptHex("ébc", Key, PaddingMode.PKCS7), Key, PaddingMode.PKCS7));
        Assert.Throws<ArgumentException>(() => EncryptionHelper.EncryptHex("x", Key[..31], PaddingMode.PKCS7));
        // Three digits cannot form whole bytes; the next case has an even count but letters that
        // are not hex.
        Assert.Throws<FormatException>(() => EncryptionHelper.StringToByteArray("ABC"));
        Assert.Throws<FormatException>(() => EncryptionHelper.StringToByteArray("GG"));
        // Well-formed hex of the right length passes the parser, so the refusal comes from the
        // padding check after deciphering. ThrowsAny also accepts derived exception types.
        Assert.ThrowsAny<CryptographicException>(() => EncryptionHelper.DecryptHex(new string('0', 32), Key, PaddingMode.PKCS7));
    }

    [Fact]
    public void The_chat_link_carries_the_enciphered_id_the_escaped_name_and_the_app_id()
    {
        // Each Chinese character becomes its three UTF-8 bytes in lower-case hex, so 闪 gives
        // %e9%97%aa. A space turns into a plus, the exclamation mark into %21, and the other signs
        // here stay as they are.
        Assert.Equal("%e9%97%aa%e7%94%b5+Crew(1)*-._~%21", CrewChatLink.EscapeName("闪电 Crew(1)*-._~!"));
        string link = CrewChatLink.BuildLink("https://chat.example/app-group", Key, "abcdefgh12345678", "Ekd5fKJFpG", "闪电 队");
        string hex = EncryptionHelper.EncryptHex("Ekd5fKJFpG", Key, PaddingMode.PKCS7);
        Assert.Equal("https://chat.example/app-group?groupId=" + hex + "&groupName=%e9%97%aa%e7%94%b5+%e9%98%9f&appId=abcdefgh12345678", link);
    }
}
