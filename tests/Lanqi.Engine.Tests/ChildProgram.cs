using Lanqi.Engine.Tests.Media;
using Lanqi.Engine.Tests.Storage;

namespace Lanqi.Engine.Tests;

/// <summary>
/// Entry point used when a test starts this assembly as a separate process: for work that must run
/// with its own environment (the audio device's configuration is read when OpenAL loads) or that a
/// test kills on purpose (a crash in the middle of saving settings).
/// </summary>
public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 0) return 0;
        return args[0] switch
        {
            AudioDeviceChild.Mode => AudioDeviceChild.Run(args[1..]),
            SettingsWriterChild.Mode => SettingsWriterChild.Run(args[1..]),
            _ => 2,
        };
    }
}
