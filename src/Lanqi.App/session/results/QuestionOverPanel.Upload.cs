namespace Lanqi.App.Session;

/// <summary>
/// The results panel's part in the upload: the record goes to the lesson outbox, which saves it
/// before sending it and sends it again until the service has it; the panel only says so, in one
/// line under the cards, when the record has not reached the service yet.
/// </summary>
public sealed partial class QuestionOverPanel
{
    /// <summary>The line that says the lesson is saved and will be sent (empty while the upload goes well).</summary>
    public OutboxNotice? uploadNotice;

    private void Upload(string json)
    {
        var entry = LessonOutbox.Current?.Add(json);
        if (uploadNotice != null) uploadNotice.Entry = entry;
    }

    /// <summary>The notice line, at the foot of the panel below the two cards.</summary>
    private static void BuildUploadNotice(UIObject root, QuestionOverPanel panel) =>
        panel.uploadNotice = OutboxNotice.Build(root, "uploadNotice", 0, -425, 1400, 50);
}
