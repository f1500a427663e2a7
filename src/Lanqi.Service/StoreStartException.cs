namespace Lanqi.Service;

/// <summary>
/// The service cannot start on its data: a damaged store file, or a data folder, store file or upload
/// folder that cannot be used (read-only, a file where a folder belongs, a folder where the store file
/// belongs). The message is one line naming the path and the cause; nothing was changed there.
/// A standalone service prints it and exits with status 3; an embedding host gets the exception.
/// </summary>
public abstract class StoreStartException(string path, string message) : Exception(message)
{
    /// <summary>The file or folder that cannot be used.</summary>
    public string FilePath { get; } = path;

    /// <summary>The text on one line (an operating system's message may hold line breaks).</summary>
    protected static string Flat(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)).Trim();
}
