namespace Qv.Engine.Time;

/// <summary>What a sequence player does when the play head reaches the sequence's end.</summary>
public enum SequenceWrap
{
    /// <summary>Stop, which resets the play head.</summary>
    None = 0,
    /// <summary>Stay on the last frame until stopped.</summary>
    Hold = 1,
    Loop = 2,
}
