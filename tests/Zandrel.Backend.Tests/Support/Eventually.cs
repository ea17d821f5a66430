namespace Zandrel.Backend.Tests.Support;

/// <summary>Asks again until a condition holds, within a bounded time.</summary>
internal static class Eventually
{
    /// <summary>
    /// The game waits two seconds after its post before it reads the board, so a post on any instance must be on
    /// every instance's board by then.
    /// </summary>
    public static readonly TimeSpan GameWait = TimeSpan.FromSeconds(2);

    /// <summary>Returns the first value <paramref name="read"/> gives that satisfies <paramref name="holds"/>, or the last one read.</summary>
    public static async Task<T> ReadUntilAsync<T>(Func<Task<T>> read, Func<T, bool> holds, TimeSpan within)
    {
        var deadline = DateTime.UtcNow + within;
        while (true)
        {
            var value = await read();
            if (holds(value) || DateTime.UtcNow >= deadline) return value;
            await Task.Delay(50);
        }
    }
}
