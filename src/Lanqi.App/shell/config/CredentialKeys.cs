using System.Security.Cryptography;
using System.Text.Json;

namespace Lanqi.App.Shell;

/// <summary>
/// The key (32 bytes) and vector (16 bytes) of the credential cipher. They come from the settings
/// when given there; otherwise this installation makes its own random pair once and keeps it in a
/// file of the data folder that only the user may read. The values are never logged.
/// </summary>
public static class CredentialKeys
{
    public const string FileName = "credential-key.json";

    public static (byte[] Key, byte[] IV) Resolve(AppSettings settings)
    {
        var key = Decode(settings.CredentialKey, 32);
        var iv = Decode(settings.CredentialIV, 16);
        if (!string.IsNullOrEmpty(settings.CredentialKey) && key == null)
            EngineLog.Warn("the configured credential key is not 32 bytes of Base64; using this installation's key");
        if (!string.IsNullOrEmpty(settings.CredentialIV) && iv == null)
            EngineLog.Warn("the configured credential IV is not 16 bytes of Base64; using this installation's IV");
        if (key != null && iv != null) return (key, iv);
        var own = InstallationPair(settings.DataDir);
        return (key ?? own.Key, iv ?? own.IV);
    }

    private static byte[]? Decode(string? text, int length)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var bytes = Convert.FromBase64String(text.Trim());
            return bytes.Length == length ? bytes : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The pair kept in the data folder, made on first use.</summary>
    private static (byte[] Key, byte[] IV) InstallationPair(string dataDir)
    {
        var dir = string.IsNullOrEmpty(dataDir) ? Lanqi.Engine.Storage.AppPaths.DataDir : dataDir;
        var path = Path.Combine(dir, FileName);
        try
        {
            if (File.Exists(path))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                var key = Decode(doc.RootElement.GetProperty("key").GetString(), 32);
                var iv = Decode(doc.RootElement.GetProperty("iv").GetString(), 16);
                if (key != null && iv != null) return (key, iv);
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"credential key file unreadable ({ex.GetType().Name}); making a new one (remembered logins are lost)");
        }

        var pair = (Key: RandomNumberGenerator.GetBytes(32), IV: RandomNumberGenerator.GetBytes(16));
        try
        {
            Directory.CreateDirectory(dir);
            var json = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["key"] = Convert.ToBase64String(pair.Key),
                ["iv"] = Convert.ToBase64String(pair.IV),
            });
            var tmp = path + ".tmp";
            // Create the file with owner-only rights before anything is written into it.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            using (var w = new StreamWriter(fs))
                w.Write(json);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"credential key file could not be written ({ex.GetType().Name}); remembered logins last this run only");
        }
        return pair;
    }
}
