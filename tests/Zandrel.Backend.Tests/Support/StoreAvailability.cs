using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zandrel.Backend.Tests.Support;

/// <summary>Whether the store a test class runs on can be had here; the test discoverers ask before listing a test.</summary>
internal static class StoreAvailability
{
    /// <summary>Why <paramref name="testMethod"/> is skipped here, or null when it runs.</summary>
    public static string? SkipReason(ITestMethod testMethod) =>
        NeedsPostgres(testMethod.TestClass.Class.ToRuntimeType()) ? TestCluster.SkipReason : null;

    public static IXunitTestCase Skipped(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, string reason) =>
        new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), testMethod, reason);

    /// <summary>A class runs on PostgreSQL when one of its fixtures is, or is made with, the PostgreSQL fixture.</summary>
    private static bool NeedsPostgres(Type testClass) =>
        testClass.GetInterfaces()
            .Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>))
            .Any(i => MentionsPostgres(i.GetGenericArguments()[0]));

    private static bool MentionsPostgres(Type type) =>
        type == typeof(PostgresStoreFixture) || (type.IsGenericType && type.GetGenericArguments().Any(MentionsPostgres));
}
