namespace Lanqi.Engine.Tests.Support;

/// <summary>
/// Tests that change what the whole test process sees (environment variables, the app's folders,
/// the picture chooser's folders, the media memory's grace and what it tracks):
/// they run alone, after the others, so no test beside them reads a value meant for another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessSettingsCollection
{
    public const string Name = "process-wide settings";
}
