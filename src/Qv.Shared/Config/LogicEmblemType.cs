namespace Qv.Shared.Config;

/// <summary>The five kinds of emblem element.</summary>
public enum LogicEmblemType
{
    BackgroundColor = 0,
    Pattern = 1,
    PatternColor = 2,
    Illustration = 3,
    Frame = 4,
}
