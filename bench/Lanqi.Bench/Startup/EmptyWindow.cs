using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lanqi.Bench.Startup;

/// <summary>The baseline: a bare MonoGame window of the app's size that says when its first frame is drawn, then closes.</summary>
public sealed class EmptyWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private int _frames;

    public EmptyWindow()
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1600, PreferredBackBufferHeight = 900 };
        IsFixedTimeStep = false;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
        if (++_frames == 2)
        {
            Console.WriteLine("first frame drawn");
            Console.Out.Flush();
            Exit();
        }
    }

    public static int RunOnce()
    {
        using var game = new EmptyWindow();
        game.Run();
        return 0;
    }
}
