namespace Lanqi.Engine.Desktop;

/// <summary>One frame's pixels: RGBA, row 0 at the top.</summary>
public sealed record FrameCapture(int Width, int Height, byte[] Rgba)
{
    /// <summary>The pixel at (x, y) from the top-left, as RGBA bytes.</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SavePng(string path) => PngWriter.Save(path, Width, Height, Rgba);
}

public sealed partial class DesktopWindow
{
    /// <summary>
    /// Writes the back buffer as a PNG file. Called during a frame (from a component or a frame
    /// hook), it saves that frame once drawn; called between frames, it draws one frame to save.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        _screenshotPaths.Add(path);
        if (!_inFrame) RunFrames(1);
    }

    /// <summary>Draws one frame and returns its pixels.</summary>
    public FrameCapture CaptureFrame()
    {
        if (_inFrame) throw new InvalidOperationException("a frame cannot be captured from inside a frame; use SaveScreenshot");
        _captureRequested = true;
        RunFrames(1);
        var capture = _capture ?? throw new InvalidOperationException("no frame was drawn");
        _capture = null;
        return capture;
    }

    // Read between drawing and presenting: after the swap the back buffer's content is undefined.
    private void CaptureBackBuffer(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        GraphicsDevice.GetBackBufferData(rgba);
        // The window is opaque; whatever alpha the blending left in the buffer is not part of the picture.
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var capture = new FrameCapture(width, height, rgba);
        foreach (var path in _screenshotPaths) capture.SavePng(path);
        _screenshotPaths.Clear();
        if (_captureRequested)
        {
            _capture = capture;
            _captureRequested = false;
        }
    }
}
