using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zandrel.Backend.Tests.Support;

/// <summary>Lists a <see cref="StoreFactAttribute"/> test as usual, or as skipped when its store is missing.</summary>
public sealed class StoreFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        StoreAvailability.SkipReason(testMethod) is { } reason
            ? [StoreAvailability.Skipped(DiagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, factAttribute);
}
