namespace Lanqi.App.Shell;

/// <summary>
/// Names for the packaged sound effects by number, as <see cref="GameStudentManager.PlaySound"/>
/// takes them, so a caller says which sound it means rather than a bare number.
/// </summary>
public static class SoundEffect
{
    public const int SystemKey = 1;
    /// <summary>A fillable cell selected.</summary>
    public const int EmptyCell = 2;
    /// <summary>An option or number key pressed.</summary>
    public const int NumberKey = 3;
    public const int Clear = 4;
    public const int Delete = 5;
    /// <summary>An answer submitted.</summary>
    public const int Submit = 6;
    /// <summary>Any number outside 1 to 6 plays "音效_2"; used to end a memorise phase early.</summary>
    public const int Other = 7;
    /// <summary>A star earned on the results panel.</summary>
    public const int Star = 8;
}
