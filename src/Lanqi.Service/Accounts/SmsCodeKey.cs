using System.Security.Cryptography;
using System.Text;
using Lanqi.Service.Infrastructure;

namespace Lanqi.Service.Accounts;

/// <summary>
/// The server secret the SMS codes are hashed with (HMAC-SHA256). A row of the codes table alone
/// then tells nothing: with an unkeyed hash, trying the million six-digit codes finds the live one
/// in a second. The secret is the setting <c>Sms:CodeSecret</c> (instances on one PostgreSQL store
/// name the same one); without it, one is made once into the data folder and read from there on.
/// </summary>
internal sealed class SmsCodeKey
{
    public const string FileName = "sms-code.key";
    /// <summary>Marks a hash made with the key; older rows without it are unkeyed hashes.</summary>
    public const string HashPrefix = "hmac1:";

    private readonly byte[] key;

    private SmsCodeKey(byte[] key, bool fromSetting) => (this.key, FromSetting) = (key, fromSetting);

    /// <summary>Whether the key is the setting (else the data folder's own file).</summary>
    public bool FromSetting { get; }

    public static SmsCodeKey Load(ServiceSettings settings) =>
        settings.SmsCodeSecret is { Length: > 0 } secret
            ? new SmsCodeKey(Encoding.UTF8.GetBytes(secret), fromSetting: true)
            : new SmsCodeKey(ReadOrMake(Path.Combine(settings.DataDir, FileName)), fromSetting: false);

    public string Hash(string phone, string code) =>
        HashPrefix + Convert.ToHexString(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(phone + ":" + code)));

    /// <summary>The folder's key; made when missing. Of two instances starting on one folder at once
    /// the second finds the first one's file: it is moved into place only when none is there yet.</summary>
    private static byte[] ReadOrMake(string path)
    {
        if (TryRead(path) is { } existing) return existing;
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.ASCII.GetBytes(Convert.ToHexString(RandomNumberGenerator.GetBytes(32))));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance made it first.
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        return TryRead(path) ?? throw new IOException($"the SMS code key {path} could not be read back");
    }

    private static byte[]? TryRead(string path)
    {
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path).Trim();
        return text.Length >= 32 ? Encoding.UTF8.GetBytes(text) : null;
    }
}
