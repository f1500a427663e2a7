namespace Lanqi.Engine.Tests.Kit;

/// <summary>A component that writes every lifecycle call into a shared log, tagged with its name.</summary>
public sealed class Recorder : Component
{
    public List<string> Log { get; set; } = new();
    public string Tag { get; set; } = "";

    private void Add(string what) => Log.Add(Tag.Length == 0 ? what : $"{Tag}.{what}");

    protected internal override void Awake() => Add("awake");
    protected internal override void OnEnable() => Add("enable");
    protected internal override void Start() => Add("start");
    protected internal override void Update() => Add("update");
    protected internal override void OnDisable() => Add("disable");
    protected internal override void OnDestroy() => Add("destroy");
}
