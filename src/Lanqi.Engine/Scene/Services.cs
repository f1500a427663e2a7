namespace Lanqi.Engine;

/// <summary>Font metrics used for wrapping and layout of texts.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, int fontSize);
    float LineHeight(int fontSize);
}

/// <summary>Metrics good enough for layout without a font: CJK characters are square, others about half as wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize)
    {
        float w = 0;
        foreach (var ch in text) w += ch >= 0x2E80 ? fontSize : ch == ' ' ? fontSize * 0.3f : fontSize * 0.55f;
        return w;
    }

    public float LineHeight(int fontSize) => fontSize * 1.25f;
}

/// <summary>The system clipboard as text.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}

/// <summary>A component that places its node's children (or itself) during the layout pass.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>Work a component wants done after a whole subtree has been enabled (not halfway through).</summary>
internal interface IAfterActivation
{
    void AfterActivation();
}
