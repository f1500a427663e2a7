using System.Text.Json;

namespace Lanqi.EndToEnd.Tests.Support;

/// <summary>One element of the UI inspector's dump: its path, kind, text and window-pixel rect.</summary>
public sealed record DumpElement(string Path, string Kind, string? Text, float X, float Y, float W, float H, bool Interactable, bool? IsOn)
{
    public float CentreX => X + W / 2;
    public float CentreY => Y + H / 2;
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}

/// <summary>Reads the file the UI inspector keeps up to date (a JSON list of the visible elements).</summary>
public sealed class UiDumpFile(string path)
{
    public string FilePath { get; } = path;

    public IReadOnlyList<DumpElement> Read()
    {
        if (!File.Exists(FilePath)) return [];
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            return doc.RootElement.EnumerateArray().Select(e =>
            {
                var r = e.GetProperty("rect");
                return new DumpElement(e.GetProperty("path").GetString()!, e.GetProperty("kind").GetString()!,
                    e.GetProperty("text").ValueKind == JsonValueKind.String ? e.GetProperty("text").GetString() : null,
                    r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("w").GetSingle(), r.GetProperty("h").GetSingle(),
                    e.GetProperty("interactable").GetBoolean(),
                    e.TryGetProperty("isOn", out var on) ? on.GetBoolean() : null);
            }).ToList();
        }
        catch (Exception ex) when (ex is IOException or JsonException) { return []; }
    }
}
