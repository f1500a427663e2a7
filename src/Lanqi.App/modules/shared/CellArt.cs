using System.Numerics;

namespace Lanqi.App.Modules.Shared;

/// <summary>What a grid place is: a cell the child fills, a given cell, or a hole without a cell.</summary>
public enum CellKind { Fillable, Given, Hole }

/// <summary>
/// The look of grid boards: cell templates (a fillable cell is a toggle that wears a warm frame
/// while selected; a given cell is plain and pale; a hole is an empty place) and rows of pad keys.
/// Every cell and key carries a <see cref="NumBoxManager"/> with its text.
/// </summary>
public static class CellArt
{
    public static readonly Color GridLines = Color.Hex("#5B8DB8");
    public static readonly Color GivenCell = Color.Hex("#E8F3FB");
    public static readonly Color GivenText = Palette.Text;
    public static readonly Color WrittenText = Palette.SkyDeep;

    /// <summary>A cell template of one size; <paramref name="decorate"/> adds what a module's cells carry besides.</summary>
    public static Template Cell(string name, CellKind kind, float size, int fontSize, int radius = 14,
        Action<UIObject>? decorate = null) =>
        new(name, () =>
        {
            var cell = BuildCell(name, kind, size, fontSize, radius);
            decorate?.Invoke(cell);
            return cell;
        });

    private static UIObject BuildCell(string name, CellKind kind, float size, int fontSize, int radius)
    {
        var cell = new UIObject(name);
        cell.Place(0, 0, size, size);
        var face = cell.AddComponent<Image>();
        var text = Ui.Text(cell, "numText", "", fontSize, kind == CellKind.Fillable ? WrittenText : GivenText);
        text.Owner.Stretch();
        text.Bold = true;
        cell.AddComponent<NumBoxManager>().numText = text;
        if (kind == CellKind.Hole)
        {
            face.Color = Color.Clear;
            face.RaycastTarget = false;
            return cell;
        }
        face.Sprite = Shapes.RoundedBox(radius);
        face.Type = ImageType.Sliced;
        face.Color = kind == CellKind.Fillable ? Palette.Card : GivenCell;
        if (kind == CellKind.Given)
        {
            face.RaycastTarget = false;
            return cell;
        }
        var frame = Ui.Box(cell, "selected", Palette.Primary.WithAlpha(0.35f), radius);
        frame.Owner.Stretch();
        frame.RaycastTarget = false;
        frame.Owner.SiblingIndex = 0;
        var toggle = cell.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Checkmark = frame;
        Ui.ApplyKeyLook(toggle);
        return cell;
    }

    /// <summary>
    /// <paramref name="count"/> square keys named <paramref name="prefix"/>1, 2, … in rows of
    /// <paramref name="perRow"/>, centred on <paramref name="centreX"/>, the first row's centre at
    /// <paramref name="topY"/>; each with a <see cref="NumBoxManager"/> on its label.
    /// </summary>
    public static List<Button> PadKeys(UIObject parent, string prefix, int count, int perRow, float size, float gap,
        float centreX, float topY, Color? colour = null, int fontSize = FontSizes.Title)
    {
        var keys = new List<Button>(count);
        for (var i = 0; i < count; i++)
        {
            var row = i / perRow;
            var col = i % perRow;
            var x = centreX + (col - (perRow - 1) / 2f) * (size + gap);
            var y = topY - row * (size + gap);
            var key = Ui.Key(parent, prefix + (i + 1), "", colour ?? Palette.Secondary, x, y, size, size, fontSize);
            key.Owner.AddComponent<NumBoxManager>().numText = key.Owner.Find("Text")!.GetComponent<Label>();
            keys.Add(key);
        }
        return keys;
    }

    /// <summary>A plain rounded frame behind a board, taking no touches.</summary>
    public static Image BoardFrame(UIObject parent, string name, Vector2 centre, Vector2 size, Color? colour = null, int radius = 18)
    {
        var back = Ui.Box(parent, name, colour ?? GridLines, radius);
        back.Owner.Place(centre.X, centre.Y, size.X, size.Y);
        back.RaycastTarget = false;
        return back;
    }
}
