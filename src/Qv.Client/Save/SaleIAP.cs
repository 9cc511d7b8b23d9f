namespace Qv.Client.Save;

/// <summary>Sale offer state of earlier releases, kept so their files still load.</summary>
[Serializable]
public sealed class SaleIAP
{
    public int popUpPosition;
    public int dayOfTheWeek = 7;
    public bool bought;
    public int timesShown;
}
