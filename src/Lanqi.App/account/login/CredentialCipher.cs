using System.Security.Cryptography;
using System.Text;

namespace Lanqi.App.Account;

/// <summary>
/// AES-256-CBC with PKCS#7 padding over the UTF-8 text, stored as standard Base64. One fixed vector
/// for every value (equal texts give equal stored values), as the remembered login expects.
/// </summary>
public static class CredentialCipher
{
    public static string Encrypt(string plainText, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        var bytes = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText ?? ""), iv, PaddingMode.PKCS7);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>The deciphered text, or null when the value is not Base64, not a whole cipher text, or not ours.</summary>
    public static string? TryDecrypt(string? encryptedText, byte[] key, byte[] iv)
    {
        if (string.IsNullOrEmpty(encryptedText)) return null;
        try
        {
            var bytes = Convert.FromBase64String(encryptedText);
            if (bytes.Length == 0 || bytes.Length % 16 != 0) return null;
            using var aes = Aes.Create();
            aes.Key = key;
            var plain = aes.DecryptCbc(bytes, iv, PaddingMode.PKCS7);
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException or DecoderFallbackException)
        {
            return null;
        }
    }
}
