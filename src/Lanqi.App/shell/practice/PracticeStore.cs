using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanqi.App.Shell;

/// <summary>One account's practice settings and today's counters.</summary>
public sealed class PracticeEntry
{
    [JsonPropertyName("limit")] public int LimitMinutes { get; set; } = PracticeRules.DefaultLimit;
    [JsonPropertyName("break")] public int BreakMinutes { get; set; } = PracticeRules.DefaultBreak;
    /// <summary>The latest local day counted ("yyyy-MM-dd"); a clock set back never makes it earlier.</summary>
    [JsonPropertyName("day")] public string Day { get; set; } = "";
    [JsonPropertyName("used")] public double UsedSeconds { get; set; }
    [JsonPropertyName("granted")] public double GrantedSeconds { get; set; }
}

/// <summary>
/// The practice-time file in the data folder, one entry per account. Accounts are named by a hash of
/// the login, so the file holds no phone number. It is written beside and moved over the old file,
/// so a crash never leaves half a file; a file that cannot be read starts empty.
/// </summary>
public sealed class PracticeStore
{
    public const string FileName = "practice-time.json";

    private readonly Dictionary<string, PracticeEntry> _accounts;

    private PracticeStore(string path, Dictionary<string, PracticeEntry> accounts)
    {
        FilePath = path;
        _accounts = accounts;
    }

    public string FilePath { get; }

    public static PracticeStore Open(string path)
    {
        var accounts = new Dictionary<string, PracticeEntry>();
        try
        {
            if (path.Length > 0 && File.Exists(path))
            {
                var read = JsonSerializer.Deserialize<Dictionary<string, PracticeEntry>>(File.ReadAllText(path));
                if (read != null)
                    foreach (var (key, entry) in read)
                        if (entry != null) accounts[key] = Clean(entry);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            EngineLog.Warn($"practice time file could not be read ({ex.GetType().Name}); starting afresh");
        }
        return new PracticeStore(path, accounts);
    }

    /// <summary>The entry of an account, made with the defaults when it has none.</summary>
    public PracticeEntry For(string account)
    {
        var key = KeyOf(account);
        if (!_accounts.TryGetValue(key, out var entry)) _accounts[key] = entry = new PracticeEntry();
        return entry;
    }

    /// <summary>Writes the file; a store without a path (no data folder) keeps its counters in memory only.</summary>
    public bool Save()
    {
        if (FilePath.Length == 0) return true;
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = FilePath + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(_accounts));
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"practice time could not be saved ({ex.GetType().Name})");
            return false;
        }
    }

    public static string KeyOf(string account) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(account.Trim())))[..16].ToLowerInvariant();

    public static string DayText(DateTime local) => local.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    // Values a hand-edited or damaged file may hold fall back to what the app would choose.
    private static PracticeEntry Clean(PracticeEntry e)
    {
        if (!PracticeRules.LimitChoices.Contains(e.LimitMinutes)) e.LimitMinutes = PracticeRules.DefaultLimit;
        if (!PracticeRules.BreakChoices.Contains(e.BreakMinutes)) e.BreakMinutes = PracticeRules.DefaultBreak;
        if (!double.IsFinite(e.UsedSeconds) || e.UsedSeconds < 0) e.UsedSeconds = 0;
        if (!double.IsFinite(e.GrantedSeconds) || e.GrantedSeconds < 0) e.GrantedSeconds = 0;
        e.Day ??= "";
        return e;
    }
}
