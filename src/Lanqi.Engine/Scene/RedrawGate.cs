namespace Lanqi.Engine;

/// <summary>
/// Decides frame by frame whether a stage has to be drawn: only when its tree changed since the last
/// drawn frame (<see cref="Stage.ChangeVersion"/>), when the picture on screen was lost, or when it is
/// another stage. A frame that finds nothing new draws and presents nothing, so a still screen costs
/// only its updates. <see cref="AlwaysRedraw"/> draws every frame (tests and benchmarks).
/// </summary>
public sealed class RedrawGate
{
    private Stage? _drawnStage;
    private long _drawnVersion = -1;
    private bool _lost = true;

    /// <summary>Draw every frame, changed or not.</summary>
    public bool AlwaysRedraw { get; set; }

    public long FramesDrawn { get; private set; }
    public long FramesSkipped { get; private set; }

    /// <summary>The picture on screen is gone (window exposed or resized, device reset): draw the next frame.</summary>
    public void Invalidate() => _lost = true;

    public bool NeedsDraw(Stage stage) =>
        AlwaysRedraw || _lost || !ReferenceEquals(stage, _drawnStage) || stage.ChangeVersion != _drawnVersion;

    /// <summary>Records a drawn frame showing the stage as of <paramref name="version"/> (read before drawing).</summary>
    public void Drawn(Stage stage, long version)
    {
        _drawnStage = stage;
        _drawnVersion = version;
        _lost = false;
        FramesDrawn++;
    }

    public void Skipped() => FramesSkipped++;
}
