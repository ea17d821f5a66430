/*
 * Checks an analytics batch and answers with the first problem as text, or null when the batch is
 * acceptable. Problem tests the batch's own fields, then hands its events in order to EventProblem
 * and puts the event's index in front of what that returns. A refusal is a returned text and not
 * an exception, so the caller has to act on it.
 */
using Zandrel.Contracts.Wire;

namespace Zandrel.Backend.Validation;

/// <summary>
/// Limits of an analytics batch. A batch with any bad event is refused whole, so a client can re-send it
/// unchanged only after fixing it, and nothing of a bad batch is stored.
/// </summary>
internal static class AnalyticsBatchRules
{
    public const int MaxEvents = 100;
    public const int MaxEventIdLength = 64;
    public const int MaxNameLength = 50;
    public const int MaxAppIdLength = 64;
    public const int MaxAttributes = 40;
    public const int MaxMetrics = 40;
    public const int MaxAttributeValueLength = 200;
    /// <summary>
    /// Both ends of the time window are allowed: an event exactly 366 days old or exactly one day
    /// ahead passes.
    /// </summary>
    public static readonly TimeSpan MaxAge = TimeSpan.FromDays(366);
    public static readonly TimeSpan MaxAhead = TimeSpan.FromDays(1);

    private const string NameExtras = " _.-:";

    public static string? Problem(AnalyticsEventsRequest batch, DateTimeOffset now)
    {
        if (batch.IdentityId is null || !Guid.TryParseExact(batch.IdentityId, "D", out _)) return "IdentityId must be an identity id from /Identity/AnalyticsId.";
        if (!TextRules.IsToken(batch.AppId, MaxAppIdLength, "._-")) return $"AppId must be 1 to {MaxAppIdLength} letters, digits or . _ -";
        if (batch.Events is null || batch.Events.Count is 0 or > MaxEvents) return $"Events must hold 1 to {MaxEvents} events.";
        for (var i = 0; i < batch.Events.Count; i++)
        {
            // Stops at the first bad event, so a batch with faults at 3 and 7 names only
            // Events[3].
            if (EventProblem(batch.Events[i], now) is { } problem) return $"Events[{i}]: {problem}";
        }
        return null;
    }

    private static string? EventProblem(AnalyticsEvent? e, DateTimeOffset now)
    {
        if (e is null) return "the event is missing.";
        if (!TextRules.IsToken(e.EventId, MaxEventIdLength, "-_")) return $"EventId must be 1 to {MaxEventIdLength} letters, digits, - or _.";
        if (!IsName(e.Name)) return $"Name must be 1 to {MaxNameLength} letters, digits, spaces or _ . - :";
        if (e.Timestamp is not { } at) return "Timestamp is required.";
        if (at < now - MaxAge || at > now + MaxAhead) return "Timestamp is too far from the server's time.";
        // A null collection does not match the pattern and is accepted; the loops below treat it
        // as empty.
        if (e.Attributes is { Count: > MaxAttributes }) return $"at most {MaxAttributes} attributes are allowed.";
        if (e.Metrics is { Count: > MaxMetrics }) return $"at most {MaxMetrics} metrics are allowed.";
        foreach (var (name, value) in e.Attributes ?? [])
        {
            if (!IsName(name)) return $"attribute names must be 1 to {MaxNameLength} letters, digits, spaces or _ . - :";
            // Empty values are allowed, which is why IsPrintable is asked only about longer ones.
            if (value is null || value.Length > MaxAttributeValueLength || (value.Length > 0 && !TextRules.IsPrintable(value, MaxAttributeValueLength)))
            {
                return $"attribute values must be printable text of at most {MaxAttributeValueLength} characters.";
            }
        }
        foreach (var (name, value) in e.Metrics ?? [])
        {
            if (!IsName(name)) return $"metric names must be 1 to {MaxNameLength} letters, digits, spaces or _ . - :";
            // Refuses NaN and the infinities, which JSON numbers cannot express.
            if (!double.IsFinite(value)) return "metric values must be finite numbers.";
        }
        return null;
    }

    /// <summary>
    /// Spaces may stand inside a name but not at its ends: "a b" passes and " a" does not. The
    /// indexing relies on IsToken refusing null and empty names.
    /// </summary>
    private static bool IsName(string? name) =>
        TextRules.IsToken(name, MaxNameLength, NameExtras) && name![0] != ' ' && name[^1] != ' ';
}
