using Xunit.Sdk;

namespace Zandrel.Backend.Tests.Support;

/// <summary>A fact of a test class that runs on a store: not listed outside CI when that store cannot be had here.</summary>
[XunitTestCaseDiscoverer("Zandrel.Backend.Tests.Support.StoreFactDiscoverer", "Zandrel.Backend.Tests")]
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StoreFactAttribute : FactAttribute;
