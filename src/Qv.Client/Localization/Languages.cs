namespace Qv.Client.Localization;

/// <summary>The languages a language file or a configuration text column can be written in.</summary>
public enum Languages
{
    None = 0,
    ChineseSimplified = 1,
    ChineseTraditional = 2,
    Danish = 3,
    English = 4,
    Finnish = 5,
    French = 6,
    German = 7,
    Italian = 8,
    Japanese = 9,
    Korean = 10,
    Norwegian = 11,
    Portuguese = 12,
    Russian = 13,
    Spanish = 14,
    Swedish = 15,
    Turkish = 16,
}
