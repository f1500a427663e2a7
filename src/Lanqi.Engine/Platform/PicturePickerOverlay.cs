/*
 * Builds an in-app picture chooser as a tree of nodes under the stage root and drives it through
 * one state component. Show lays out the fixed frame, hands the nodes that change to PickerState
 * and opens the first folder; after that Open, GoUp and GoBack set Current, and Fill rebuilds both
 * lists from it. A folder passes through PictureFolders.Allowed before it becomes Current.
 * Thumbnails are decoded by a frame task that compares its generation number with the state's to
 * learn that its folder is gone. Choosing, cancelling and being replaced by a newer chooser end in
 * Finish.
 */
using System.Collections;
using System.Numerics;
using Lanqi.Engine.Media;

namespace Lanqi.Engine.Platform;

/// <summary>
/// The desktop picture chooser: a dimmed overlay that browses the pictures and home folders. Keys
/// for both roots, 上一级 and 返回 (the folder before); the folders of the current one on the left,
/// its pictures as thumbnails on the right; the folder's path above them, so an empty folder says
/// where it looked. Its texts are 32 canvas units or more, so they stay readable in a small window.
/// </summary>
internal static class PicturePickerOverlay
{
    /// <summary>
    /// Also the key by which Show finds a chooser that is still open.
    /// </summary>
    public const string RootName = "PicturePicker";
    public const string Title = "选择图片";
    public const string EmptyText = "没有找到图片";
    public const string CancelText = "取消";
    public const string UpText = "上一级", BackText = "返回";
    public const string LookedText = "找过的地方：";
    public const string NoFolderText = "找不到图片文件夹和主文件夹";

    private static readonly Color Ink = new(0.2f, 0.2f, 0.2f);
    private static readonly Color Key = new(0.85f, 0.85f, 0.85f);
    private static readonly Color FolderTint = new(1f, 0.93f, 0.75f);
    private const int ThumbSide = 150, CellWidth = 236;
    // Units of 32-unit text that fit a line: a thumbnail's name, a folder's name, the path's two lines.
    private const double NameUnits = 6.6, FolderUnits = 9, PathUnits = 62;

    public static void Show(Stage stage, PictureFolders folders, string? start, Action<string?> done, Action<string> remember)
    {
        // A second request closes the first one as cancelled.
        var previous = stage.Root.Find(RootName);
        // Finish runs the earlier caller's callback right here, before any node of the new chooser
        // exists.
        if (previous != null) previous.GetComponent<PickerState>()?.Finish(null);

        var root = new UIObject(RootName) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f); // takes every touch meant for what lies behind
        root.AddComponent<ModalOverlay>();
        // The fields set from here on must be filled before the Open call at the end, since Fill
        // uses the nodes without null checks.
        var state = root.AddComponent<PickerState>();
        state.Done = done;
        state.Remember = remember;
        state.Folders = folders;

        var panel = new UIObject("Panel", root) { SizeDelta = new Vector2(1160, 800) };
        panel.AddComponent<Image>().Color = Color.White;

        // A stretched box ignores its left argument and takes its width as a difference from the
        // panel's: -40 gives 1120 of 1160 units, 20 free on each side.
        var title = TopBox(panel, "Title", 20, 20, -40, 56, stretch: true);
        AddLabel(title, Title, 36, bold: true);

        // Keys are 184 wide and placed every 200, leaving gaps of 16. With both roots present the
        // up key lands at 420 and the back key at 620; a missing root moves them left.
        var keyLeft = 20f;
        foreach (var (name, path) in folders.Roots)
        {
            var p = path;
            // The node name depends on the text PictureFolders gives the pictures root, so the two
            // must change together. The jump keeps history, so the back key undoes it.
            TopKey(panel, "Root_" + (name == "图片" ? "Pictures" : "Home"), name, keyLeft, () => state.Open(p, keepHistory: true));
            keyLeft += 200;
        }
        state.UpButton = TopKey(panel, "UpButton", UpText, keyLeft, state.GoUp);
        state.BackButton = TopKey(panel, "BackButton", BackText, keyLeft + 200, state.GoBack);

        var where = TopBox(panel, "PathText", 20, 160, -40, 84, stretch: true);
        state.PathLabel = AddLabel(where, "", 32, bold: false);
        state.PathLabel.Alignment = TextAnchor.MiddleLeft;
        // At size 32 a line of 1120 units holds 35 full-width characters, so the 62 units of
        // PathUnits need two lines.
        state.PathLabel.Wrap = true;

        // Folders on the left, pictures on the right, both scrolling.
        state.FolderContent = ScrollBox(panel, "Folders", 20, 250, 340, 450, new Color(0.97f, 0.95f, 0.9f), out _);
        var folderColumn = state.FolderContent.AddComponent<VerticalLayoutGroup>();
        folderColumn.FitContent = true;
        folderColumn.ControlChildCrossSize = true;
        folderColumn.Padding = Padding.All(8);
        folderColumn.Spacing = 6;

        state.Content = ScrollBox(panel, "List", 380, 250, 760, 450, new Color(0.95f, 0.95f, 0.95f), out state.List);
        var grid = state.Content.AddComponent<GridLayoutGroup>();
        grid.FitContent = true;
        // The height of 210 holds the thumbnail (6 down, 150 high) and the 48-unit name with 2
        // below it. Inside its padding the list is 744 wide, enough for three cells and two gaps
        // (724).
        grid.CellSize = new Vector2(CellWidth, ThumbSide + 60);
        grid.Spacing = new Vector2(8, 8);
        grid.Padding = Padding.All(8);

        var cancel = new UIObject("CancelButton", panel) { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(240, 64), AnchoredPosition = new Vector2(0, 20) };
        cancel.AddComponent<Image>().Color = Key;
        var cancelKey = cancel.AddComponent<Button>();
        cancelKey.OnClick.AddListener(() => state.Finish(null));
        root.AddComponent<CancelHook>().CancelButton = cancelKey;
        var cancelText = new UIObject("Text", cancel) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        AddLabel(cancelText, CancelText, 32, bold: false);

        // Attached before Open, because Fill uses the component's Stage and starts a frame task on
        // it; last sibling, so it lies over the rest of the stage.
        root.SetParent(stage.Root);
        root.SetAsLastSibling();
        // An empty, deleted or outside start folder comes back as null and the first root is used.
        // With no roots at all the default tuple's path is null, which Open accepts and Fill shows
        // as the "no folder" text.
        var first = folders.Allowed(start) ?? folders.Roots.FirstOrDefault().Path;
        state.Open(first, keepHistory: false);
    }

    /// <summary>A box pinned to the panel's top left (or stretched across it when <paramref name="stretch"/>).</summary>
    private static UIObject TopBox(UIObject panel, string name, float left, float top, float width, float height, bool stretch = false) =>
        new(name, panel)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(stretch ? 1 : 0, 1), Pivot = new Vector2(stretch ? 0.5f : 0, 1),
            SizeDelta = new Vector2(width, height), AnchoredPosition = new Vector2(stretch ? 0 : left, -top),
        };

    /// <summary>
    /// The row of keys spans 88 to 152 from the panel's top, between the title (ending at 76) and
    /// the path (starting at 160); moving one means moving the others.
    /// </summary>
    private static Button TopKey(UIObject panel, string name, string text, float left, Action click)
    {
        var node = TopBox(panel, name, left, 88, 184, 64);
        node.AddComponent<Image>().Color = Key;
        var key = node.AddComponent<Button>();
        key.OnClick.AddListener(() => click());
        var label = new UIObject("Text", node) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        AddLabel(label, text, 32, bold: false);
        return key;
    }

    /// <summary>
    /// Returns the content node that takes the rows; the box itself is handed out for things that
    /// must not scroll with them, such as the empty note.
    /// </summary>
    private static UIObject ScrollBox(UIObject panel, string name, float left, float top, float width, float height, Color tint, out UIObject box)
    {
        box = TopBox(panel, name, left, top, width, height);
        box.AddComponent<Image>().Color = tint;
        box.AddComponent<RectMask>();
        // Starts with zero height, so the caller has to add a layout group that fits it to its
        // children.
        var content = new UIObject("Content", box) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = Vector2.Zero };
        var scroll = box.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = box;
        return content;
    }

    internal static Label AddLabel(UIObject node, string text, int size, bool bold)
    {
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = Ink;
        return label;
    }

    /// <summary>The chooser's state: the folder shown, the way back, and the choice, reported once.</summary>
    internal sealed class PickerState : Component
    {
        /// <summary>
        /// Null once the result has been reported.
        /// </summary>
        public Action<string?>? Done;
        public Action<string>? Remember;
        public PictureFolders Folders = null!;
        public Label PathLabel = null!;
        public UIObject FolderContent = null!, Content = null!, List = null!;
        public Button UpButton = null!, BackButton = null!;
        /// <summary>The folder shown (a real path within a root), null when there is none to show.</summary>
        public string? Current;
        /// <summary>
        /// Folders left by going forward, the latest on top. Going back pops without storing the
        /// folder left, so there is no way forward again.
        /// </summary>
        private readonly Stack<string> history = new();
        /// <summary>
        /// Raised by Fill and Finish; a thumbnail task holding an older number is stale.
        /// </summary>
        private int generation;

        public void Open(string? folder, bool keepHistory)
        {
            // Checked on each opening, since a listed folder may have vanished or been relinked
            // meanwhile. The result is the real path, so a link is shown as its target. A refused
            // folder leaves the view as it was, while null itself goes through and means nothing
            // to show.
            var allowed = Folders.Allowed(folder);
            if (folder != null && allowed == null)
            {
                EngineLog.Warn("picture picker: a folder outside the pictures and home folders was refused");
                return;
            }
            // Opening the folder already shown, such as pressing its root key twice, adds no step
            // to the history.
            if (keepHistory && Current != null && Current != allowed) history.Push(Current);
            Current = allowed;
            Fill();
        }

        public void GoUp()
        {
            if (Current != null && Folders.Up(Current) is { } up) Open(up, keepHistory: true);
        }

        public void GoBack()
        {
            // Remembered folders that no longer pass the check are dropped and the next older one
            // is tried.
            while (history.Count > 0)
            {
                var folder = history.Pop();
                if (Folders.Allowed(folder) is { } ok)
                {
                    Current = ok;
                    Fill();
                    return;
                }
            }
        }

        private void Fill()
        {
            // Raised before anything is destroyed, so a load still running for the previous folder
            // gives up when it resumes.
            generation++;
            // Iterates over a copy, so removing children cannot disturb the loop.
            foreach (var child in FolderContent.Children.ToArray()) UIObject.Destroy(child);
            foreach (var child in Content.Children.ToArray()) UIObject.Destroy(child);
            // The notes sit in the list box beside Content, so clearing Content misses them; they
            // are picked by name because destroying all the box's children would take Content too.
            foreach (var old in List.Children.Where(c => c.Name is "Empty" or "EmptyWhere").ToArray()) UIObject.Destroy(old);
            // The thumbnails of the folder left are freed once no node shows them.
            if (Stage != null) MediaMemory.ReleaseUnused(Stage);
            // At a root whose parent lies outside the roots Up gives null and the key goes dead;
            // from a pictures folder directly below home it leads to home.
            UpButton.Interactable = Current != null && Folders.Up(Current) != null;
            BackButton.Interactable = history.Count > 0;
            if (Current == null)
            {
                PathLabel.Text = NoFolderText;
                EmptyNote(null);
                return;
            }
            PathLabel.Text = PickerTexts.ShortPath(Current, PathUnits);
            // Runs for each folder shown, not just on a choice, so a cancelled visit also moves
            // the next starting point.
            Remember?.Invoke(Current);
            var (folders, pictures) = Folders.List(Current);
            for (var i = 0; i < folders.Count; i++)
            {
                // A local of each pass, because the click handler would otherwise capture the
                // loop's shared counter.
                var path = folders[i];
                var item = new UIObject($"Folder{i}", FolderContent) { SizeDelta = new Vector2(0, 64) };
                item.AddComponent<Image>().Color = FolderTint;
                item.AddComponent<Button>().OnClick.AddListener(() => Open(path, keepHistory: true));
                var text = new UIObject("Text", item) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = new Vector2(-24, 0) };
                // The text is 300 units wide (340 less padding of 16 and inset of 24), about 9.4
                // characters at size 32, just over FolderUnits.
                var label = AddLabel(text, PickerTexts.ShortName(Path.GetFileName(path), FolderUnits), 32, bold: false);
                label.Alignment = TextAnchor.MiddleLeft;
            }
            var thumbs = new List<Image>();
            for (var i = 0; i < pictures.Count; i++)
            {
                var path = pictures[i];
                var item = new UIObject($"Item{i}", Content);
                item.AddComponent<Image>().Color = Color.White;
                item.AddComponent<Button>().OnClick.AddListener(() => Finish(path));
                var thumb = new UIObject("Thumbnail", item)
                {
                    AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
                    SizeDelta = new Vector2(ThumbSide, ThumbSide), AnchoredPosition = new Vector2(0, -6),
                };
                var image = thumb.AddComponent<Image>();
                image.PreserveAspect = true;
                // Lets a click on the thumbnail reach the item's button. The image stays disabled
                // until its sprite arrives; if decoding fails it remains hidden, but the item can
                // still be chosen by name.
                image.RaycastTarget = false;
                image.Enabled = false;
                thumbs.Add(image);
                var text = new UIObject("Text", item) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(-8, 48), AnchoredPosition = new Vector2(0, 2) };
                AddLabel(text, PickerTexts.ShortName(Path.GetFileName(path), NameUnits), 32, bold: false).Wrap = false;
            }
            // Concerns pictures alone: it appears even when the left column has sub-folders, and
            // also when the folder could not be read, since List then returns what it had
            // gathered.
            if (pictures.Count == 0) EmptyNote(Current);
            if (pictures.Count > 0) StartTask(LoadThumbnails(pictures, thumbs, generation));
        }

        /// <summary>"没有找到图片" and, below it, where the chooser looked.</summary>
        private void EmptyNote(string? folder)
        {
            var empty = new UIObject("Empty", List) { AnchorMin = new Vector2(0, 0.5f), AnchorMax = Vector2.One, SizeDelta = new Vector2(-40, 0) };
            AddLabel(empty, EmptyText, 32, bold: false);
            var where = new UIObject("EmptyWhere", List) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0.5f), SizeDelta = new Vector2(-40, 0) };
            // This box is 720 wide against the path line's 1120, hence the smaller allowance of
            // about 37 units.
            AddLabel(where, folder == null ? NoFolderText : LookedText + PickerTexts.ShortPath(folder, PathUnits * 0.6), 32, bold: false).Wrap = true;
        }

        /// <summary>Decodes the thumbnails one after another off the UI thread; a later folder stops the earlier one's.</summary>
        private IEnumerator LoadThumbnails(List<string> pictures, List<Image> images, int forGeneration)
        {
            for (var i = 0; i < pictures.Count; i++)
            {
                var path = pictures[i];
                var decoding = Task.Run(() =>
                {
                    var picture = PictureLimits.TryReadFile(path, 20L * 1024 * 1024, 40_000_000, out _);
                    if (picture == null) return null;
                    var small = PictureEncoder.FitWithin(picture, ThumbSide);
                    // FitWithin can hand back the same picture, and disposing it then would
                    // destroy the result.
                    if (!ReferenceEquals(small, picture)) picture.Dispose();
                    return small;
                });
                yield return decoding;
                var sprite = decoding.IsCompletedSuccessfully ? decoding.Result : null;
                // The folder may have changed or the chooser closed during the decode. The sprite
                // is not tracked yet, so it has to be disposed here.
                if (forGeneration != generation || images[i].IsDestroyed)
                {
                    sprite?.Dispose();
                    yield break;
                }
                if (sprite == null) continue;
                // Tracked so that the ReleaseUnused call in Fill can free it once no node shows
                // it.
                MediaMemory.Track(sprite);
                images[i].Sprite = sprite;
                images[i].Enabled = true;
            }
        }

        public void Finish(string? path)
        {
            // Taken and cleared first, so a second Finish, even one made from inside the callback,
            // reports nothing. The overlay is destroyed before the callback runs, which leaves the
            // caller free to open another chooser.
            var done = Done;
            Done = null;
            generation++;
            UIObject.Destroy(Owner);
            if (done == null) return;
            EngineLog.Debug(path == null ? "picture picker: cancelled" : "picture picker: picture chosen");
            done(path);
        }
    }
}
