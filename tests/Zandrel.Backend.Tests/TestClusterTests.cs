using Npgsql;
using Zandrel.Backend.Tests.Support;

namespace Zandrel.Backend.Tests;

/// <summary>
/// The PostgreSQL test cluster that every test class on PostgreSQL makes its databases on. Without one (outside CI)
/// those tests are not listed and this test is skipped in their place, saying once why; in CI it fails instead.
/// </summary>
public sealed class TestClusterTests
{
    [TestClusterFact]
    public async Task The_test_cluster_answers_and_lets_the_tests_make_their_databases()
    {
        await using var connection = new NpgsqlConnection(PostgresTestDatabase.Unpooled(TestCluster.Require()));
        await connection.OpenAsync();
        await using var rights = new NpgsqlCommand("SELECT rolcreatedb OR rolsuper FROM pg_roles WHERE rolname = current_user", connection);

        Assert.Equal(true, await rights.ExecuteScalarAsync());
    }
}
