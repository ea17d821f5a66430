namespace Zandrel.Backend.Tests.Support;

/// <summary>
/// The throw-away PostgreSQL cluster the PostgreSQL half of the tests runs on: ZANDREL_TEST_PG holds a connection
/// string to its maintenance database. Without it those tests fail in CI (CI=true) and are left out elsewhere.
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

    /// <summary>Whether the tests on PostgreSQL are left out here: no cluster, and not in CI (where they fail instead).</summary>
    public static bool LeftOut => ConnectionString is null && !InCi;

    public static string Require() => ConnectionString ?? throw new InvalidOperationException(Missing);
}
