/*
 * Checks which data and config folders AppPaths picks from environment variables and the home
 * folder. The tests go through WithEnvironment, which sets the variables, clears the remembered
 * paths, runs the assertions and then puts the variables back. Environment and AppPaths are shared
 * by the whole process, so the assertions have to run inside the body passed to it.
 */
using Lanqi.Engine.Storage;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Storage;

public class AppPathsTests
{
    /// <summary>Runs <paramref name="body"/> with the given variables set, restoring them (and the paths) afterwards.</summary>
    private static void WithEnvironment(Dictionary<string, string?> vars, Action body)
    {
        // A variable that was not set is remembered as null, and setting null later removes it
        // again.
        var old = vars.Keys.ToDictionary(k => k, Environment.GetEnvironmentVariable);
        try
        {
            foreach (var (k, v) in vars) Environment.SetEnvironmentVariable(k, v);
            // Null makes the next read work the path out from the variables just set; without it a
            // path from an earlier test could be returned.
            AppPaths.DataDir = null!;
            AppPaths.ConfigDir = null!;
            body();
        }
        finally
        {
            foreach (var (k, v) in old) Environment.SetEnvironmentVariable(k, v);
            AppPaths.DataDir = null!;
            AppPaths.ConfigDir = null!;
        }
    }

    [Fact]
    public void Xdg_folders_that_do_not_exist_yet_are_created_and_used()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "not", "there", "data");
        var config = Path.Combine(dir.Path, "not", "there", "config");
        // LANQI_DATA_DIR is removed because it takes precedence over XDG_DATA_HOME and would
        // decide DataDir.
        WithEnvironment(new() { ["LANQI_DATA_DIR"] = null, ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config }, () =>
        {
            Assert.Equal(Path.Combine(data, "lanqi"), AppPaths.DataDir);
            Assert.Equal(Path.Combine(config, "lanqi"), AppPaths.ConfigDir);
            Assert.True(Directory.Exists(Path.Combine(data, "lanqi")));
            Assert.True(Directory.Exists(Path.Combine(config, "lanqi")));
        });
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/data")]
    public void Without_a_usable_xdg_value_the_folders_lie_under_home(string? value)
    {
        // Unset, empty and relative values must give the same result, since an XDG folder counts
        // only as an absolute path.
        WithEnvironment(new() { ["XDG_DATA_HOME"] = value, ["XDG_CONFIG_HOME"] = value }, () =>
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "lanqi"), AppPaths.DefaultDataDir());
            Assert.Equal(Path.Combine(home, ".config", "lanqi"), AppPaths.DefaultConfigDir());
        });
    }

    [Fact]
    public void The_data_folder_setting_still_wins_over_xdg()
    {
        using var dir = new TempDir();
        var own = Path.Combine(dir.Path, "own");
        WithEnvironment(new() { ["LANQI_DATA_DIR"] = own, ["XDG_DATA_HOME"] = Path.Combine(dir.Path, "xdg") }, () =>
        {
            Assert.Equal(own, AppPaths.DataDir);
            // The losing folder must not even be created as a side effect of choosing.
            Assert.False(Directory.Exists(Path.Combine(dir.Path, "xdg")));
        });
    }
}
