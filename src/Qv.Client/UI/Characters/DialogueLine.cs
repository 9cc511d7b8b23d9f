namespace Qv.Client.UI.Characters;

/// <summary>One dialogue line taken apart: who speaks it, how, in which outfit, and the text left to show. Absent values are empty.</summary>
public readonly record struct DialogueLine(string Character, string Animation, string Outfit, string Text);
