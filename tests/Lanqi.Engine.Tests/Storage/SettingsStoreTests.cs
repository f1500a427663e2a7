/*
 * Checks that SettingsStore keeps string values across instances, copes with damaged files and
 * saves without ever leaving a half-written one. A restart is played by opening a second store on
 * the same path, since the constructor reads the file. The kill test goes further and runs
 * SettingsWriterChild as a real process, then compares what it left on disk with the values that
 * class can produce.
 */
using System.Diagnostics;
using System.Text.Json;
using Lanqi.Engine.Storage;
using Lanqi.Engine.Tests.Support;

namespace Lanqi.Engine.Tests.Storage;

public class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_restart()
    {
        using var dir = new TempDir();
        var file = dir.File("settings.json");
        var store = new SettingsStore(file);
        store.SetString("user", "Wm9uZ2d1byDkuK3lm70=");
        store.SetString("password", "");
        store.SetString("昵称", "小明 \"引号\" \\ 斜杠\n换行");
        Assert.True(store.Save());

        var again = new SettingsStore(file);

        Assert.Equal("Wm9uZ2d1byDkuK3lm70=", again.GetString("user"));
        Assert.True(again.HasKey("password"));
        // An empty string is a stored value, so the default must not replace it.
        Assert.Equal("", again.GetString("password", "default"));
        Assert.Equal("小明 \"引号\" \\ 斜杠\n换行", again.GetString("昵称"));
        Assert.False(again.HasKey("missing"));

        again.DeleteAll();
        again.Save();
        Assert.False(new SettingsStore(file).HasKey("user"));
    }

    /// <summary>
    /// The cases cover cut-off JSON, an empty file, valid JSON that is not an object, control
    /// characters, and lone surrogates in a value and in a key.
    /// </summary>
    [Theory]
    [InlineData("{\"user\":\"abc\",\"passw")]
    [InlineData("")]
    [InlineData("[\"user\",\"abc\"]")]
    [InlineData("\u0000\u0001\u0002garbage")]
    [InlineData("null")]
    [InlineData("{\"user\":\"\\ud800\"}")]       // half of a surrogate pair: no text at all
    [InlineData("{\"\\udc00\":\"abc\"}")]
    public void A_damaged_file_reads_as_empty_and_says_so_in_the_log(string content)
    {
        using var dir = new TempDir();
        var file = dir.File("settings.json");
        File.WriteAllText(file, content);
        // Has to be in place before the store is made, because the damage is reported while the
        // constructor loads the file.
        using var log = new CapturedLog();

        var store = new SettingsStore(file);

        Assert.False(store.HasKey("user"));
        Assert.True(log.Contains("settings file"), string.Join("\n", log.Lines));
        // The store is usable again and the damaged original is kept aside.
        store.SetString("user", "x");
        Assert.True(store.Save());
        Assert.Equal("x", new SettingsStore(file).GetString("user"));
        // Compared after the save, which shows that writing new settings leaves the kept copy
        // alone.
        Assert.Equal(content, File.ReadAllText(file + ".corrupt"));
    }

    [Fact]
    public void Entries_of_an_unexpected_type_are_skipped_and_the_rest_is_kept()
    {
        using var dir = new TempDir();
        var file = dir.File("settings.json");
        File.WriteAllText(file, "{\"user\":\"abc\",\"count\":3,\"flags\":{\"a\":1}}");

        var store = new SettingsStore(file);

        Assert.Equal("abc", store.GetString("user"));
        Assert.False(store.HasKey("count"));
    }

    [Fact]
    public void A_writer_killed_in_the_middle_of_saving_leaves_old_or_new_values_never_a_broken_file()
    {
        using var dir = new TempDir();
        var file = dir.File("settings.json");
        // The fixed seed repeats the same delays in each run, though where in a save the kill
        // lands still varies.
        var rng = new Random(3);
        for (var round = 0; round < 4; round++)
        {
            using var child = Process.Start(ChildProcess.StartInfo(SettingsWriterChild.Mode, [file]))!;
            // Waiting for this line guarantees one complete save before the kill, so the file
            // exists and holds a full set.
            Assert.Equal("saved", child.StandardOutput.ReadLine());
            Thread.Sleep(rng.Next(20, 150));
            child.Kill(); // SIGKILL: no chance to finish the save in hand
            child.WaitForExit();

            // Parsed without the store, which would quietly read a broken file as empty; here a
            // torn file throws.
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
            Assert.Equal(SettingsWriterChild.Keys, values.Count);
            // ValueFor depends on the generation modulo 2, so 0 and 1 stand for all generations.
            // k0 tells which set was saved, and the other keys must then belong to it; a mixture
            // of two saves fails.
            var generation = values["k0"].StartsWith("gen0") ? 0 : 1;
            for (var k = 0; k < SettingsWriterChild.Keys; k++)
                Assert.Equal(SettingsWriterChild.ValueFor(generation, k), values[$"k{k}"]);
            Assert.Equal(values["k7"], new SettingsStore(file).GetString("k7"));
        }
    }

    [Fact]
    public void The_file_is_readable_by_its_owner_only()
    {
        // Unix file modes are not supported on Windows, where reading one throws.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var store = new SettingsStore(dir.File("settings.json"));
        store.SetString("password", "secret-cipher-text");
        store.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
    }
}
