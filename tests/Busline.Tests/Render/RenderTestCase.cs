/*
 * Runs a test through a SkippingMessageBus wrapped round the runner's own bus, then corrects the
 * totals by what that bus counted.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Busline.Tests.Render;

/// <summary>A render test that counts as skipped, not failed, when it throws <see cref="NotOnThisMachineException"/>.</summary>
public sealed class RenderTestCase : XunitTestCase
{
    [Obsolete("For the test runner's deserialization only.")]
    public RenderTestCase()
    {
    }

    public RenderTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod testMethod)
        : base(diagnosticMessageSink, display, options, testMethod)
    {
    }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        var bus = new SkippingMessageBus(messageBus);
        var summary = await base.RunAsync(diagnosticMessageSink, bus, constructorArguments, aggregator, cancellationTokenSource);
        // Read only after the run has ended, when the count is final. One skipped test turns
        // Failed 1, Skipped 0 into 0 and 1, and Total stays the same.
        summary.Failed -= bus.Skipped;
        summary.Skipped += bus.Skipped;
        return summary;
    }
}
