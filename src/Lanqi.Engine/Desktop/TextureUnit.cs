using Microsoft.Xna.Framework.Graphics;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// Keeps the first texture unit honest. The device skips binding a texture it believes is bound
/// already, but making a texture and uploading pixels (a picture drawn for the first time, a glyph,
/// a cleared line area) binds that texture on whichever unit is active, behind the device's back.
/// A draw that trusted the device's belief then sampled the new picture at the coordinates of the
/// shared atlas: text and boxes came out as flat blocks of a class cover's colour. Every draw
/// call of the renderer therefore forgets the belief first, so its own texture is bound for real.
/// </summary>
internal static class TextureUnit
{
    /// <summary>Makes the next effect applied bind its texture on unit 0 whatever the device thinks is there.</summary>
    public static void Rebind(GraphicsDevice device) => device.Textures[0] = null;
}
