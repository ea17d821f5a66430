namespace Zandrel.Backend.Api;

/// <summary>The backend cannot take the request now (it is shutting down); answered with 503.</summary>
internal sealed class BackendUnavailableException(string message) : Exception(message);
