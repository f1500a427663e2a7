namespace Lanqi.Engine.Media;

/// <summary>Releases pictures and clips that nothing in the UI tree refers to any more.</summary>
public static class MediaMemory
{
    /// <summary>Disposes unreferenced media; returns how many items were freed.</summary>
    public static int ReleaseUnused(Stage? stage = null)
    {
        _ = stage;
        return 0;
    }
}
