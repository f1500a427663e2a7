using Lanqi.Engine.Platform;

namespace Lanqi.App.Shell;

/// <summary>
/// The settings of one run, read once at start (appsettings.json, LANQI_... environment variables,
/// command line). Everything the app needs to know of its deployment is here; nothing else is
/// configurable.
/// </summary>
public sealed class AppSettings
{
    /// <summary>Base address of the JSON service, ending with "/". Empty: start the bundled service.</summary>
    public string ApiBaseUrl { get; set; } = "";

    /// <summary>Base address of the media server, without a trailing "/".</summary>
    public string MediaBaseUrl { get; set; } = "";

    /// <summary>Credential cipher key: 32 bytes as 44 Base64 characters. Empty: this installation's own.</summary>
    public string CredentialKey { get; set; } = "";

    /// <summary>Credential cipher vector: 16 bytes as 24 Base64 characters. Empty: this installation's own.</summary>
    public string CredentialIV { get; set; } = "";

    public string StorePageLink { get; set; } = "";
    public string DownloadPageLink { get; set; } = "";

    /// <summary>The platform the app behaves as (version gate, privacy page): iOS, Android or other.</summary>
    public PlatformKind Platform { get; set; } = PlatformKind.Other;

    /// <summary>The app's private data folder (settings store, credential key file, bundled service data).</summary>
    public string DataDir { get; set; } = "";

    /// <summary>Where desktop updates are unpacked, one folder per version; empty = beside the running app's folder.</summary>
    public string UpdateDir { get; set; } = "";

    /// <summary>The update key's public half (PEM text, or the path of a PEM file); empty = the key shipped with the app.</summary>
    public string UpdatePublicKey { get; set; } = "";
    /// <summary>Test-only: practice time runs this many times faster than the frame clock (1 in use).</summary>
    public double PracticeClockSpeed { get; set; } = 1;

    /// <summary>Test-only: the local date-time practice time starts at (null: the computer's clock).</summary>
    public DateTime? PracticeClockStart { get; set; }

    /// <summary>True when <see cref="ApiBaseUrl"/> is the bundled service's address of this run (its port changes every run).</summary>
    public bool UsesBundledService { get; set; }

    /// <summary>The settings of this run.</summary>
    public static AppSettings Current { get; set; } = new();

    /// <summary>Normalises the two base addresses: the API one ends with "/", the media one does not.</summary>
    public void NormaliseUrls()
    {
        if (ApiBaseUrl.Length > 0 && !ApiBaseUrl.EndsWith('/')) ApiBaseUrl += "/";
        MediaBaseUrl = MediaBaseUrl.TrimEnd('/');
    }
}
