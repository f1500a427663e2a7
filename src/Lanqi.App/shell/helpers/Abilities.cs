namespace Lanqi.App.Shell;

/// <summary>
/// The five abilities a lesson record carries, in ability order: the results panel's radar axes
/// and the training report's progress lines share these names, record keys and colours.
/// </summary>
public static class Abilities
{
    public const int Count = 5;

    /// <summary>What a child or parent reads, in ability order.</summary>
    public static readonly string[] Names = ["注意广度", "抗干扰", "积极情绪", "冲动控制", "注意深度"];

    /// <summary>The key of each ability in a lesson record, in ability order.</summary>
    public static readonly string[] RecordKeys =
        ["attentionSpanWidth", "distractionResistance", "positiveAffect", "impulseControl", "attentionDepth"];

    /// <summary>One colour per ability, in ability order.</summary>
    public static readonly Color[] Colors = [Palette.Primary, Palette.Secondary, Palette.SkyDeep, Palette.Danger, Palette.Violet];
}
