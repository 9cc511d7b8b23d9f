/*
 * Checks the dialogue markup with tables of raw text: first the cut into lines, then the tags of
 * one line, then the conversion for the label. The methods under test are static and need no
 * world, so no host is made.
 */
using Qv.Client.UI.Characters;

namespace Qv.Client.Tests.UI.Characters;

public sealed class DialogueMarkupTests
{
    /// <summary>
    /// Empty pieces are dropped and the end mark goes on the last piece left: "一||二|" gives "一" and
    /// "二&lt;end&gt;". A piece of spaces still counts as a line, and "||" leaves none to mark.
    /// </summary>
    public static TheoryData<string, string[]> Dialogues() => new()
    {
        { "一|二|三", ["一", "二", "三<end>"] },
        { "一||二|", ["一", "二<end>"] },
        { "|一|  |", ["一", "  <end>"] },
        { "<hide>一|二", ["一", "二<end>"] },
        { "||", [] },
    };

    [Theory]
    [MemberData(nameof(Dialogues))]
    public void A_dialogue_is_cut_into_lines_at_bars_and_its_last_line_ends_it(string text, string[] lines)
    {
        Assert.Equal(lines, DialogueMarkup.Lines(text, out bool hides));
        Assert.Equal(text.Contains("<hide>"), hides);
    }

    /// <summary>
    /// A bare tag runs to the next space, so "ch=finn你好" is all name and no text. A later bare tag
    /// stays in the text, while a bracketed one is removed.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Lines() => new()
    {
        // raw line, character, animation, outfit, text shown
        { "<ch=finn>你好", "finn", "", "", "你好" },
        { "ch=finn 你好", "finn", "", "", "你好" },
        { "ch=a 你好", "", "", "", "ch=a 你好" },
        { "ch=finn你好", "finn你好", "", "", "" },
        { "<ch=gemma><anim=talk><outfit=rirovoze>出发！", "gemma", "talk", "rirovoze", "出发！" },
        { "ch=finn 先 ch=gemma 后", "finn", "", "", "先 ch=gemma 后" },
        { "ch=finn 先 <ch=finn>又", "finn", "", "", "先 又" },
        { "你好 ch=finn", "finn", "", "", "你好" },
        { " 你好 ", "", "", "", " 你好 " },
        { "anim=angry 别跑！", "", "angry", "", "别跑！" },
        { "<ch=pellet> <y>金币</y>到手<end>", "pellet", "", "", "<y>金币</y>到手<end>" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Line_tags_choose_character_animation_and_outfit_and_leave_the_rest_to_show(
        string raw, string character, string animation, string outfit, string text) =>
        Assert.Equal(new DialogueLine(character, animation, outfit, text), DialogueMarkup.ParseLine(raw));

    [Fact]
    public void Yellow_words_become_the_label_colour_tag_and_the_end_mark_goes()
    {
        Assert.Equal("拿到 <color=#FFEB04FF>金币</color>！", DialogueMarkup.ForDisplay("拿到 <y>金币</y>！<end>"));
    }
}
