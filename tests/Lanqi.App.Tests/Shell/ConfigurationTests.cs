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

    [Fact]
    public void Nothing_configured_means_the_bundled_service_and_the_other_platform()
    {
        var (s, launch) = Load([], new());
        Assert.Equal("", s.ApiBaseUrl);
        Assert.Equal(PlatformKind.Other, s.Platform);
        Assert.Null(launch.UiDumpFile);
        Assert.EndsWith("data", s.DataDir);
    }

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
