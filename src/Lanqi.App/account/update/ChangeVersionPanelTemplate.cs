/*
 * Builds the node tree for the template path "UIPanel/ChangeVersionPanel" and stores the parts
 * that can change later in fields of the ChangeVersionPanel component on its root. Fixed captions
 * get no field, so code that holds only the panel reaches just the stored parts. The version,
 * progress, download tip and log texts start empty.
 */
namespace Lanqi.App.Account;

/// <summary>The update screen's layout: a title band, one card with the version, the progress bar and the key, and the diagnostic lines.</summary>
public static class ChangeVersionPanelTemplate
{
    [TemplateBuilder("UIPanel/ChangeVersionPanel")]
    private static UIObject Build()
    {
        var root = Ui.PanelRoot<ChangeVersionPanel>(UIPanelType.changeVersionPanel, out var panel);
        Ui.Dot(root, "bubble1", Palette.Sky.WithAlpha(0.3f), 120, 120, 320, 0, 0);
        Ui.Dot(root, "bubble2", Palette.Accent.WithAlpha(0.4f), -100, 180, 240, 1, 0);
        Ui.TitleBar(root, "titleBar", "发现新版本", 110);

        var card = Ui.Card(root, "updateCard", 0, -60, 1040, 740).Owner;
        Ui.Text(card, "headline", "澜启专注力有新版本啦！", 0, 300, 960, 80, FontSizes.Title, Palette.Primary).Bold = true;
        Ui.Text(card, "tipText", "请更新到最新版本后继续训练", 0, 225, 960, 56, FontSizes.Body, Palette.Text);
        // Right-aligned caption (x -210 to -10) and left-aligned value (from 0) keep a gap of 10
        // whatever the version's length.
        Ui.Text(card, "versionCaption", "当前版本：", -110, 160, 200, 50, FontSizes.Small, Palette.TextMuted, TextAnchor.MiddleRight);
        panel.versionText = Ui.Text(card, "versionText", "", 100, 160, 200, 50, FontSizes.Small, Palette.Text, TextAnchor.MiddleLeft);

        // The track spans x -440 to 320, which leaves 10 before the progress text starts at 330.
        var track = Ui.Box(card, "progressTrack", Palette.BackgroundDeep, 18);
        track.Owner.Place(-60, 80, 760, 36);
        var bar = new UIObject("progressBar", track.Owner);
        bar.Stretch(4, 4, 4, 4);
        panel.progressBar = bar.AddComponent<Image>();
        panel.progressBar.Color = Palette.Secondary;
        // Progress shows through FillAmount, from 0 to 1, while the node keeps its size inside the
        // track's 4-wide rim.
        panel.progressBar.Type = ImageType.Filled;
        panel.progressBar.FillMethod = FillMethod.Horizontal;
        panel.progressBar.FillAmount = 0;
        panel.progressBar.RaycastTarget = false;
        panel.progressBarText = Ui.Text(card, "progressBarText", "", 400, 80, 140, 50, FontSizes.Small, Palette.Text, TextAnchor.MiddleLeft);

        panel.downloadButton = Ui.Key(card, "downloadButton", "下载新版本", Palette.Primary, 0, -20, 520, 96, FontSizes.Heading);
        panel.downloadTipText = Ui.Text(card, "downloadTipText", "", 0, -100, 960, 44, FontSizes.Hint, Palette.Text);
        panel.desktopNoteText = Ui.Text(card, "desktopNoteText", ChangeVersionPanel.DesktopNote, 0, -150, 960, 44, FontSizes.Hint, Palette.TextMuted);

        var log = Ui.ScrollList(card, "ceshiScroll", 0, -270, 960, 150, out var content, 0);
        var box = Ui.Box(log.Owner, "ceshiBack", Palette.Background, 16);
        box.Owner.Stretch();
        // The backdrop is added after the scrolling content, so it must move to first place or it
        // would cover the log text.
        box.Owner.SetAsFirstSibling();
        box.RaycastTarget = false;
        panel.ceshiText = Ui.Text(content, "ceshiText", "", FontSizes.Hint, Palette.TextMuted, TextAnchor.UpperLeft);
        panel.ceshiText.Owner.SizeDelta = new System.Numerics.Vector2(0, 140);
        return root;
    }
}
