namespace Qv.Client.App;

/// <summary>The major version of an operating-system text such as "iOS 12.1".</summary>
public static class IosSpecific
{
    public static int GetIosVersion(string operatingSystem)
    {
        ArgumentNullException.ThrowIfNull(operatingSystem);
        foreach (string part in operatingSystem.Split('.', ' '))
        {
            if (part.Length > 0 && part.All(char.IsAsciiDigit) && int.TryParse(part, out int version))
                return version;
        }
        return -1;
    }
}
