using Lanqi.Engine.Net;

namespace Lanqi.App.Shell;

public enum UploadOutcome
{
    /// <summary>The service has stored the record (or had stored it already).</summary>
    Stored,
    /// <summary>No answer, a busy or failing service, a lost session: send again later.</summary>
    TryAgain,
    /// <summary>The service refuses this record for good: sending it again would be refused again.</summary>
    Refused,
}

/// <summary>What the answer to a record upload means for the record.</summary>
public readonly record struct UploadVerdict(UploadOutcome Outcome, string Reason)
{
    public static UploadVerdict Of(HttpResult result)
    {
        if (result.Status == 0) return new(UploadOutcome.TryAgain, "no answer (" + (result.Error ?? "failed") + ")");
        if (!result.IsSuccess)
        {
            // A body the service could not take (malformed, too large, wrong type) is refused
            // whenever it is sent; anything else (a proxy's 404, a 502, a redirect) may pass later.
            return result.Status is 400 or 413 or 415 or 422
                ? new(UploadOutcome.Refused, $"HTTP {result.Status}")
                : new(UploadOutcome.TryAgain, $"HTTP {result.Status}");
        }
        var envelope = ChooseClass.Parse(result.Text);
        if (envelope == null || (envelope.code == 0 && !envelope.success)) return new(UploadOutcome.TryAgain, "an answer that is not the service's");
        if (envelope.success) return new(UploadOutcome.Stored, "stored");
        var reason = $"code {envelope.code}: {envelope.message}";
        // Not logged in (a session that ended), too many requests, a fault of the service: later.
        return envelope.code is 401 or 429 or >= 500
            ? new(UploadOutcome.TryAgain, reason)
            : new(UploadOutcome.Refused, reason);
    }
}
