using Lanqi.Engine.Storage;

namespace Lanqi.Engine.Tests.Storage;

/// <summary>Child program: saves the settings file over and over, alternating two complete sets of values, until it is killed.</summary>
public static class SettingsWriterChild
{
    public const string Mode = "settings-writer";
    public const int Keys = 40;

    public static string ValueFor(int generation, int key) => $"gen{generation % 2}-key{key}-" + new string((char)('a' + generation % 2), 200);

    public static int Run(string[] args)
    {
        var store = new SettingsStore(args[0]);
        for (var gen = 0; ; gen++)
        {
            for (var k = 0; k < Keys; k++) store.SetString($"k{k}", ValueFor(gen, k));
            store.Save();
            if (gen == 0) Console.WriteLine("saved");
        }
    }
}
