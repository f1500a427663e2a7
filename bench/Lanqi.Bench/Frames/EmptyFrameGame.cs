using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lanqi.Bench.Frames;

/// <summary>The cheapest MonoGame frame: a window of the same size that clears its back buffer and presents it.</summary>
public sealed class EmptyFrameGame : Game
{
    public EmptyFrameGame(int width, int height)
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "Lanqi empty frame";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0.96f, 0.95f, 0.91f));
        base.Draw(gameTime);
    }
}
