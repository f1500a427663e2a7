using Lanqi.Engine.Platform;
using Lanqi.Engine.Storage;
using Microsoft.Extensions.Configuration;

namespace Lanqi.App.Shell;

/// <summary>What the command line asks of this run besides the settings.</summary>
public sealed class LaunchOptions
{
    /// <summary>Write the UI tree as JSON to this file while running (the UI inspector).</summary>
    public string? UiDumpFile { get; set; }
    /// <summary>Save a screenshot of each new screen into this folder.</summary>
    public string? ScreenshotDir { get; set; }
    public int WindowWidth { get; set; } = 1600;
    public int WindowHeight { get; set; } = 900;
    /// <summary>Whether a window size was configured; without one the window is sized to the screen.</summary>
    public bool WindowSizeGiven { get; set; }
    /// <summary>Verbose debug log.</summary>
    public bool Verbose { get; set; }
    /// <summary>
    /// Draws every frame in full from the tree (no drawing on change only, no cached layers): the
    /// reference picture that the window tests compare the usual drawing with.
    /// </summary>
    public bool AlwaysRedraw { get; set; }
}

/// <summary>
/// Reads the settings from appsettings.json beside the app, then the user's own appsettings.json in
/// the configuration folder (XDG_CONFIG_HOME/lanqi), then LANQI_... environment variables, then the
/// command line (later sources win). Names: ApiBaseUrl / LANQI_API_BASE_URL /
/// --api-base-url, and likewise MediaBaseUrl, CredentialKey, CredentialIV, StorePageLink,
/// DownloadPageLink, Platform (ios, android, other), DataDir.
/// </summary>
public static class AppConfiguration
{
    private static readonly (string Key, string Env, string Switch)[] Names =
    [
        ("ApiBaseUrl", "API_BASE_URL", "--api-base-url"),
        ("MediaBaseUrl", "MEDIA_BASE_URL", "--media-base-url"),
        ("CredentialKey", "CREDENTIAL_KEY", "--credential-key"),
        ("CredentialIV", "CREDENTIAL_IV", "--credential-iv"),
        ("StorePageLink", "STORE_PAGE_LINK", "--store-page-link"),
        ("DownloadPageLink", "DOWNLOAD_PAGE_LINK", "--download-page-link"),
        ("Platform", "PLATFORM", "--platform"),
        ("DataDir", "DATA_DIR", "--data-dir"),
        ("UiDump", "UI_DUMP", "--ui-dump"),
        ("ScreenshotDir", "SCREENSHOT_DIR", "--screenshot-dir"),
        ("WindowWidth", "WINDOW_WIDTH", "--window-width"),
        ("WindowHeight", "WINDOW_HEIGHT", "--window-height"),
        ("Verbose", "VERBOSE", "--verbose"),
        ("AlwaysRedraw", "ALWAYS_REDRAW", "--always-redraw"),
        ("UpdateDir", "UPDATE_DIR", "--update-dir"),
        ("UpdatePublicKey", "UPDATE_PUBLIC_KEY", "--update-public-key"),
        ("PracticeClockSpeed", "PRACTICE_CLOCK_SPEED", "--practice-clock-speed"),
        ("PracticeClockStart", "PRACTICE_CLOCK_START", "--practice-clock-start"),
    ];

    /// <param name="userConfigDir">Folder of the user's own settings file; by default the configuration
    /// folder when the app's own folder is the default one too.</param>
    public static (AppSettings Settings, LaunchOptions Launch) Load(string[] args, string? baseDir = null,
        IDictionary<string, string?>? environment = null, string? userConfigDir = null)
    {
        userConfigDir ??= baseDir == null ? AppPaths.ConfigDir : null;
        var builder = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(baseDir ?? AppContext.BaseDirectory, "appsettings.json"), optional: true, reloadOnChange: false);
        if (userConfigDir != null)
            builder.AddJsonFile(Path.Combine(userConfigDir, "appsettings.json"), optional: true, reloadOnChange: false);
        var env = environment ?? ReadEnvironment();
        var fromEnv = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, envName, _) in Names)
        {
            // Both LANQI_API_BASE_URL and LANQI_ApiBaseUrl are understood.
            if (env.TryGetValue("LANQI_" + envName, out var v) || env.TryGetValue("LANQI_" + key, out v)) fromEnv[key] = v;
        }
        builder.AddInMemoryCollection(fromEnv);
        var switches = Names.ToDictionary(n => n.Switch, n => n.Key);
        builder.AddCommandLine(FlagsWithValues(args), switches);
        var config = builder.Build();

        string Get(string key) => config[key]?.Trim() ?? "";
        var settings = new AppSettings
        {
            ApiBaseUrl = Get("ApiBaseUrl"),
            MediaBaseUrl = Get("MediaBaseUrl"),
            CredentialKey = Get("CredentialKey"),
            CredentialIV = Get("CredentialIV"),
            StorePageLink = Get("StorePageLink"),
            DownloadPageLink = Get("DownloadPageLink"),
            Platform = ParsePlatform(Get("Platform")),
            UpdateDir = Get("UpdateDir"),
            UpdatePublicKey = Get("UpdatePublicKey"),
        };
        // Test-only switches of practice time: a faster clock and a chosen start moment.
        if (double.TryParse(Get("PracticeClockSpeed"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var speed)
            && double.IsFinite(speed) && speed > 0)
            settings.PracticeClockSpeed = speed;
        if (ServiceTime.TryParse(Get("PracticeClockStart"), out var start)) settings.PracticeClockStart = start;
        var dataDir = Get("DataDir");
        if (dataDir.Length > 0) AppPaths.DataDir = dataDir;
        settings.DataDir = AppPaths.DataDir;
        settings.NormaliseUrls();

        var launch = new LaunchOptions
        {
            UiDumpFile = NullIfEmpty(Get("UiDump")),
            ScreenshotDir = NullIfEmpty(Get("ScreenshotDir")),
            Verbose = Get("Verbose").Equals("true", StringComparison.OrdinalIgnoreCase),
            AlwaysRedraw = Get("AlwaysRedraw").Equals("true", StringComparison.OrdinalIgnoreCase),
        };
        if (int.TryParse(Get("WindowWidth"), out var w) && w >= 320) { launch.WindowWidth = w; launch.WindowSizeGiven = true; }
        if (int.TryParse(Get("WindowHeight"), out var h) && h >= 240) { launch.WindowHeight = h; launch.WindowSizeGiven = true; }
        return (settings, launch);
    }

    public static PlatformKind ParsePlatform(string text) => text.Trim().ToLowerInvariant() switch
    {
        "ios" or "iphone" or "ipad" => PlatformKind.IOS,
        "android" => PlatformKind.Android,
        _ => PlatformKind.Other,
    };

    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;

    /// <summary>"--verbose" (or "--always-redraw") alone means "--verbose true", so flags need no value.</summary>
    private static string[] FlagsWithValues(string[] args)
    {
        var list = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            list.Add(args[i]);
            if (args[i] is "--verbose" or "--always-redraw" && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))) list.Add("true");
        }
        return list.ToArray();
    }

    private static Dictionary<string, string?> ReadEnvironment()
    {
        var d = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k && k.StartsWith("LANQI_", StringComparison.Ordinal)) d[k] = e.Value as string;
        return d;
    }
}
