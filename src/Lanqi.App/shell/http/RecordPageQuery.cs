namespace Lanqi.App.Shell;

/// <summary>The body of a "game/user/record/page" request over all of a user's records (no date or class filter).</summary>
public static class RecordPageQuery
{
    public const string Path = "game/user/record/page";

    public static string AllRecords(int capacity, int page) =>
        "{\"capacity\":" + capacity + ",\"model\":{\"queryEndTime\":null,\"queryStartTime\":null,\"classId\":null},\"page\":" + page + ",\"sorts\":null}";
}
