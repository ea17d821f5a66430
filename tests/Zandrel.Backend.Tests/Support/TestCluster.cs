namespace Zandrel.Backend.Tests.Support;

/// <summary>
/// The throw-away PostgreSQL cluster the PostgreSQL half of the tests runs on: ZANDREL_TEST_PG holds a connection
/// string to its maintenance database. Without it those tests fail in CI (CI=true) and are skipped elsewhere.
/// </summary>
internal static class TestCluster
{
    public const string Variable = "ZANDREL_TEST_PG";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string Missing =>
        $"{Variable} is not set. The PostgreSQL tests need a connection string to the maintenance database of a throw-away " +
        "cluster, e.g. Host=127.0.0.1;Port=5432;Username=zandrel;Database=postgres. .ci/run starts one; " +
        "`bench/pg-cluster.sh start DIR` starts one by hand and prints its connection string.";

    /// <summary>Why tests on PostgreSQL do not run here, or null when they do (always in CI, where they fail instead).</summary>
    public static string? SkipReason => ConnectionString is null && !InCi ? Missing + " (Skipped because CI is not set.)" : null;

    public static string Require() => ConnectionString ?? throw new InvalidOperationException(Missing);
}
