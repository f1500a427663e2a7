using Lanqi.Engine.Platform;

namespace Lanqi.App.Shell;

/// <summary>
/// Puts the app on a stage: applies the settings, registers the templates, and adds the UI scaler,
/// the session state and the start-up component to the UI root (which must be named "Canvas").
/// The first frame then starts the version gate.
/// </summary>
public static class AppBootstrap
{
    public static GameRoot Attach(Stage stage, AppSettings settings)
    {
        settings.NormaliseUrls();
        AppSettings.Current = settings;
        HttpReceive.BaseUrl = settings.ApiBaseUrl;
        PlatformInfo.Kind = settings.Platform;
        AppTemplates.RegisterAll();
        UIManager.Reset();
        GameStudentManager.Reset();
        PracticeTime.Start(settings);
        LessonOutbox.Reset();

        var root = stage.Root;
        var scaler = root.GetOrAddComponent<CanvasScaler>();
        var gameRoot = root.AddComponent<GameRoot>();
        gameRoot.canvasScaler = scaler;
        new UIObject("GameStudentManager", root).AddComponent<GameStudentManager>();
        new UIObject("LessonOutbox", root).AddComponent<LessonOutbox>();
        return gameRoot;
    }
}
