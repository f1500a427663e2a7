using System.Numerics;

namespace Lanqi.App.Session;

/// <summary>
/// The content of one courseware record (its <c>data</c> text parsed as JSON) with its type code,
/// read the way the loaders need it. Absent keys read as null, 0 or false.
/// </summary>
public sealed class QuestionContent(string typeCode, JNode data)
{
    public string TypeCode { get; } = typeCode;
    public JNode Data { get; } = data;

    public string? Text(string key) => Data[key].AsString;
    public int Int(string key) => Data[key].AsInt;
    public float Float(string key) => Data[key].AsFloat;
    public bool Bool(string key) => Data[key].AsBool;

    public List<string>? Strings(string key) => ContentLists.JsonToListString(Data, key);
    public List<int>? Ints(string key) => ContentLists.JsonToListInt(Data, key);
    public List<bool>? Bools(string key) => ContentLists.JsonToListBool(Data, key);
    public List<List<string>>? StringLists(string key) => ContentLists.JsonToListStringList(Data, key);
    public List<Vector2>? Points(string key) => ContentLists.JsonToListStringList1(Data, key);

    // Keys every type has.
    public string? StartRemarksText => Text("ucw_startRemarks_text");
    public string? StartRemarksAudioPath => Text("ucw_startRemarks_audioPath");
    public string? Stem => Text("ucw_stem");
    public int CorrectTimesStandard => Int("ucw_correctTimes_standard");
    public bool StartRemarksExist => Bool("ucw_startRemarks_exist");
}
