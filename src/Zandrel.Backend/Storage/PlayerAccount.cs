namespace Zandrel.Backend.Storage;

/// <summary>A backend player, made at the first login of a device account.</summary>
internal sealed record PlayerAccount(string PlayerId, string AccountId, bool NewlyCreated);
