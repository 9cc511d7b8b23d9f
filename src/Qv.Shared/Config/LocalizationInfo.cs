/*
 * A configuration row that holds one text as a separate nullable string per language, keyed by its
 * id. Nothing here falls back from one language to another, so a reader that finds a null column
 * has to choose the substitute itself.
 */
using Qv.Shared.Serialization;

namespace Qv.Shared.Config;

/// <summary>One text of the configuration in every language; the client looks texts up here before its language files.</summary>
[MetaSerializable]
public sealed partial class LocalizationInfo : IGameConfigData<LocalizationInfoId>
{
    [MetaMember(1)] public LocalizationInfoId? Id;
    [MetaMember(2)] public string? English;
    [MetaMember(3)] public string? ChineseSimplified;
    [MetaMember(4)] public string? ChineseTraditional;
    [MetaMember(5)] public string? Danish;
    [MetaMember(6)] public string? Finnish;
    [MetaMember(7)] public string? French;
    [MetaMember(8)] public string? German;
    [MetaMember(9)] public string? Italian;
    [MetaMember(10)] public string? Japanese;
    [MetaMember(11)] public string? Korean;
    [MetaMember(12)] public string? Norwegian;
    [MetaMember(13)] public string? Portuguese;
    [MetaMember(14)] public string? Russian;
    [MetaMember(15)] public string? Spanish;
    [MetaMember(16)] public string? Swedish;
    [MetaMember(17)] public string? Turkish;

    /// <summary>
    /// The null-forgiving operator only silences the compiler: a row whose Id was not filled in
    /// returns a null key instead of throwing.
    /// </summary>
    public LocalizationInfoId ConfigKey => Id!;
}
