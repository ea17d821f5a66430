namespace Zandrel.Backend.Storage;

/// <summary>A login session; the store knows it by the hash of its ticket.</summary>
internal sealed record SessionRecord(string PlayerId, DateTimeOffset ExpiresAt);
