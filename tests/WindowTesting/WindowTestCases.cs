/*
 * Makes xunit run window tests while they hold the machine-wide display lock. The discoverers,
 * named by the attributes on the tests, turn each fact, data row or run-time theory into a test
 * case whose RunAsync first acquires the DisplayLock, then runs the normal xunit case and releases
 * the lock at the end. Skipped cases take no lock.
 */
using System.ComponentModel;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Tests.Shared;

/// <summary>Finds window facts: each runs as a <see cref="WindowTestCase"/>.</summary>
public sealed class WindowFactDiscoverer : IXunitTestCaseDiscoverer
{
    readonly IMessageSink _diagnostics;

    /// <summary>
    /// xunit creates the discoverer by reflection and passes the sink, so this signature must stay.
    /// </summary>
    public WindowFactDiscoverer(IMessageSink diagnosticMessageSink) => _diagnostics = diagnosticMessageSink;

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        // A fact cannot supply arguments, so a method with parameters goes to the standard
        // discoverer and takes no lock.
        if (testMethod.Method.GetParameters().Any())
            return new FactDiscoverer(_diagnostics).Discover(discoveryOptions, testMethod, factAttribute); // reports the misuse as xunit does
        return new[] { new WindowTestCase(_diagnostics, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod) };
    }
}

/// <summary>Finds window theories: each data row, or the whole theory when its rows come at run time, holds the display.</summary>
public sealed class WindowTheoryDiscoverer : TheoryDiscoverer
{
    public WindowTheoryDiscoverer(IMessageSink diagnosticMessageSink) : base(diagnosticMessageSink) { }

    /// <summary>
    /// Each row is its own case and takes the lock separately, so a test from another process may
    /// run between two rows.
    /// </summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute, object[] dataRow)
        => new[] { new WindowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, dataRow) };

    /// <summary>
    /// Used when the rows are not listed at discovery, for example because their data cannot be
    /// serialized. There is then one case, and one hold of the lock, for all of them.
    /// </summary>
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute)
        => new[] { new WindowTheoryTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod) };
}

/// <summary>A window test: runs its class's set-up, body and clean-up while it holds the display.</summary>
public sealed class WindowTestCase : XunitTestCase
{
    /// <summary>
    /// xunit creates the case through this constructor and then fills it from its serialized form;
    /// without it, a case passed between processes could not be rebuilt.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public WindowTestCase() { }

    /// <summary>
    /// Arguments are null for a fact and hold the row's values for a theory.
    /// </summary>
    public WindowTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay defaultMethodDisplay, TestMethodDisplayOptions defaultMethodDisplayOptions,
        ITestMethod testMethod, object[]? testMethodArguments = null)
        : base(diagnosticMessageSink, defaultMethodDisplay, defaultMethodDisplayOptions, testMethod, testMethodArguments) { }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        // A skipped test does not wait for the display. The result may also be null after the wait
        // runs out or is cancelled; using accepts null, and the call below still runs. Waiting
        // here, ahead of the base call, keeps it out of the test's measured time.
        using var display = SkipReason is null ? await DisplayLock.AcquireAsync(DisplayName, diagnosticMessageSink, cancellationTokenSource.Token) : null;
        // Must be awaited: returning the task directly would dispose the lock while the test is
        // still running.
        return await base.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);
    }
}

/// <summary>A window theory whose rows are found at run time: all its rows run while it holds the display.</summary>
public sealed class WindowTheoryTestCase : XunitTheoryTestCase
{
    /// <summary>
    /// Needed for rebuilding a serialized case, as in WindowTestCase.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public WindowTheoryTestCase() { }

    public WindowTheoryTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay defaultMethodDisplay, TestMethodDisplayOptions defaultMethodDisplayOptions, ITestMethod testMethod)
        : base(diagnosticMessageSink, defaultMethodDisplay, defaultMethodDisplayOptions, testMethod) { }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
        ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        // Taken once, before the rows are enumerated, and held until the last has finished, so a
        // long theory keeps other processes' window tests waiting throughout.
        using var display = SkipReason is null ? await DisplayLock.AcquireAsync(DisplayName, diagnosticMessageSink, cancellationTokenSource.Token) : null;
        return await base.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);
    }
}
