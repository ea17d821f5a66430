using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zandrel.Backend.Tests.Support;

/// <summary>
/// Whether the store a test class runs on can be had here; the test discoverers ask before listing a test. Without a
/// PostgreSQL test cluster (outside CI) the tests on PostgreSQL are not listed at all: the one test about the cluster
/// itself (<see cref="TestClusterTests"/>) is skipped in their place and says once why they do not run.
/// </summary>
internal static class StoreAvailability
{
    /// <summary>Whether <paramref name="testMethod"/> is left out here, because its store cannot be had.</summary>
    public static bool LeftOut(ITestMethod testMethod) =>
        TestCluster.LeftOut && NeedsPostgres(testMethod.TestClass.Class.ToRuntimeType());

    /// <summary>Why the tests on PostgreSQL do not run here, with how many they are, or null when they run.</summary>
    public static string? PostgresSkipReason() =>
        TestCluster.LeftOut
            ? $"{PostgresTestCount()} backend tests on PostgreSQL are left out: {TestCluster.Missing} (With CI=true they fail instead.)"
            : null;

    public static IXunitTestCase Skipped(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, string reason) =>
        new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), testMethod, reason);

    /// <summary>The store tests (a theory counted once, whatever its rows) of the test classes that run on PostgreSQL.</summary>
    private static int PostgresTestCount() =>
        typeof(StoreAvailability).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && NeedsPostgres(t))
            .Sum(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Count(m => m.IsDefined(typeof(StoreFactAttribute)) || m.IsDefined(typeof(StoreTheoryAttribute))));

    /// <summary>A class runs on PostgreSQL when one of its fixtures is, or is made with, the PostgreSQL fixture.</summary>
    private static bool NeedsPostgres(Type testClass) =>
        testClass.GetInterfaces()
            .Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>))
            .Any(i => MentionsPostgres(i.GetGenericArguments()[0]));

    private static bool MentionsPostgres(Type type) =>
        type == typeof(PostgresStoreFixture) || (type.IsGenericType && type.GetGenericArguments().Any(MentionsPostgres));
}
