using System.Collections;
using Lanqi.App.Modules.Shared;
using Lanqi.App.Session;

namespace Lanqi.App.Modules.SingleChoice;

/// <summary>
/// The single-choice board: the picture with its enlarged view, the labelled choices ("t9803"
/// ticks several, the other code one), clear and submit. The ticked choices are the only record
/// of the answer; submit checks their labels against the right ones.
/// </summary>
public sealed class SingleChooseQuestionPanel9802 : QuestionPanelBase<SingleChooseManager9802>
{
    public SingleChooseManager9802? singleChooseManager9802;
    /// <summary>The choice-box template.</summary>
    public Template? singleChooseChoice9802;
    /// <summary>The choice boxes are created in it; in "t9802" it holds their one-of-many group.</summary>
    public UIObject? choiceBox9802Trans;
    public readonly List<SingleChooseChoice9802> choiceBox9802List = new();
    public Image? questionImage;
    public Button? imageBigBtn;
    public UIObject? bigImagePanel;
    public Image? bigImage;
    public Button? closeBigImagePanelBtn;
    public Button? finishBtn, allClearBtn;
    /// <summary>Shown in the picture's place when there is no picture to show.</summary>
    public UIObject? questionImagePlaceholder;
    /// <summary>Widest the enlarged picture may be, in its panel's units.</summary>
    public float bigImageMaxWidth = float.PositiveInfinity;

    private ChoiceList? _choices;

    /// <summary>"t9802" only: the choice last counted as selected; −1 for none.</summary>
    public int M => _choices?.M ?? -1;
    /// <summary>The labels of the ticked choices, gathered by the last check.</summary>
    public IReadOnlyList<string> myChoiceLetterList => _choices?.myChoiceLetterList ?? (IReadOnlyList<string>)[];

    protected override void BuildBoard()
    {
        LoadPictures();
        finishBtn?.OnClick.AddListener(ClickFinishBtn);
        allClearBtn?.OnClick.AddListener(ClearAllToggle);
        imageBigBtn?.OnClick.AddListener(OpenBigImagePanel);
        closeBigImagePanelBtn?.OnClick.AddListener(CloseBigImagePanel);
        CloneChoiceBox();
    }

    /// <summary>One box per choice, unticked; the handlers come after all boxes exist, so building counts nothing.</summary>
    public void CloneChoiceBox()
    {
        choiceBox9802List.Clear();
        _choices = new ChoiceList(Manager, multiple: Manager.myQuestionType == "t9803");
        if (singleChooseChoice9802 == null || choiceBox9802Trans == null) return;
        _choices.CloneChoiceBox(singleChooseChoice9802, choiceBox9802Trans, Manager.choiceAnswerStringList);
        foreach (var box in _choices.Boxes) choiceBox9802List.Add((SingleChooseChoice9802)box);
    }

    /// <summary>The clear key: unticks every choice (with its sound); the operation count stays.</summary>
    public void ClearAllToggle() => _choices?.Untick(withSound: true);

    public override void ResetForRetry() => ClearAllToggle();

    /// <summary>The submit key: always allowed, also with nothing ticked.</summary>
    public void ClickFinishBtn() => SubmitAnswer();

    /// <summary>Whether the ticked choices are the right ones (the check of the submit, without submitting).</summary>
    public bool FindIsHaveError() => Check().IsRight;

    protected override AnswerCheck Check() => _choices?.Check(Manager.sureAnswerString) ?? new AnswerCheck(false, 0f);

    /// <summary>Shows the enlarged picture over the board; no sound, no count, the timer runs on.</summary>
    public void OpenBigImagePanel()
    {
        if (bigImagePanel is { ActiveSelf: false } && imageBigBtn is { Interactable: true }) bigImagePanel.SetActive(true);
    }

    public void CloseBigImagePanel()
    {
        if (bigImagePanel is { ActiveSelf: true }) bigImagePanel.SetActive(false);
    }

    // ---- the picture ---------------------------------------------------------------------------

    /// <summary>
    /// Downloads the picture twice, into the board's frame and into the enlarged view, each at its
    /// own size under the size rule of its tag. Until the enlarged one has arrived the enlarge key
    /// does nothing; a picture that never arrives leaves the placeholder and the choices work on.
    /// </summary>
    private void LoadPictures()
    {
        if (imageBigBtn != null) imageBigBtn.Interactable = false;
        questionImagePlaceholder?.SetActive(false);
        var url = Manager.questionImageUrl;
        var gsm = GameStudentManager.InstanceOrNull;
        if (string.IsNullOrEmpty(url) || gsm == null)
        {
            EngineLog.Debug($"single choice {Manager.questionId}: no picture to show");
            NoPicture();
            return;
        }
        if (questionImage != null) StartTask(LoadPicture(gsm, url, questionImage, QuestionImageArrived));
        if (bigImage != null) StartTask(LoadPicture(gsm, url, bigImage, BigImageArrived));
    }

    private static IEnumerator LoadPicture(GameStudentManager gsm, string url, Image image, Action<bool> arrived)
    {
        yield return gsm.DownloadImage(url, image, true);
        arrived(image.Enabled && image.Sprite != null);
    }

    private void QuestionImageArrived(bool shown)
    {
        if (shown) return;
        EngineLog.Debug($"single choice {Manager.questionId}: the picture {Manager.questionImageUrl} could not be shown");
        NoPicture();
    }

    private void BigImageArrived(bool shown)
    {
        if (!shown || bigImage == null) return;
        // Height is the tag's rule; a very wide picture is narrowed to fit the panel as well.
        var width = bigImage.Owner.Width * bigImage.Owner.LocalScale.X;
        if (width > bigImageMaxWidth) bigImage.Owner.LocalScale *= bigImageMaxWidth / width;
        if (imageBigBtn != null) imageBigBtn.Interactable = true;
    }

    private void NoPicture()
    {
        if (questionImage != null) questionImage.Enabled = false;
        if (bigImage != null) bigImage.Enabled = false;
        questionImagePlaceholder?.SetActive(true);
        if (imageBigBtn != null) imageBigBtn.Interactable = false;
    }
}
