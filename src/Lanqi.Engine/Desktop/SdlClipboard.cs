using System.Runtime.InteropServices;
using System.Text;

namespace Lanqi.Engine.Desktop;

/// <summary>
/// The system clipboard through SDL2 (SDL_GetClipboardText / SDL_SetClipboardText). When SDL or its
/// clipboard cannot be reached, the text is kept in memory instead, so copy and paste still work
/// inside the app.
/// </summary>
public sealed unsafe class SdlClipboard : IClipboard
{
    private readonly MemoryClipboard _fallback = new();
    private readonly delegate* unmanaged[Cdecl]<IntPtr> _getText;
    private readonly delegate* unmanaged[Cdecl]<byte*, int> _setText;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, void> _free;

    public SdlClipboard()
    {
        var get = SdlLibrary.Export("SDL_GetClipboardText");
        var set = SdlLibrary.Export("SDL_SetClipboardText");
        var free = SdlLibrary.Export("SDL_free");
        if (get == IntPtr.Zero || set == IntPtr.Zero || free == IntPtr.Zero) return;
        _getText = (delegate* unmanaged[Cdecl]<IntPtr>)get;
        _setText = (delegate* unmanaged[Cdecl]<byte*, int>)set;
        _free = (delegate* unmanaged[Cdecl]<IntPtr, void>)free;
    }

    /// <summary>Whether the system clipboard is used (false: in-memory fallback).</summary>
    public bool IsNative => _getText != null;

    public string GetText()
    {
        if (!IsNative) return _fallback.GetText();
        var p = _getText();
        if (p == IntPtr.Zero) return _fallback.GetText();
        try
        {
            var text = Marshal.PtrToStringUTF8(p) ?? "";
            // A bare X server has no clipboard keeper; an empty answer falls back to our own last copy.
            return text.Length > 0 ? text : _fallback.GetText();
        }
        finally { _free(p); }
    }

    public void SetText(string text)
    {
        text ??= "";
        _fallback.SetText(text);
        if (!IsNative) return;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        fixed (byte* b = bytes)
            if (_setText(b) != 0) EngineLog.Debug("system clipboard refused the text; kept in memory");
    }
}
