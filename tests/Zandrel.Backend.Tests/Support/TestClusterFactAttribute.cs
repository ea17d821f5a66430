using Xunit.Sdk;

namespace Zandrel.Backend.Tests.Support;

/// <summary>A fact about the PostgreSQL test cluster: skipped, with the reason, where there is none (outside CI).</summary>
[XunitTestCaseDiscoverer("Zandrel.Backend.Tests.Support.TestClusterFactDiscoverer", "Zandrel.Backend.Tests")]
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class TestClusterFactAttribute : FactAttribute;
