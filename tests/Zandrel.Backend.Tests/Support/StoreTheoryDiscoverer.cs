using Xunit.Abstractions;
using Xunit.Sdk;

namespace Zandrel.Backend.Tests.Support;

/// <summary>Lists a <see cref="StoreTheoryAttribute"/> test as usual, or not at all when its store is missing.</summary>
public sealed class StoreTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        StoreAvailability.LeftOut(testMethod) ? [] : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}
