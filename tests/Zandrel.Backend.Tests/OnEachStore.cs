/*
 * Gives xUnit the concrete classes it runs: each one is empty, asks for a fixture through
 * IClassFixture and passes the instance it receives to a base class that holds the tests. xUnit
 * builds that fixture once per class, hands it to the constructor for each test and disposes it
 * after the last, so tests of one class share a fixture while two classes do not. A test added to
 * one of these base classes runs on both stores with no change here; a new base class needs a pair
 * of its own.
 */
using Zandrel.Backend.Tests.Support;

// Every test class that runs a backend runs once on each store: SQLite, the embedded default, and PostgreSQL, the
// database that several backend instances share. Each pair below closes one such class over the two stores; the
// PostgreSQL one gets a fresh database on the test cluster (see PostgresStoreFixture).

namespace Zandrel.Backend.Tests;

/// <summary>
/// The test methods are inherited, so both classes of a pair report the same method names and only
/// the class name in the results tells which store a failure belongs to.
/// </summary>
public sealed class AnalyticsTestsOnSqlite(SqliteStoreFixture store) : AnalyticsTests(store), IClassFixture<SqliteStoreFixture>;

public sealed class AnalyticsTestsOnPostgres(PostgresStoreFixture store) : AnalyticsTests(store), IClassFixture<PostgresStoreFixture>;

public sealed class BackendStoreTestsOnSqlite(SqliteStoreFixture store) : BackendStoreTests(store), IClassFixture<SqliteStoreFixture>;

public sealed class BackendStoreTestsOnPostgres(PostgresStoreFixture store) : BackendStoreTests(store), IClassFixture<PostgresStoreFixture>;

public sealed class ConcurrencyTestsOnSqlite(SqliteStoreFixture store) : ConcurrencyTests(store), IClassFixture<SqliteStoreFixture>;

public sealed class ConcurrencyTestsOnPostgres(PostgresStoreFixture store) : ConcurrencyTests(store), IClassFixture<PostgresStoreFixture>;

public sealed class ConfigurationTestsOnSqlite(SqliteStoreFixture store) : ConfigurationTests(store), IClassFixture<SqliteStoreFixture>;

public sealed class ConfigurationTestsOnPostgres(PostgresStoreFixture store) : ConfigurationTests(store), IClassFixture<PostgresStoreFixture>;

/// <summary>
/// The fixture here is itself generic over the store fixture, so the store is picked by the type
/// argument. The closed type has to be the same in the constructor and in IClassFixture, because
/// xUnit matches constructor arguments to fixtures by type.
/// </summary>
public sealed class DisplayNameTestsOnSqlite(BadInputFixtureOn<SqliteStoreFixture> fixture) : DisplayNameTests(fixture), IClassFixture<BadInputFixtureOn<SqliteStoreFixture>>;

public sealed class DisplayNameTestsOnPostgres(BadInputFixtureOn<PostgresStoreFixture> fixture) : DisplayNameTests(fixture), IClassFixture<BadInputFixtureOn<PostgresStoreFixture>>;

public sealed class ExpiryTestsOnSqlite(SqliteStoreFixture store) : ExpiryTests(store), IClassFixture<SqliteStoreFixture>;

public sealed class ExpiryTestsOnPostgres(PostgresStoreFixture store) : ExpiryTests(store), IClassFixture<PostgresStoreFixture>;

public sealed class LeaderboardTestsOnSqlite(SqliteStoreFixture store) : LeaderboardTests(store), IClassFixture<SqliteStoreFixture>;

public sealed class LeaderboardTestsOnPostgres(PostgresStoreFixture store) : LeaderboardTests(store), IClassFixture<PostgresStoreFixture>;

public sealed class RateLimitTestsOnSqlite(SqliteStoreFixture store) : RateLimitTests(store), IClassFixture<SqliteStoreFixture>;

public sealed class RateLimitTestsOnPostgres(PostgresStoreFixture store) : RateLimitTests(store), IClassFixture<PostgresStoreFixture>;

public sealed class RawRequestTestsOnSqlite(SqliteStoreFixture store) : RawRequestTests(store), IClassFixture<SqliteStoreFixture>;

public sealed class RawRequestTestsOnPostgres(PostgresStoreFixture store) : RawRequestTests(store), IClassFixture<PostgresStoreFixture>;

public sealed class SecretLoggingTestsOnSqlite(SqliteStoreFixture store) : SecretLoggingTests(store), IClassFixture<SqliteStoreFixture>;

public sealed class SecretLoggingTestsOnPostgres(PostgresStoreFixture store) : SecretLoggingTests(store), IClassFixture<PostgresStoreFixture>;

public sealed class SignInFlowTestsOnSqlite(SqliteStoreFixture store) : SignInFlowTests(store), IClassFixture<SqliteStoreFixture>;

public sealed class SignInFlowTestsOnPostgres(PostgresStoreFixture store) : SignInFlowTests(store), IClassFixture<PostgresStoreFixture>;

/// <summary>
/// Uses the same closed fixture type as DisplayNameTestsOnSqlite but not the same object: class
/// fixtures are made per test class, so what one class leaves in its fixture is not seen by the
/// other.
/// </summary>
public sealed class BadInputTestsOnSqlite(BadInputFixtureOn<SqliteStoreFixture> fixture) : BadInputTests(fixture), IClassFixture<BadInputFixtureOn<SqliteStoreFixture>>;

public sealed class BadInputTestsOnPostgres(BadInputFixtureOn<PostgresStoreFixture> fixture) : BadInputTests(fixture), IClassFixture<BadInputFixtureOn<PostgresStoreFixture>>;
