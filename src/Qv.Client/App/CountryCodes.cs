namespace Qv.Client.App;

/// <summary>The player's region, as two-letter language and country codes.</summary>
public enum CountryCodes
{
    None = 0,
    CN = 1,
    DA = 2,
    DE = 3,
    EN = 4,
    ES = 5,
    FI = 6,
    FR = 7,
    IT = 8,
    JP = 9,
    KR = 10,
    NO = 11,
    PT = 12,
    RU = 13,
    SE = 14,
    TR = 15,
    TW = 16,
}
