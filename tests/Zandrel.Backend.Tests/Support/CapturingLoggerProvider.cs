/*
 * Collects log output in memory for tests to assert on. The logger made for each category holds no
 * entries itself but appends to the provider's two lists, and Entries and Text read them back.
 * Requests log from several threads, so each access to either list takes the one lock on the
 * entries list.
 */
using Microsoft.Extensions.Logging;

namespace Zandrel.Backend.Tests.Support;

/// <summary>Keeps every line the backend logs (as its filters let through), to look at after the fact.</summary>
internal sealed class CapturingLoggerProvider : ILoggerProvider
{
    private readonly List<LogEntry> entries = [];
    /// <summary>
    /// Guarded by the lock on the entries list, not by one of its own.
    /// </summary>
    private readonly List<string> scopes = [];

    public IReadOnlyList<LogEntry> Entries()
    {
        // A copy, so a test can go through it while the backend goes on logging.
        lock (entries) return [.. entries];
    }

    /// <summary>Everything logged, scopes and exceptions included.</summary>
    public string Text()
    {
        // Scopes come first as a block, so the text doesn't show which entry was logged inside
        // which scope.
        lock (entries) return string.Join("\n", scopes.Concat(entries.Select(e => $"{e.Level} {e.Category}: {e.Message} {e.Exception}")));
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private void Add(LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    private sealed class Logger(CapturingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull
        {
            lock (owner.entries) owner.scopes.Add($"scope {category}: {state}");
            return null;
        }

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Add(new LogEntry(logLevel, category, formatter(state, exception), exception));
    }
}

internal sealed record LogEntry(LogLevel Level, string Category, string Message, Exception? Exception);
