/*
 * Answers with the identity id that analytics events are sent under.
 */
namespace Zandrel.Backend.Wire;

internal sealed record AnalyticsIdResult(string IdentityId);
