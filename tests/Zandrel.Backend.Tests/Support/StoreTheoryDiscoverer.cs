using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zandrel.Backend.Tests.Support;

/// <summary>Lists a <see cref="StoreTheoryAttribute"/> test as usual, or as skipped when its store is missing.</summary>
public sealed class StoreTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        StoreAvailability.SkipReason(testMethod) is { } reason
            ? [StoreAvailability.Skipped(DiagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}
