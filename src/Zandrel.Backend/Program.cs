/*
 * Builds the backend from the command line and runs it until shutdown, giving exit code 0, or 1
 * when building fails with one of the listed exceptions.
 */
namespace Zandrel.Backend;

/// <summary>The shared backend: <c>dotnet run --project src/Zandrel.Backend -- --urls http://0.0.0.0:5080</c>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        Microsoft.AspNetCore.Builder.WebApplication app;
        try
        {
            app = BackendServer.Build(args);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or Npgsql.NpgsqlException)
        {
            await Console.Error.WriteLineAsync("The game backend cannot start: " + ex.Message).ConfigureAwait(false);
            return 1;
        }
        // Disposes the app even when RunAsync throws; such an exception then leaves Main uncaught.
        await using (app.ConfigureAwait(false))
        {
            await app.RunAsync().ConfigureAwait(false);
        }
        return 0;
    }
}
