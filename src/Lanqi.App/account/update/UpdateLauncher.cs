using System.Diagnostics;

namespace Lanqi.App.Account;

/// <summary>
/// Runs an installed new version in place of this one. At start, when the update folder names an
/// installed or confirmed version in another folder, this app starts it with the same arguments and
/// waits: a new version that reaches its login panel says so through a file (and is confirmed); one
/// that ends without reaching it is marked failed, and this (the previous) version starts as usual.
/// </summary>
public static class UpdateLauncher
{
    /// <summary>Set for a version started by a launcher: the file it writes once its login panel shows.</summary>
    public const string ConfirmVariable = "LANQI_UPDATE_CONFIRM";
    public const string VersionFile = UpdateInstaller.VersionFile;

    /// <summary>Whether an installed new version would run in place of this one (a file read, no start).</summary>
    public static bool HasInstalled(AppSettings settings) => Installed(settings) != null;

    // The update folder, its state and the new version's app file, when one is to run instead of this.
    private static (string Root, UpdateState State, string App)? Installed(AppSettings settings)
    {
        // A started new version never starts another one: one step at a time.
        if (Environment.GetEnvironmentVariable(ConfirmVariable) != null) return null;
        var root = UpdateState.Root(settings);
        var state = UpdateState.Read(root);
        if (state is not { State: UpdateState.Installed or UpdateState.Confirmed }) return null;
        var here = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        // Only a folder the installer makes is started: a state naming any other place is ignored.
        if (!UpdateManifest.IsPlainVersion(state.Version) || Path.GetFullPath(state.Folder) != UpdateInstaller.FolderOf(root, state.Version)) return null;
        var app = Path.Combine(state.Folder, UpdateInstaller.AppFile);
        if (Path.TrimEndingDirectorySeparator(state.Folder) == here || !File.Exists(app)) return null;
        return (root, state, app);
    }

    /// <summary>The new version's exit code when it ran and reached its login panel; null when this app should start itself.</summary>
    public static int? RunInstalled(AppSettings settings, string[] args)
    {
        if (Installed(settings) is not var (root, state, app)) return null;
        var confirm = Path.Combine(root, $"lanqi-{state.Version}.started");
        try { File.Delete(confirm); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, WorkingDirectory = state.Folder };
        start.ArgumentList.Add(app);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[ConfirmVariable] = confirm;
        Console.Error.WriteLine($"update: starting version {state.Version}");
        int exit;
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            exit = process.ExitCode;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"update: version {state.Version} could not be started ({ex.GetType().Name})");
            exit = -1;
        }
        if (File.Exists(confirm))
        {
            if (state.State != UpdateState.Confirmed) (state with { State = UpdateState.Confirmed }).Write(root);
            return exit;
        }
        // It never showed its login panel: back to the previous version, for good.
        Console.Error.WriteLine($"update: version {state.Version} did not reach its login panel (exit {exit}); the previous version starts");
        (state with { State = UpdateState.Failed }).Write(root);
        return null;
    }

    /// <summary>
    /// Called when the login panel shows: a version started by a launcher confirms it started well,
    /// to its launcher (the file) and in the update state at once, so a later start keeps it even
    /// when this run is cut off.
    /// </summary>
    public static void ConfirmStarted()
    {
        var confirm = Environment.GetEnvironmentVariable(ConfirmVariable);
        if (string.IsNullOrEmpty(confirm) || File.Exists(confirm)) return;
        try { File.WriteAllText(confirm, PlatformInfoVersion()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"update: the start could not be confirmed ({ex.GetType().Name})");
            return;
        }
        var root = UpdateState.Root(AppSettings.Current);
        var here = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        if (UpdateState.Read(root) is { State: UpdateState.Installed } state && Path.TrimEndingDirectorySeparator(state.Folder) == here)
            (state with { State = UpdateState.Confirmed }).Write(root);
        EngineLog.Info($"update: version {PlatformInfoVersion()} started well and is kept");
    }

    /// <summary>A published app carries its version text beside it; that is the version it reports.</summary>
    public static void ApplyVersionText()
    {
        var file = Path.Combine(AppContext.BaseDirectory, VersionFile);
        try
        {
            if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 and <= 32 } version)
                Lanqi.Engine.Platform.PlatformInfo.AppVersion = version;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Starts this app again with its arguments (立即重启); the new start runs the installed version.</summary>
    public static bool Restart()
    {
        var args = Environment.GetCommandLineArgs();
        var host = Environment.ProcessPath ?? DotnetHost();
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Under "dotnet Lanqi.App.dll" the first argument is the app itself; an app host starts without it.
        var first = Path.GetFileNameWithoutExtension(host) == "dotnet" ? 0 : 1;
        foreach (var a in args.Skip(first)) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warn($"update: the app could not be started again ({ex.GetType().Name})");
            return false;
        }
    }

    private static string PlatformInfoVersion() => Lanqi.Engine.Platform.PlatformInfo.AppVersion;

    private static string DotnetHost() =>
        Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
}
