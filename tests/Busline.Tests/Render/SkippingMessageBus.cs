using Xunit.Abstractions;
using Xunit.Sdk;

namespace Busline.Tests.Render;

/// <summary>Passes test results on, turning failures by <see cref="NotOnThisMachineException"/> into skips with its message.</summary>
internal sealed class SkippingMessageBus(IMessageBus inner) : IMessageBus
{
    public int Skipped { get; private set; }

    public bool QueueMessage(IMessageSinkMessage message)
    {
        if (message is ITestFailed failed && failed.ExceptionTypes.Length > 0 &&
            failed.ExceptionTypes[0] == typeof(NotOnThisMachineException).FullName)
        {
            Skipped++;
            return inner.QueueMessage(new TestSkipped(failed.Test, failed.Messages[0]));
        }

        return inner.QueueMessage(message);
    }

    // The inner bus belongs to the runner, which disposes of it.
    public void Dispose()
    {
    }
}
