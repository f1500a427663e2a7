namespace Lanqi.Engine.Inspector;

/// <summary>A rect in window pixels: top-left origin, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float W, float H);

/// <summary>One visible element as the inspector reports it.</summary>
/// <param name="Path">Object names from the root down, joined by "/".</param>
/// <param name="Kind">"button", "toggle", "slider", "input", "scroll", "web", "text", "image", "mesh" or "node".</param>
/// <param name="Text">The label's text, or an input's shown text (masked for passwords); null for other kinds.</param>
/// <param name="IsOn">Toggles only.</param>
/// <param name="Interactable">A control that takes input and that a click at its centre reaches (the ray-cast there
/// finds it or a part of it): false for controls switched off, under a dimmer or another screen, or scrolled out of view.</param>
/// <param name="Color">The node's text colour, else its image colour, as "#RRGGBBAA"; null for nodes with neither.</param>
/// <param name="FontSize">Nodes with a label: its font size in window pixels as drawn (canvas scale and node scale applied).</param>
/// <param name="Overflows">Nodes with a label: true when its text runs out of its box (see <see cref="UiSnapshot.Overflows"/>).</param>
/// <param name="Modal">True for a shown modal overlay (a dialog, a picker, a gate): it holds the whole window while shown.</param>
/// <param name="GraphicOff">True when the node's picture or text is switched off, so nothing of it is drawn (a cover not loaded yet).</param>
public sealed record UiElementInfo(string Path, string Kind, string? Text, PixelRect Rect, bool Interactable, bool? IsOn,
    string? Color = null, int? FontSize = null, bool? Overflows = null, bool Modal = false, bool GraphicOff = false);
