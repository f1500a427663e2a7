using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.PictureMemory;

/// <summary>
/// The question about the picture: the choices ("t1602" ticked independently, the others one of
/// many), the see-again key with its counter, and submit. Seeing the picture again stops the answer
/// timer, removes every tick without a sound and runs the full countdown once more.
/// </summary>
public sealed class PictureMemoryQuestionPanel1601 : QuestionPanelBase<PictureMemoryManager1601>
{
    public PictureMemoryManager1601? pictureMemoryManager1601;
    public PictureMemoryImagePanel1601? pictureMemoryImagePanel1601;
    public PictureMemoryAnswerPanel1601? answerPanel1601;
    /// <summary>The choice-box template, and the container the boxes are stacked in (inside a scroll view).</summary>
    public Template? choiceBox1302;
    public UIObject? choiceBox1302Trans;
    public Button? finishBtn;
    public Button? resetPlayBtn;
    /// <summary>The see-again counter badge and its number.</summary>
    public Image? showImageTextBG;
    public Label? showImageText;
    /// <summary>Keeps the see-again key and badge in line with the count.</summary>
    public ReplayCounter? showImageCounter;

    private ChoiceList? _choices;
    private ChoiceList Choices => _choices ??= new ChoiceList(Manager, multiple: Manager.myQuestionType == "t1602");

    /// <summary>The choice boxes, in display order.</summary>
    public List<Choice1302> choiceBox1302List => Choices.Boxes;
    /// <summary>"t1601": the choice last counted as selected; −1 for none.</summary>
    public int M => Choices.M;
    /// <summary>The ticked labels gathered by the last check.</summary>
    public List<string> myChoiceLetterList => Choices.myChoiceLetterList;

    protected override void BuildBoard()
    {
        CloneChoiceBox();
        finishBtn?.OnClick.AddListener(SubmitAnswer);
        resetPlayBtn?.OnClick.AddListener(ClickResetPlayBtn);
        if (showImageCounter != null)
        {
            showImageCounter.Count = () => Manager.showImageNum;
            showImageCounter.Refresh();
        }
    }

    /// <summary>One box per choice, each tall enough for its text; the stack is centred and scrolls when it is taller than its place.</summary>
    public void CloneChoiceBox()
    {
        if (choiceBox1302 == null || choiceBox1302Trans == null) return;
        Choices.CloneChoiceBox(choiceBox1302, choiceBox1302Trans, Manager.choiceAnswerStringList);
        FitView(choiceBox1302Trans);
    }

    /// <summary>Shrinks the scroll view to the stack when it fits, so a short stack sits in the middle of its place.</summary>
    private static void FitView(UIObject container)
    {
        var view = container.Parent;
        var layout = container.GetComponent<VerticalLayoutGroup>();
        if (view == null || layout == null) return;
        var height = layout.Padding.Top + layout.Padding.Bottom;
        var shown = 0;
        foreach (var child in container.Children)
        {
            if (!child.ActiveSelf) continue;
            height += child.Height;
            shown++;
        }
        if (shown > 1) height += layout.Spacing * (shown - 1);
        view.Height = Math.Min(view.Height, height);
    }

    /// <summary>Unticks every choice without a sound; the operation count stays as it was.</summary>
    public void ResetToggleInfo() => Choices.Untick(withSound: false);

    /// <summary>The see-again key: one look fewer (unless unlimited), the answer timer stopped, the picture again.</summary>
    public void ClickResetPlayBtn()
    {
        var m = Manager;
        if (m.showImageNum == 0) return;
        m.showImageNum = ReplayCounter.AfterUse(m.showImageNum);
        showImageCounter?.Refresh();
        m.isStartTime = false;
        ShowImage();
    }

    /// <summary>Back to the picture with its full countdown; the ticks go, silently.</summary>
    public void ShowImage()
    {
        Manager.memorisePanel?.ShowAgain();
        ResetToggleInfo();
    }

    public override void ResetForRetry() => ResetToggleInfo();

    /// <summary>The ticked labels against the right ones; a wrong "t1602" answer earns part of the credit.</summary>
    protected override AnswerCheck Check() => Choices.Check(Manager.sureAnswerString);
}
