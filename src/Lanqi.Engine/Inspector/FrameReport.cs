using System.IO.MemoryMappedFiles;

namespace Lanqi.Engine.Inspector;

/// <summary>What the window had seen and shown when a frame ended, as <see cref="FrameReport"/> publishes it.</summary>
/// <param name="Frame">The frame's number (<see cref="FrameClock.FrameCount"/>); its picture is on the screen.</param>
/// <param name="DumpFrame">The frame the UI dump on disk describes.</param>
/// <param name="LastDrawnFrame">The last frame that drew (a frame that finds nothing changed keeps the picture).</param>
/// <param name="PointerX">Where the stage was last told the pointer is, in window pixels.</param>
/// <param name="ButtonDown">Whether the stage was last told the left button is down.</param>
/// <param name="KeyPresses">Presses of keys other than modifiers, counted since the window opened.</param>
/// <param name="TextCharacters">Characters of committed text, counted since the window opened.</param>
/// <param name="WheelNotches">Notches the mouse wheel turned (either way), counted since the window opened.</param>
/// <param name="WindowX">The window's place on the desktop.</param>
public readonly record struct FrameFacts(long Frame, long DumpFrame, long LastDrawnFrame, int PointerX, int PointerY,
    bool ButtonDown, long KeyPresses, long TextCharacters, long WheelNotches, int WindowX, int WindowY);

/// <summary>
/// A small file mapped into memory that the window rewrites at the end of every frame with
/// <see cref="FrameFacts"/>, for a test or tool in another process: it can wait for "a frame after my
/// input was seen has been shown" instead of sleeping, and ask for a UI dump of a frame at least as
/// new as a given one (<see cref="RequestedDumpFrame"/>). Each field is one aligned 64-bit slot, so
/// a reader never sees half a number; the frame number is written last.
/// </summary>
public sealed class FrameReport : IDisposable
{
    /// <summary>Slots of 8 bytes: the facts, then the reader's request.</summary>
    public enum Slot
    {
        Frame, DumpFrame, LastDrawnFrame, PointerX, PointerY, ButtonDown, KeyPresses, TextCharacters, WheelNotches, WindowX, WindowY,
        RequestedDumpFrame,
    }

    public const int Size = 128;

    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;

    private FrameReport(MemoryMappedFile map)
    {
        _map = map;
        _view = map.CreateViewAccessor(0, Size);
    }

    /// <summary>The report file kept beside a UI dump file.</summary>
    public static string PathFor(string dumpFile) => dumpFile + ".frames";

    /// <summary>Creates (or empties) the report file for the window to write.</summary>
    public static FrameReport Create(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        file.SetLength(Size);
        return new FrameReport(MemoryMappedFile.CreateFromFile(file, null, Size, MemoryMappedFileAccess.ReadWrite,
            HandleInheritability.None, leaveOpen: false));
    }

    /// <summary>Opens a report the window writes; null while it does not exist yet (or is still empty).</summary>
    public static FrameReport? Open(string path)
    {
        try
        {
            var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length < Size) { file.Dispose(); return null; }
            return new FrameReport(MemoryMappedFile.CreateFromFile(file, null, Size, MemoryMappedFileAccess.ReadWrite,
                HandleInheritability.None, leaveOpen: false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Asks the window for a dump of frame <paramref name="frame"/> or newer (the latest request counts).</summary>
    public long RequestedDumpFrame
    {
        get => Read(Slot.RequestedDumpFrame);
        set => _view.Write((int)Slot.RequestedDumpFrame * 8, value);
    }

    public void Publish(in FrameFacts f)
    {
        Write(Slot.DumpFrame, f.DumpFrame);
        Write(Slot.LastDrawnFrame, f.LastDrawnFrame);
        Write(Slot.PointerX, f.PointerX);
        Write(Slot.PointerY, f.PointerY);
        Write(Slot.ButtonDown, f.ButtonDown ? 1 : 0);
        Write(Slot.KeyPresses, f.KeyPresses);
        Write(Slot.TextCharacters, f.TextCharacters);
        Write(Slot.WheelNotches, f.WheelNotches);
        Write(Slot.WindowX, f.WindowX);
        Write(Slot.WindowY, f.WindowY);
        Thread.MemoryBarrier();
        Write(Slot.Frame, f.Frame);
    }

    /// <summary>The facts of the latest frame that ended (all zero before the first).</summary>
    public FrameFacts Read()
    {
        var frame = Read(Slot.Frame);
        Thread.MemoryBarrier();
        return new FrameFacts(frame, Read(Slot.DumpFrame), Read(Slot.LastDrawnFrame), (int)Read(Slot.PointerX),
            (int)Read(Slot.PointerY), Read(Slot.ButtonDown) != 0, Read(Slot.KeyPresses), Read(Slot.TextCharacters), Read(Slot.WheelNotches),
            (int)Read(Slot.WindowX), (int)Read(Slot.WindowY));
    }

    private long Read(Slot slot) => _view.ReadInt64((int)slot * 8);
    private void Write(Slot slot, long value) => _view.Write((int)slot * 8, value);

    public void Dispose()
    {
        _view.Dispose();
        _map.Dispose();
    }
}
