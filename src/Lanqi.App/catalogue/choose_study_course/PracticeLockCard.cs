namespace Lanqi.App.Catalogue;

/// <summary>
/// Lies over the lesson list once today's practice time is used up: says so, and offers a parent
/// ten more minutes behind the parent gate. It looks again every second, so the next day (or a
/// grant) opens the lessons without leaving the list.
/// </summary>
public sealed class PracticeLockCard : Component
{
    public const string NodeName = "practiceLockCard";
    public const string GrantLabel = "家长：再练10分钟";

    public Label? lockText;
    public Button? grantBtn;

    private float _sinceCheck = float.MaxValue;

    protected override void Start()
    {
        if (grantBtn != null) ParentDoor.Guard(grantBtn, Grant);
    }

    /// <summary>Shows or hides the card for the state of practice time now.</summary>
    public void Refresh()
    {
        _sinceCheck = 0;
        var locked = PracticeTime.Current.IsLocked;
        var card = Owner.Find("card");
        if (card != null && card.ActiveSelf != locked) card.SetActive(locked);
    }

    protected override void Update()
    {
        _sinceCheck += Stage?.Clock.DeltaTime ?? 0;
        if (_sinceCheck >= 1) Refresh();
    }

    /// <summary>What the key does once a parent passed the gate.</summary>
    public void Grant()
    {
        PracticeTime.Current.Grant();
        Refresh();
    }

    /// <summary>The card over the lesson list's place (hidden until the limit is reached).</summary>
    public static PracticeLockCard Build(UIObject root)
    {
        var holder = new UIObject(NodeName, root);
        holder.Stretch(620, 30, 40, 230);
        var lockCard = holder.AddComponent<PracticeLockCard>();
        var card = Ui.Card(holder, "card", 0, 0, 100, 100);
        card.Owner.Stretch();
        Ui.Dot(card.Owner, "moon", Palette.Accent, 0, 150, 120);
        lockCard.lockText = Ui.Text(card.Owner, "lockText", PracticeRules.LockedText, 0, 20, 860, 80, FontSizes.Heading, Palette.SkyDeep);
        lockCard.lockText.Bold = true;
        lockCard.grantBtn = Ui.Key(card.Owner, "grantBtn", GrantLabel, Palette.Neutral, 0, -120, 460);
        card.Owner.SetActive(false);
        return lockCard;
    }
}
