/*
 * Runs the components that put text on scene objects (localized labels, player-typed names,
 * self-sizing fields and plain proxies) in the world owned by Managers. NewLabel and NewFallback
 * build their object while it is switched off, fill in the fields and then switch it on, so the
 * component starts with its settings in place. Label tests step a frame before their first check,
 * while later language or key changes are expected to show at once. Until a test loads another
 * language, texts are in Simplified Chinese.
 */
using Qv.Client.Localization;
using Qv.Client.Tests.Content;
using Qv.Engine.Rendering;
using Qv.Engine.Rendering.Text;
using Qv.Engine.Scenes;
using Qv.Engine.UI;

namespace Qv.Client.Tests.Localization;

public sealed class TextComponentTests : IDisposable
{
    readonly Managers _managers = new();

    public void Dispose() => _managers.Dispose();

    SceneObject NewObject(string name = "Label") => _managers.Host.World.CreateObject(name);

    (LocalizedLabel Label, UIText Text) NewLabel(string key, Action<LocalizedLabel>? configure = null)
    {
        SceneObject holder = NewObject();
        UIText text = holder.AddComponent<UIText>();
        // The object stays off while the label is added and configured, so the label becomes
        // active only with its key and options already set.
        holder.SetActive(false);
        LocalizedLabel label = holder.AddComponent<LocalizedLabel>();
        label.localizationKey = key;
        configure?.Invoke(label);
        holder.SetActive(true);
        return (label, text);
    }

    [Fact]
    public void Live_labels_retext_when_the_language_changes_and_disabled_ones_catch_up_when_enabled()
    {
        var (_, free) = NewLabel("free");
        var (sleeping, days) = NewLabel("days");
        _managers.Host.StepFrame();
        Assert.Equal("免费", free.Text);
        // The label sets the font along with the text, as the characters of one language need not
        // exist in another's font.
        Assert.Same(_managers.Texts.GetCurrentFontFamily(), free.Font);

        // A disabled label misses the language change and keeps its Chinese text; enabling it must
        // refresh the text without another frame.
        sleeping.Enabled = false;
        _managers.Texts.LoadLanguage("English");
        Assert.Equal("Free", free.Text);
        Assert.Equal("天", days.Text);

        sleeping.Enabled = true;
        Assert.Equal("days", days.Text);
        foreach (char c in "Free")
            Assert.Contains(c, _managers.Texts.GetCurrentFontFamily().Codepoints);
    }

    [Fact]
    public void Keys_format_values_and_composites_make_the_text()
    {
        _managers.Texts.LoadLanguage("English");
        // The replacement is itself a key: horror_show is looked up and appears as "Horror Show"
        // inside the sentence.
        var (formatted, formattedText) = NewLabel("complete_x_mission", label => label.localizationReplaceStrings = new[] { "horror_show" });
        var (composite, compositeText) = NewLabel("coins", label =>
        {
            // A composite key takes precedence over the replacement strings: the result is the
            // label's text, a space and the text of "free", and "ignored" appears nowhere.
            label.compositeString = "free";
            label.localizationReplaceStrings = new[] { "ignored" };
        });
        var (plain, plainText) = NewLabel("Missing_Key");
        _managers.Host.StepFrame();

        Assert.Equal("Complete the mission \"Horror Show\" to unlock", formattedText.Text);
        Assert.Equal("coins Free", compositeText.Text);
        // A key without a text shows up as the key itself in lower case, not as an empty label.
        Assert.Equal("missing_key", plainText.Text);

        // "3" has no text of its own and passes through the lookup unchanged.
        plain.SetKey("spacebike_description", new[] { "3" });
        Assert.Equal("Win 3 more matches without a scratch to unlock", plainText.Text);
        plain.SetKey("free");
        Assert.Equal("Free", plainText.Text);
    }

    [Fact]
    public void A_label_updates_only_the_first_kind_of_text_on_its_object()
    {
        SceneObject holder = NewObject();
        UIText ui = holder.AddComponent<UIText>();
        // Both kinds of text share one object here; the label fills the UIText and must leave the
        // TextRenderer empty.
        TextRenderer world = holder.AddComponent<TextRenderer>();
        holder.AddComponent<LocalizedLabel>().SetKey("free");
        _managers.Host.StepFrame();
        Assert.Equal("免费", ui.Text);
        Assert.Equal("", world.Text);
    }

    /// <summary>
    /// The two displays sit on separate objects because FallbackText switches between them by
    /// activating one and deactivating the other. A null font stands for a label that has none
    /// assigned.
    /// </summary>
    FallbackText NewFallback(Font? labelFont)
    {
        SceneObject holder = NewObject("Name");
        holder.SetActive(false);
        FallbackText fallback = holder.AddComponent<FallbackText>();
        fallback.labelText = NewObject("Game font").AddComponent<UIText>();
        fallback.labelText.Font = labelFont;
        fallback.textField = NewObject("Any script").AddComponent<UIText>();
        holder.SetActive(true);
        return fallback;
    }

    [Fact]
    public void Typed_texts_move_to_the_all_scripts_display_when_the_language_or_characters_need_it()
    {
        Font gameFont = _managers.Texts.GetCurrentFontFamily();
        FallbackText name = NewFallback(gameFont);

        // Even plain Latin letters use the all-scripts display in the starting language, so the
        // language alone can decide.
        name.Text = "Racer";
        Assert.True(name.textField!.Object.ActiveSelf);
        Assert.False(name.labelText!.Object.ActiveSelf);
        Assert.Equal("Racer", name.Text);

        // The name is not set again: the language change itself must swap the displays and carry
        // the text over to the label.
        _managers.Texts.LoadLanguage("Korean");
        Assert.True(name.labelText.Object.ActiveSelf);
        Assert.Equal("Racer", name.labelText.Text);

        // One Tamil letter is enough to move the whole name, Latin letters included, to the other
        // display.
        name.Text = "Racer\u0B85";
        Assert.True(name.textField.Object.ActiveSelf);

        FallbackText withoutFont = NewFallback(null);
        Assert.True(withoutFont.textField!.Object.ActiveSelf);
        // Null is accepted as a text and brings the label back, even though it has no font.
        withoutFont.SetText(null);
        Assert.True(withoutFont.labelText!.Object.ActiveSelf);
    }

    /// <summary>
    /// The width is length times maxSize divided by maxCharacters, capped at maxSize. "Rex" gives 3
    /// * 200 / 20 = 30, the 29-character name would give 290 and stops at 200, and "X" gives 12
    /// instead of 12.5 because the fraction is dropped.
    /// </summary>
    [Theory]
    [InlineData("", 20, 200, 0f)]
    [InlineData("Rex", 20, 200, 30f)]
    [InlineData("Ten chars!", 20, 200, 100f)]
    [InlineData("A very long racer name indeed", 20, 200, 200f)]
    [InlineData("X", 8, 100, 12f)]
    public void Name_fields_widen_with_the_name(string text, int maxCharacters, int maxSize, float width)
    {
        SceneObject holder = NewObject("Sized");
        UIText label = holder.AddComponent<UIText>();
        var sized = holder.AddComponent<DynamicSizeText>();
        sized._maxCharacters = maxCharacters;
        sized._maxSize = maxSize;
        sized.SetText(text);
        // The test adds no RectLayout itself and relies on the object having one by now.
        Assert.Equal(width, holder.GetComponent<RectLayout>()!.SizeDelta.X);
        Assert.Equal(text, label.Text);
        Assert.Equal(text, sized.GetText());
    }

    [Fact]
    public void Proxies_set_texts_and_survive_a_missing_label()
    {
        // A proxy without a label reads as null, which differs from the empty string that a
        // connected label returns after null is set.
        Assert.Null(NewObject().AddComponent<TextProxy>().Text);
        Assert.Null(NewObject().AddComponent<RichLabelProxy>().Text);

        var rich = NewObject().AddComponent<RichLabelProxy>();
        rich._text = NewObject().AddComponent<UIRichText>();
        rich.Text = "得到 <sprite=1> 500";
        Assert.Equal("得到 <sprite=1> 500", rich.TextComponent!.Text);
        rich.Text = null;
        Assert.Equal("", rich.Text);

        var multi = NewObject().AddComponent<MultiText>();
        // Three texts receive five strings: they are filled in order, and the two left over are
        // ignored without an error.
        multi._texts = Enumerable.Range(0, 3).Select(_ => NewObject().AddComponent<UIText>()).ToArray();
        multi.Setup(new[] { "a", "b", "c", "d", "e" });
        Assert.Equal(new[] { "a", "b", "c" }, multi._texts.Select(text => text.Text));
    }
}
