using Microsoft.Extensions.Logging;

namespace Zandrel.Backend;

/// <summary>
/// Hands the backend's log lines to its host (the game's own log, when the backend runs inside the game), so they
/// go where the host's lines go, in the host's format, instead of straight to the console.
/// </summary>
internal sealed class ForwardingLoggerProvider(Action<LogLevel, string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Forwarder(categoryName, write);

    public void Dispose()
    {
    }

    private sealed class Forwarder(string category, Action<LogLevel, string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            var text = formatter(state, exception);
            var name = category.StartsWith("Zandrel.Backend.", StringComparison.Ordinal) ? category["Zandrel.Backend.".Length..] : category;
            write(logLevel, exception is null ? $"Backend ({name}): {text}" : $"Backend ({name}): {text} ({exception.GetType().Name}: {exception.Message})");
        }
    }
}
