using Xunit.Abstractions;
using Xunit.Sdk;

namespace Sendero.Tests;

/// <summary>
/// A theory whose cases run side by side. xunit runs the tests of one class one after another; this puts each
/// data row in a test collection of its own, so long independent cases (a replay of each level) spread over
/// the cores. The cases must share nothing but what is safe to share between test classes.
/// </summary>
[XunitTestCaseDiscoverer("Sendero.Tests.ParallelTheoryDiscoverer", "Sendero.Tests")]
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ParallelTheoryAttribute : TheoryAttribute
{
}

public sealed class ParallelTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions discoveryOptions,
        ITestMethod testMethod, IAttributeInfo theoryAttribute, object[] dataRow)
    {
        ITestClass shared = testMethod.TestClass;
        string rowName = string.Join(", ", dataRow.Select(value => value?.ToString() ?? "null"));
        var collection = new TestCollection(shared.TestCollection.TestAssembly, shared.TestCollection.CollectionDefinition,
            $"{shared.Class.Name} ({rowName})");
        var ownMethod = new TestMethod(new TestClass(collection, shared.Class), testMethod.Method);
        return new[]
        {
            new XunitTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(),
                discoveryOptions.MethodDisplayOptionsOrDefault(), ownMethod, dataRow),
        };
    }
}
