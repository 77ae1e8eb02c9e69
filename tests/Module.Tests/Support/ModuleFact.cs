using Xunit.Abstractions;
using Xunit.Sdk;

namespace Module.Tests.Support;

/// <summary>
/// A test of module classes, run twice: compiled, and interpreted as the game runs the module (see
/// <see cref="InterpretedRun"/>), so that an interpreter divergence fails the test. Use it where a plain
/// test would use <c>[Fact]</c> (and <see cref="ModuleTheoryAttribute"/> for <c>[Theory]</c>); nothing else
/// changes in the test class. The interpreted case carries " [interpreted]" in its name. Helpers that
/// stand in for host code carry <see cref="HostSideAttribute"/> so that they stay compiled.
/// </summary>
[XunitTestCaseDiscoverer("Module.Tests.Support.ModuleFactDiscoverer", "Module.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ModuleFactAttribute : FactAttribute
{
    /// <summary>Why the interpreted case is skipped: a known interpreter divergence, named so that it stays listed until mended.</summary>
    public string? SkipInterpreted { get; set; }
}

/// <summary>A data-driven test of module classes, each row run compiled and interpreted; use it where a plain test would use <c>[Theory]</c>.</summary>
[XunitTestCaseDiscoverer("Module.Tests.Support.ModuleTheoryDiscoverer", "Module.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ModuleTheoryAttribute : TheoryAttribute
{
    /// <summary>Why the interpreted cases are skipped: a known interpreter divergence, named so that it stays listed until mended.</summary>
    public string? SkipInterpreted { get; set; }
}

/// <summary>Finds the two cases of a <see cref="ModuleFactAttribute"/> test.</summary>
public sealed class ModuleFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        var display = discoveryOptions.MethodDisplayOrDefault();
        var options = discoveryOptions.MethodDisplayOptionsOrDefault();
        return [new XunitTestCase(diagnostics, display, options, testMethod), new InterpretedTestCase(diagnostics, display, options, testMethod)];
    }
}

/// <summary>Finds the two cases of each data row of a <see cref="ModuleTheoryAttribute"/> test.</summary>
public sealed class ModuleTheoryDiscoverer(IMessageSink diagnostics) : TheoryDiscoverer(diagnostics)
{
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute, object[] dataRow)
    {
        var display = discoveryOptions.MethodDisplayOrDefault();
        var options = discoveryOptions.MethodDisplayOptionsOrDefault();
        return [new XunitTestCase(DiagnosticMessageSink, display, options, testMethod, dataRow), new InterpretedTestCase(DiagnosticMessageSink, display, options, testMethod, dataRow)];
    }
}

/// <summary>The interpreted case of a module test: the test class is made and the method run inside the interpreter.</summary>
public sealed class InterpretedTestCase : XunitTestCase
{
    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public InterpretedTestCase()
    {
    }

    public InterpretedTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod testMethod, object[]? arguments = null)
        : base(diagnostics, display, options, testMethod, arguments)
    {
    }

    protected override string GetDisplayName(IAttributeInfo factAttribute, string displayName) => base.GetDisplayName(factAttribute, displayName) + " [interpreted]";

    protected override string GetSkipReason(IAttributeInfo factAttribute)
    {
        string? divergence = factAttribute.GetNamedArgument<string?>(nameof(ModuleFactAttribute.SkipInterpreted));
        if (base.GetSkipReason(factAttribute) is { } skip)
        {
            return skip;
        }

        if (divergence is not null)
        {
            return "interpreted run differs: " + divergence;
        }

        // A test that never reaches a module class runs compiled in both cases; its interpreted case is left out.
        Type testClass = TestMethod.TestClass.Class.ToRuntimeType();
        return ModuleUse.ReachesModule(testClass) || InChildProcess(testClass) ? null! : "reaches no module class";
    }

    private static bool InChildProcess(Type testClass) => testClass.IsDefined(typeof(ModuleInChildProcessAttribute), inherit: false);

    protected override string GetUniqueID() => base.GetUniqueID() + "-interpreted";

    public override Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        => new InterpretedTestCaseRunner(this, DisplayName, SkipReason, constructorArguments, TestMethodArguments, messageBus, aggregator, cancellationTokenSource).RunAsync();

    private sealed class InterpretedTestCaseRunner(IXunitTestCase testCase, string displayName, string skipReason, object[] constructorArguments, object[] testMethodArguments, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : XunitTestCaseRunner(testCase, displayName, skipReason, constructorArguments, testMethodArguments, messageBus, aggregator, cancellationTokenSource)
    {
        protected override Task<RunSummary> RunTestAsync()
            => new InterpretedTestRunner(new XunitTest(TestCase, DisplayName), MessageBus, TestClass, ConstructorArguments, TestMethod, TestMethodArguments, SkipReason, BeforeAfterAttributes, new ExceptionAggregator(Aggregator), CancellationTokenSource).RunAsync();
    }

    private sealed class InterpretedTestRunner(ITest test, IMessageBus messageBus, Type testClass, object[] constructorArguments, System.Reflection.MethodInfo testMethod, object[] testMethodArguments, string skipReason, IReadOnlyList<BeforeAfterTestAttribute> beforeAfterAttributes, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        : XunitTestRunner(test, messageBus, testClass, constructorArguments, testMethod, testMethodArguments, skipReason, beforeAfterAttributes, aggregator, cancellationTokenSource)
    {
        protected override Task<decimal> InvokeTestMethodAsync(ExceptionAggregator aggregator)
        {
            if (InChildProcess(TestClass))
            {
                return InterpretedRun.InChild(() => base.InvokeTestMethodAsync(aggregator));
            }

            var timer = new ExecutionTimer();
            timer.Aggregate(() => aggregator.Run(() => InterpretedRun.Run(TestClass, TestMethod.Name, TestMethodArguments, ConstructorArguments)));
            return Task.FromResult(timer.Total);
        }
    }
}
