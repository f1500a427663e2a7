using System.Diagnostics;
using Lanqi.App.Account;
using Lanqi.App.Session;
using Lanqi.App.Shell;
using Lanqi.Engine;
using Lanqi.Engine.Desktop;
using Lanqi.Engine.Media;
using Lanqi.Engine.Platform;
using Lanqi.Engine.Storage;

namespace Lanqi.Bench.Memory;

/// <summary>
/// What the app keeps over a long afternoon: the real app in a real window (its renderer, textures,
/// audio device) with the bundled service, logged in with the assessed demo account, plays the
/// lessons of the first demo class one after another, each as a child goes through it (the lesson
/// list, every exercise of the lesson shown with its pictures and sounds, the results panel, back to
/// the list), 40 lessons by default. Between two lessons the list waits, as a child does for a
/// moment, until the app has let go of the left lesson (its delayed sweep); --no-pause chooses the
/// next lesson at once. After the login and after lessons 10, 20, 30 and 40 (each after a
/// full garbage collection, the window idle on the lesson list) it reports the process's resident
/// memory, the managed heap, the engine's live textures and render targets, the tracked media and
/// the cached layers. Target: lessons 10 to 40 add at most 5 % of the resident memory.
/// Needs a display (xvfb-run on a headless machine).
/// </summary>
public static class MemoryBenchmark
{
    /// <summary>The lessons of demo class 1: (lesson id, courseware id), in the list's order.</summary>
    private static readonly (int Lesson, int Courseware, string Name)[] Lessons =
    [
        (101, 101, "位置记忆"), (102, 102, "图片记忆"), (103, 103, "听力小耳朵"), (104, 104, "数独入门"),
        (105, 105, "六宫数独"), (106, 106, "九宫数独"), (107, 107, "连线数独"), (108, 108, "数字迷宫"),
        (109, 109, "火眼金睛"), (110, 110, "看图选择"), (111, 111, "快速体验"),
    ];

    private const string AssessedPhone = "13800138001";

    public static int Run(string[] args)
    {
        var lessons = FrameTiming.IntArg(args, "--lessons", 40);
        var pause = !args.Contains("--no-pause");
        var only = Array.IndexOf(args, "--only") is var o and >= 0 && o + 1 < args.Length ? args[o + 1] : null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1600x900x24\"");
            return 2;
        }
        FreedMemory.KeepLargeBlocksMapped(); // as the app's Main does first
        var plan = only == null ? Lessons : Lessons.Where(l => only.Split(',').Contains(l.Courseware.ToString())).ToArray();
        var dataDir = Path.Combine(Path.GetTempPath(), "lanqi-memory-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        AppPaths.DataDir = dataDir;
        SettingsStore.Default = new SettingsStore(Path.Combine(dataDir, "settings.json"));
        var settings = new AppSettings { DataDir = dataDir };
        var service = BundledService.StartIfNeededAsync(settings).GetAwaiter().GetResult();
        try
        {
            var stage = new Stage(1600, 900, "Canvas");
            using var window = new DesktopWindow(stage, "Lanqi memory", 1600, 900) { ClearColor = Lanqi.App.Shell.Style.Palette.Background };
            window.RunFrames(2);
            AppBootstrap.Attach(stage, settings);
            var app = new Driver(window, stage, pause);
            app.LogIn(AssessedPhone);
            var samples = new List<Sample> { app.Sample("after login") };
            var sw = Stopwatch.StartNew();
            for (var i = 1; i <= lessons; i++)
            {
                app.Play(plan[(i - 1) % plan.Length]);
                if (i % 10 == 0 || i == lessons) samples.Add(app.Sample($"after lesson {i}"));
            }
            Console.WriteLine($"GC: conserve memory {AppContext.GetData("GCConserveMemory") ?? AppContext.GetData("System.GC.ConserveMemory") ?? "off"}, server {System.Runtime.GCSettings.IsServerGC}");
            Console.WriteLine(pause ? "each lesson chosen once the app let go of the one before" : "each lesson chosen at once (--no-pause)");
            Console.WriteLine($"{lessons} lessons in {sw.Elapsed.TotalSeconds:0} s ({string.Join(", ", plan.Select(l => l.Name))} in turn)");
            Console.WriteLine();
            Console.WriteLine("                     RSS MB   managed MB   GC committed MB   textures   media   layers");
            foreach (var s in samples)
                Console.WriteLine($"  {s.What,-17} {s.RssMb,7:0.0}   {s.ManagedMb,9:0.0}   {s.CommittedMb,15:0.0}   {s.Textures,8}   {s.Media,5}   {s.Layers,6}");
            var ten = samples.FirstOrDefault(s => s.What == "after lesson 10");
            var last = samples[^1];
            if (ten != null && last != ten)
                Console.WriteLine($"  from lesson 10 to {lessons}: RSS {100 * (last.RssMb / ten.RssMb - 1):+0.0;-0.0} %, managed {100 * (last.ManagedMb / ten.ManagedMb - 1):+0.0;-0.0} %, textures {last.Textures - ten.Textures:+0;-0}   (target: RSS at most +5 %)");
            return 0;
        }
        finally
        {
            service?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public sealed record Sample(string What, double RssMb, double ManagedMb, double CommittedMb, int Textures, int Media, int Layers);

    /// <summary>Drives the app in its window the way the lesson list and the exercise panel's keys do.</summary>
    private sealed class Driver(DesktopWindow window, Stage stage, bool pause)
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

        private bool Shown(UIPanelType type) => stage.Find("Canvas/" + type)?.GetComponent<BasePanel>() is { IsShown: true };

        private T Panel<T>(UIPanelType type) where T : Component =>
            stage.Find("Canvas/" + type)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {type}");

        private void WaitFor(Func<bool> condition, string what)
        {
            if (!window.RunFramesUntil(condition, Patience)) throw new TimeoutException("memory benchmark: no " + what);
        }

        /// <summary>Frames until nothing the screen waits for is still on its way (downloads, decodes), then a few more.</summary>
        private void Settle()
        {
            WaitFor(() => MediaDownloads.InFlight == 0, "end of the downloads");
            window.RunFrames(10);
        }

        public void LogIn(string phone)
        {
            WaitFor(() => Shown(UIPanelType.loginPanel), "login panel");
            var login = Panel<LoginPanel>(UIPanelType.loginPanel);
            login.userInput!.Text = phone;
            login.passwordInput!.Text = "lanqi123";
            login.allowInto = 1; // the consent panel's agree
            login.privateTextToggle!.IsOn = true;
            login.ClickLoginBtn();
            WaitFor(() => Shown(UIPanelType.gameRoomPanel), "study room");
            Settle();
        }

        public void Play((int Lesson, int Courseware, string Name) lesson)
        {
            var gsm = GameStudentManager._Instance;
            if (!Shown(UIPanelType.chooseStudyCoursePanel))
            {
                gsm.choiceClassIndex = 1;
                gsm.OnPushPanel("chooseStudyCoursePanel");
                WaitFor(() => Shown(UIPanelType.chooseStudyCoursePanel), "lesson list");
                Settle();
            }
            gsm.classCoursewareId = lesson.Lesson;
            gsm.choiceCourseNumIndex = lesson.Courseware;
            gsm.OnPushPanel("courseQuestionManagerPanel");
            var driver = Panel<CourseQuestionManager>(UIPanelType.courseQuestionManagerPanel);
            WaitFor(() => driver.totleQuestionNum > 0 && driver.questionList.Count > 0, $"exercises of {lesson.Name}");
            var total = (int)driver.totleQuestionNum;
            for (var q = 0; q < total; q++)
            {
                Settle();
                driver.ChangeQuestionOpen();
            }
            WaitFor(() => Shown(UIPanelType.questionOverPanel), "results panel");
            Settle();
            Panel<QuestionOverPanel>(UIPanelType.questionOverPanel).ClickReturnBtn();
            WaitFor(() => Shown(UIPanelType.chooseStudyCoursePanel), "lesson list after the results");
            Settle();
            // A child spends a moment on the list before the next lesson: long enough for the app to
            // let go of the left lesson, which it does a grace period after leaving it.
            if (pause) WaitFor(() => !gsm.IsInvoking(GameStudentManager.LeftLessonSweep), "the left lesson's release");
        }

        public Sample Sample(string what)
        {
            // Long enough for anything a left screen leaves to its grace periods and sweeps.
            var until = Stopwatch.StartNew();
            window.RunFramesUntil(() => until.Elapsed > MediaMemory.GracePeriod + TimeSpan.FromSeconds(1), Patience);
            var managed = GC.GetTotalMemory(forceFullCollection: true);
            GC.WaitForPendingFinalizers();
            window.RunFrames(5);

            using var self = Process.GetCurrentProcess();
            self.Refresh();
            var committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
            return new Sample(what, self.WorkingSet64 / 1048576.0, managed / 1048576.0, committed / 1048576.0, GpuTextureCount.Live,
                MediaMemory.TrackedCount, window.Renderer.Layers.Pictures);
        }
    }
}
