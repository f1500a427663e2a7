using Microsoft.Xna.Framework.Graphics;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// How many textures and render targets the engine made are alive (made and not yet disposed), for
/// the memory benchmark and leak checks: every place that makes one passes it through <see cref="Track"/>.
/// </summary>
public static class GpuTextureCount
{
    private static int _live;

    public static int Live => Volatile.Read(ref _live);

    internal static T Track<T>(T texture) where T : Texture
    {
        Interlocked.Increment(ref _live);
        texture.Disposing += (_, _) => Interlocked.Decrement(ref _live);
        return texture;
    }
}
