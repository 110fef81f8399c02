namespace Busline.Tests.Render;

/// <summary>Thrown by a render test that cannot run here (no sound device, say): it is reported skipped with this message.</summary>
public sealed class NotOnThisMachineException(string reason) : Exception(reason);
