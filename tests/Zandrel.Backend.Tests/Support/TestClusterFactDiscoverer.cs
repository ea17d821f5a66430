using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zandrel.Backend.Tests.Support;

/// <summary>
/// Lists a <see cref="TestClusterFactAttribute"/> test as usual, or, where the tests on PostgreSQL are left out, as
/// skipped with the reason; the reason also goes out once as a diagnostic message, which `dotnet test` prints (see
/// xunit.runner.json), since it shows a skipped test's name but not why.
/// </summary>
public sealed class TestClusterFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        if (StoreAvailability.PostgresSkipReason() is not { } reason)
        {
            return base.Discover(discoveryOptions, testMethod, factAttribute);
        }
        DiagnosticMessageSink.OnMessage(new DiagnosticMessage(reason));
        return [StoreAvailability.Skipped(DiagnosticMessageSink, discoveryOptions, testMethod, reason)];
    }
}
