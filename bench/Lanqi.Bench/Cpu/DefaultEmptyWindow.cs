using Microsoft.Xna.Framework;

namespace Lanqi.Bench.Cpu;

/// <summary>
/// The CPU baseline: an empty MonoGame window with MonoGame's default settings (fixed 60 Hz step,
/// default device settings, default inactive sleep) that clears its screen every frame, at the app's
/// window size. It says when its first frame is drawn and when it gains focus, and runs until killed.
/// </summary>
public sealed class DefaultEmptyWindow : Game
{
    private int _frames;

    public DefaultEmptyWindow(int width, int height)
    {
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height };
        Window.Title = "Lanqi cpu baseline";
        Activated += (_, _) => Say("window active");
        Deactivated += (_, _) => Say("window inactive");
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0.96f, 0.95f, 0.91f));
        base.Draw(gameTime);
        if (++_frames == 2) Say("first frame drawn");
    }

    private static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    public static int Run(string[] args)
    {
        var w = FrameTiming.IntArg(args, "--width", 1600);
        var h = FrameTiming.IntArg(args, "--height", 900);
        using var game = new DefaultEmptyWindow(w, h);
        game.Run();
        return 0;
    }
}
