using System.Security.Cryptography;

namespace Lanqi.App.Account;

/// <summary>
/// The update key's public half: the setting when one is given (PEM text or a PEM file), else the
/// key shipped with the app. The private half belongs to whoever publishes and never ships.
/// </summary>
public static class UpdateKeys
{
    public const string ShippedResource = "UpdatePublicKey";

    /// <summary>The key to verify with, or null when none can be read (then every package is refused).</summary>
    public static ECDsa? Load(string setting)
    {
        var pem = Read(setting);
        if (pem == null) return null;
        try
        {
            var key = ECDsa.Create();
            key.ImportFromPem(pem);
            if (key.KeySize != 256)
            {
                key.Dispose();
                return null;
            }
            return key;
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException)
        {
            EngineLog.Warn($"update: the update key could not be read ({ex.GetType().Name})");
            return null;
        }
    }

    private static string? Read(string setting)
    {
        setting = setting.Trim();
        if (setting.Contains("-----BEGIN", StringComparison.Ordinal)) return setting;
        if (setting.Length > 0)
        {
            try { return File.ReadAllText(setting); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                EngineLog.Warn($"update: the update key file could not be read ({ex.GetType().Name})");
                return null;
            }
        }
        using var stream = typeof(UpdateKeys).Assembly.GetManifestResourceStream(ShippedResource);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
