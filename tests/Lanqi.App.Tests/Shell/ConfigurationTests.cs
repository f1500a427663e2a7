/*
 * Checks how settings are merged from the command line, the environment, the user's settings file
 * and the app's own file, and how flags and platform names are read. The tests write small
 * settings files into a fresh temporary directory and hand the arguments and variables to
 * AppConfiguration.Load directly, so the real environment of the machine is not what they set up.
 * AppPaths.DataDir is static and shared by the whole process, so it is set back after each load.
 */
using Lanqi.Engine.Platform;

namespace Lanqi.App.Tests.Shell;

public sealed class ConfigurationTests
{
    private static (AppSettings, LaunchOptions) Load(string[] args, Dictionary<string, string?> env, string? json = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-config-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            if (json != null) File.WriteAllText(Path.Combine(dir, "appsettings.json"), json);
            // Adds a data directory inside the temporary one unless the test gave its own. This
            // changes the dictionary passed in.
            env.TryAdd("LANQI_DATA_DIR", Path.Combine(dir, "data"));
            return AppConfiguration.Load(args, dir, env);
        }
        finally
        {
            Lanqi.Engine.Storage.AppPaths.DataDir = Path.GetTempPath();
        }
    }

    [Fact]
    public void The_command_line_beats_the_environment_which_beats_the_settings_file()
    {
        // The service address is in all three sources, the media address only in the environment
        // and the store link only in the file, so the result shows both who wins and that lower
        // sources still fill the gaps.
        var (s, launch) = Load(
            ["--api-base-url", "http://cli.example/api", "--ui-dump", "/tmp/ui.json", "--verbose"],
            new() { ["LANQI_API_BASE_URL"] = "http://env.example/", ["LANQI_MEDIA_BASE_URL"] = "http://media.example/", ["LANQI_PLATFORM"] = "Android" },
            "{\"ApiBaseUrl\":\"http://file.example/\",\"StorePageLink\":\"https://store.example/app\"}");
        Assert.Equal("http://cli.example/api/", s.ApiBaseUrl);        // gets its "/"
        Assert.Equal("http://media.example", s.MediaBaseUrl);          // loses its "/"
        Assert.Equal("https://store.example/app", s.StorePageLink);
        Assert.Equal(PlatformKind.Android, s.Platform);
        Assert.Equal("/tmp/ui.json", launch.UiDumpFile);
        Assert.True(launch.Verbose);
    }

    /// <summary>
    /// Each row holds the arguments, the value of LANQI_ALWAYS_REDRAW (null leaves the variable
    /// out) and the expected result. In the third row the word after the switch is taken as its
    /// value, so "false" beats "true" from the environment.
    /// </summary>
    public static TheoryData<string[], string?, bool> RedrawSwitches => new()
    {
        { ["--always-redraw"], null, true },                          // a flag alone at the end
        { ["--always-redraw", "--verbose"], null, true },             // a flag before another switch
        { ["--always-redraw", "false"], "true", false },              // the command line wins
        { [], "true", true },
        { [], null, false },
    };

    [Theory]
    [MemberData(nameof(RedrawSwitches))]
    public void The_full_redraw_switch_is_a_flag_like_verbose(string[] args, string? env, bool expected)
    {
        var environment = new Dictionary<string, string?>();
        if (env != null) environment["LANQI_ALWAYS_REDRAW"] = env;
        var (_, launch) = Load(args, environment);
        Assert.Equal(expected, launch.AlwaysRedraw);
    }

    [Fact]
    public void Nothing_configured_means_the_bundled_service_and_the_other_platform()
    {
        var (s, launch) = Load([], new());
        Assert.Equal("", s.ApiBaseUrl);
        Assert.Equal(PlatformKind.Other, s.Platform);
        Assert.Null(launch.UiDumpFile);
        // Load supplied LANQI_DATA_DIR as the "data" folder of its temporary directory, since this
        // test sets no variable.
        Assert.EndsWith("data", s.DataDir);
    }

    [Fact]
    public void The_users_own_settings_file_lies_between_the_apps_file_and_the_environment()
    {
        // Built by hand because the Load helper has no parameter for the user's directory.
        var dir = Path.Combine(Path.GetTempPath(), "lanqi-config-" + Guid.NewGuid().ToString("N")[..8]);
        var user = Path.Combine(dir, "user");
        Directory.CreateDirectory(user);
        try
        {
            File.WriteAllText(Path.Combine(dir, "appsettings.json"), "{\"StorePageLink\":\"https://app.example\",\"DownloadPageLink\":\"https://app.example/d\"}");
            File.WriteAllText(Path.Combine(user, "appsettings.json"), "{\"StorePageLink\":\"https://user.example\",\"MediaBaseUrl\":\"http://user.example/m\"}");
            var env = new Dictionary<string, string?> { ["LANQI_MEDIA_BASE_URL"] = "http://env.example/m", ["LANQI_DATA_DIR"] = Path.Combine(dir, "data") };
            // Each neighbouring pair of sources shares one key: StorePageLink is in both files and
            // the user's wins, MediaBaseUrl is in the user's file and the environment and the
            // environment wins. DownloadPageLink stands only in the app's file and must survive
            // the merge.
            var (s, _) = AppConfiguration.Load([], dir, env, user);
            Assert.Equal("https://user.example", s.StorePageLink);
            Assert.Equal("https://app.example/d", s.DownloadPageLink);
            Assert.Equal("http://env.example/m", s.MediaBaseUrl);
        }
        finally
        {
            // Point the shared path elsewhere before the directory it was configured to lie in is
            // deleted.
            Lanqi.Engine.Storage.AppPaths.DataDir = Path.GetTempPath();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Upper and lower case make no difference, and an unknown name or an empty text gives Other
    /// instead of an error.
    /// </summary>
    [Theory]
    [InlineData("ios", PlatformKind.IOS)]
    [InlineData("iOS", PlatformKind.IOS)]
    [InlineData("android", PlatformKind.Android)]
    [InlineData("other", PlatformKind.Other)]
    [InlineData("windows", PlatformKind.Other)]
    [InlineData("", PlatformKind.Other)]
    public void Platform_kinds_parse_loosely_with_other_as_the_default(string text, PlatformKind kind) =>
        Assert.Equal(kind, AppConfiguration.ParsePlatform(text));
}
