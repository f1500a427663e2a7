using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lanqi.Bench.Frames;

/// <summary>
/// The cheapest MonoGame frame: a window of the same size that clears its back buffer and presents it.
/// Its device settings are the app window's (no depth/stencil buffer, no multisampling), so the two
/// differ only in what is drawn; <c>--baseline-depth24</c> gives it MonoGame's default depth buffer instead.
/// </summary>
public sealed class EmptyFrameGame : Game
{
    public EmptyFrameGame(int width, int height, bool defaultDepthBuffer = false)
    {
        var graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
        };
        if (!defaultDepthBuffer) graphics.PreferredDepthStencilFormat = DepthFormat.None;
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "Lanqi empty frame";
    }

    /// <summary>Whether the arguments ask for MonoGame's default depth buffer in the empty frame.</summary>
    public static bool DefaultDepthRequested(string[] args) => args.Contains("--baseline-depth24");

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0.96f, 0.95f, 0.91f));
        base.Draw(gameTime);
    }
}
