using System.Reflection;
using Lanqi.Engine.Media;

namespace Lanqi.App.Session;

/// <summary>
/// The parts every module template shares, built once here: the root with the manager, a question
/// panel (the module fills in its board), a start panel with the spoken instruction and a start
/// key, and an answer panel with the verdict and the retry and next-question keys. The panels are
/// built hidden; the manager's show step brings them up when the module's turn comes. The start and
/// answer panels hold the whole window while up (the band's 返回 comes with them, see
/// <see cref="LessonReturnKey"/>), so neither the board nor the band takes a tap behind them. Every part
/// is linked to the others: the base references, and any field of a module's own part whose type
/// is exactly one of the other parts (a manager's typed question panel, a panel's typed manager).
/// </summary>
public static class QuestionModuleTemplate
{
    public sealed record ModuleParts<TManager, TQuestion>(UIObject Root, TManager Manager, TQuestion QuestionPanel,
        QuestionStartPanel StartPanel, QuestionAnswerManager AnswerPanel)
        where TManager : QuestionManager where TQuestion : QuestionPanelBase
    {
        public UIObject QuestionNode => QuestionPanel.Owner;
    }

    /// <summary>
    /// Builds the shared parts. Node names are the names of the fields that refer to them, so the
    /// UI inspector shows the code's names.
    /// </summary>
    public static ModuleParts<TManager, TQuestion> Build<TManager, TStart, TQuestion, TAnswer>(string rootName,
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
        questionNode.AddComponent<SpareHeightLayout>().stem = manager.questionPanelStemText.Owner;
        questionNode.SetActive(false);

        var start = BuildStartPanel<TStart>(root, startPanelName, manager);
        var answer = BuildAnswerPanel<TAnswer>(root, answerPanelName, manager);

        manager.questionPanel = question;
        manager.startPanel = start;
        manager.answerPanel = answer;
        question.answerPanel = answer.Owner;
        Link(manager, start, question, answer);
        return new ModuleParts<TManager, TQuestion>(root, manager, question, start, answer);
    }

    /// <summary>
    /// Adds the memorise panel slot: a panel behind the start panel and in front of the question
    /// panel, with the stem at the top like the question panel's. The module fills in the material.
    /// </summary>
    public static TMemorise AddMemorisePanel<TManager, TQuestion, TMemorise>(ModuleParts<TManager, TQuestion> parts, string name)
        where TManager : QuestionManager where TQuestion : QuestionPanelBase
        where TMemorise : QuestionMemorisePanel, new()
    {
        var node = new UIObject(name, parts.Root);
        node.Stretch();
        node.SiblingIndex = parts.QuestionNode.SiblingIndex + 1;
        var panel = node.AddComponent<TMemorise>();
        panel.questionManager = parts.Manager;
        panel.stemText = Ui.Text(node, "showPanelPopText", "", 0, 345, 1500, 64, FontSizes.Body);
        node.AddComponent<SpareHeightLayout>().stem = panel.stemText.Owner;
        node.SetActive(false);
        parts.Manager.memorisePanel = panel;
        Link(parts.Manager, parts.StartPanel, parts.QuestionPanel, parts.AnswerPanel, panel);
        return panel;
    }

    /// <summary>
    /// Names the board of a question or memorise panel (direct children of <paramref name="panelNode"/>):
    /// on screens with spare height it grows to fill it, and the rest of the panel beside it grows
    /// with the room left (<see cref="SpareHeightLayout"/>).
    /// </summary>
    public static void MarkBoard(UIObject panelNode, params UIObject[] boardNodes)
    {
        var layout = panelNode.GetComponent<SpareHeightLayout>() ?? panelNode.AddComponent<SpareHeightLayout>();
        layout.board.AddRange(boardNodes);
    }

    /// <summary>
    /// Fills every unset public field of each part whose declared type matches exactly one other
    /// part, so a module's typed references need no wiring of their own.
    /// </summary>
    private static void Link(params Component[] parts)
    {
        foreach (var part in parts)
        foreach (var field in part.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!typeof(Component).IsAssignableFrom(field.FieldType) || field.FieldType == typeof(Component)) continue;
            if (field.GetValue(part) != null) continue;
            Component? match = null;
            var count = 0;
            foreach (var other in parts)
                if (other != part && field.FieldType.IsInstanceOfType(other)) { match = other; count++; }
            if (count == 1) field.SetValue(part, match);
        }
    }

    private static TStart BuildStartPanel<TStart>(UIObject root, string name, QuestionManager manager)
        where TStart : QuestionStartPanel, new()
    {
        var node = new UIObject(name, root);
        node.Stretch();
        var area = LessonReturnKey.HoldWindow(node, out var returnKey);
        var card = Ui.Card(area, "card", 0, 0, 1040, 560);
        Ui.Text(card.Owner, "title", "听一听，再开始", 0, 200, 900, 70, FontSizes.Heading, Palette.SkyDeep).Bold = true;
        var text = Ui.Text(card.Owner, "startPanelStemText", "", 0, 40, 900, 230, FontSizes.Body);
        text.Wrap = true;
        manager.startPanelStemText = text;
        var panel = node.AddComponent<TStart>();
        panel.questionManager = manager;
        panel.returnBtn = returnKey;
        panel.replayBtn = Ui.Key(card.Owner, "replayBtn", "再听一遍", Palette.Secondary, -180, -185, 320);
        panel.startBtn = Ui.Key(card.Owner, "startBtn", "开始", Palette.Primary, 180, -185, 320);
        panel.audioSource = node.AddComponent<AudioPlayer>();
        node.SetActive(false);
        return panel;
    }

    private static TAnswer BuildAnswerPanel<TAnswer>(UIObject root, string name, QuestionManager manager)
        where TAnswer : QuestionAnswerManager, new()
    {
        var node = new UIObject(name, root);
        node.Stretch();
        var area = LessonReturnKey.HoldWindow(node, out var returnKey);
        Ui.Card(area, "card", 40, -10, 900, 660);
        var panel = node.AddComponent<TAnswer>();
        panel.questionManager = manager;
        panel.returnBtn = returnKey;
        var picture = new UIObject("peopleImage", area);
        picture.Place(40, 130, 220, 220);
        panel.peopleImage = picture.AddComponent<Image>();
        panel.peopleImage.RaycastTarget = false;
        panel.askStudentText = Ui.Text(area, "askStudentText", "", 40, -80, 800, 90, FontSizes.Heading);
        panel.askStudentText.Bold = true;
        panel.againBtn = Ui.Key(area, "againBtn", "再试一次", Palette.Secondary, -115, -240, 280);
        panel.nextQuestionBtn = Ui.Key(area, "nextQuestionBtn", "下一题", Palette.Primary, 40, -240, 280);
        panel.audioSource = node.AddComponent<AudioPlayer>();
        node.SetActive(false);
        return panel;
    }
}
