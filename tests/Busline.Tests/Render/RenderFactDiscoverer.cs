/*
 * Turns each test marked with RenderFactAttribute, which names this class by string, into a
 * RenderTestCase, so that a NotOnThisMachineException thrown while it runs can count as a skip.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Busline.Tests.Render;

/// <summary>Makes a <see cref="RenderTestCase"/> of every <see cref="RenderFactAttribute"/> test.</summary>
public sealed class RenderFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        new RenderTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
}
