using Lanqi.Engine.Media;

namespace Lanqi.App.Session;

/// <summary>
/// The parts every module template shares, built once here: the root with the manager, a question
/// panel (the module fills in its board), a start panel with the spoken instruction and a start
/// key, and an answer panel with the verdict and the retry and next-question keys. The panels are
/// built hidden; the manager's show step brings them up when the module's turn comes.
/// </summary>
public static class QuestionModuleTemplate
{
    public sealed record Parts<TManager, TQuestion>(UIObject Root, TManager Manager, TQuestion QuestionPanel,
        QuestionStartPanel StartPanel, QuestionAnswerManager AnswerPanel)
        where TManager : QuestionManager where TQuestion : QuestionPanelBase;

    /// <summary>
    /// Builds the shared parts. Node names are the names of the fields that refer to them, so the
    /// UI inspector shows the code's names.
    /// </summary>
    public static Parts<TManager, TQuestion> Build<TManager, TStart, TQuestion, TAnswer>(string rootName,
        string startPanelName, string questionPanelName, string answerPanelName)
        where TManager : QuestionManager, new()
        where TStart : QuestionStartPanel, new()
        where TQuestion : QuestionPanelBase, new()
        where TAnswer : QuestionAnswerManager, new()
    {
        var root = new UIObject(rootName);
        root.Stretch();
        var manager = root.AddComponent<TManager>();

        var questionNode = new UIObject(questionPanelName, root);
        questionNode.Stretch();
        questionNode.AddComponent<CanvasGroup>();
        var question = questionNode.AddComponent<TQuestion>();
        question.questionManager = manager;
        manager.questionPanelStemText = Ui.Text(questionNode, "questionPanelStemText", "", 0, 345, 1500, 64, FontSizes.Body);
        questionNode.SetActive(false);

        var start = BuildStartPanel<TStart>(root, startPanelName, manager);
        var answer = BuildAnswerPanel<TAnswer>(root, answerPanelName, manager);

        manager.questionPanel = question;
        manager.startPanel = start;
        manager.answerPanel = answer;
        return new Parts<TManager, TQuestion>(root, manager, question, start, answer);
    }

    private static TStart BuildStartPanel<TStart>(UIObject root, string name, QuestionManager manager)
        where TStart : QuestionStartPanel, new()
    {
        var node = new UIObject(name, root);
        node.Stretch();
        Ui.Dimmer(node);
        var card = Ui.Card(node, "card", 0, 0, 1040, 560);
        Ui.Text(card.Owner, "title", "听一听，再开始", 0, 200, 900, 70, FontSizes.Heading, Palette.SkyDeep).Bold = true;
        var text = Ui.Text(card.Owner, "startPanelStemText", "", 0, 40, 900, 230, FontSizes.Body);
        text.Wrap = true;
        manager.startPanelStemText = text;
        var panel = node.AddComponent<TStart>();
        panel.questionManager = manager;
        panel.startBtn = Ui.Key(card.Owner, "startBtn", "开始", Palette.Primary, 0, -185, 320);
        panel.audioSource = node.AddComponent<AudioPlayer>();
        node.SetActive(false);
        return panel;
    }

    private static TAnswer BuildAnswerPanel<TAnswer>(UIObject root, string name, QuestionManager manager)
        where TAnswer : QuestionAnswerManager, new()
    {
        var node = new UIObject(name, root);
        node.Stretch();
        Ui.Dimmer(node);
        Ui.Card(node, "card", 40, -10, 900, 660);
        var panel = node.AddComponent<TAnswer>();
        panel.questionManager = manager;
        var picture = new UIObject("peopleImage", node);
        picture.Place(40, 130, 220, 220);
        panel.peopleImage = picture.AddComponent<Image>();
        panel.peopleImage.RaycastTarget = false;
        panel.askStudentText = Ui.Text(node, "askStudentText", "", 40, -80, 800, 90, FontSizes.Heading);
        panel.askStudentText.Bold = true;
        panel.againBtn = Ui.Key(node, "againBtn", "再试一次", Palette.Secondary, -115, -240, 280);
        panel.nextQuestionBtn = Ui.Key(node, "nextQuestionBtn", "下一题", Palette.Primary, 40, -240, 280);
        panel.audioSource = node.AddComponent<AudioPlayer>();
        node.SetActive(false);
        return panel;
    }
}
