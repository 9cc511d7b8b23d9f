using System.Security.Cryptography;
using System.Text;

namespace Qv.Client.Social.Crew.Chat;

/// <summary>
/// AES-256 with a 128-bit block in ECB mode over ASCII text, the form the crew chat link's group id
/// takes. The key is the ASCII bytes of a 32-character text; no initialisation vector is used.
/// </summary>
public static class EncryptionHelper
{
    public const int KeyLength = 32;

    /// <summary>A cipher set up with <paramref name="key"/>; a key that is not 32 ASCII characters is refused.</summary>
    public static Aes GetProvider(string key, PaddingMode mode)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != KeyLength || !Ascii.IsValid(key))
            throw new ArgumentException($"#EncryptionHelper - The key must be {KeyLength} ASCII characters, not {key.Length}", nameof(key));
        Aes aes = Aes.Create();
        aes.BlockSize = 128;
        aes.KeySize = 256;
        aes.Key = Encoding.ASCII.GetBytes(key);
        aes.Mode = CipherMode.ECB;
        aes.Padding = mode;
        return aes;
    }

    /// <summary>The ASCII bytes of <paramref name="uid"/> enciphered, as upper-case hex pairs without separators.</summary>
    public static string EncryptHex(string uid, string key, PaddingMode mode) => Convert.ToHexString(Encrypt(uid, key, mode));

    /// <summary>The same cipher bytes as standard Base64.</summary>
    public static string EncryptB64(string uid, string key, PaddingMode mode) => Convert.ToBase64String(Encrypt(uid, key, mode));

    public static string DecryptHex(string hex, string key, PaddingMode mode) => Decrypt(StringToByteArray(hex), key, mode);

    public static string DecryptB64(string b64, string key, PaddingMode mode) => Decrypt(Convert.FromBase64String(b64), key, mode);

    /// <summary>Hex digit pairs (either case) to bytes; an odd length or a character that is no hex digit is refused.</summary>
    public static byte[] StringToByteArray(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length % 2 != 0)
            throw new FormatException($"#EncryptionHelper - A hex text of {hex.Length} characters has an odd length");
        return Convert.FromHexString(hex);
    }

    static byte[] Encrypt(string uid, string key, PaddingMode mode)
    {
        ArgumentNullException.ThrowIfNull(uid);
        // Encoding.ASCII writes "?" for every character outside ASCII.
        byte[] plain = Encoding.ASCII.GetBytes(uid);
        using Aes aes = GetProvider(key, mode);
        return aes.EncryptEcb(plain, mode);
    }

    static string Decrypt(byte[] cipher, string key, PaddingMode mode)
    {
        using Aes aes = GetProvider(key, mode);
        return Encoding.ASCII.GetString(aes.DecryptEcb(cipher, mode));
    }
}
