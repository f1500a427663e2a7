namespace Lanqi.App.Shell;

/// <summary>Makes its key take touches only where its picture is at least 10% opaque (not on transparent corners).</summary>
public sealed class BtnManager : Component
{
    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image != null) image.AlphaHitTestMinimumThreshold = 0.1f;
    }
}
