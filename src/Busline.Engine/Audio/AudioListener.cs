namespace Busline.Engine;

/// <summary>
/// Marks where the ear is, usually on the active camera. The backend reads
/// <see cref="AudioSystem.Listener"/> for positional effects; the overall volume is
/// <see cref="AudioSystem.ListenerVolume"/>.
/// </summary>
public sealed class AudioListener : Component
{
    internal override void EngineEnabled() => Engine.Audio.AddListener(this);

    internal override void EngineDisabled() => Engine.Audio.RemoveListener(this);

    internal override void EngineDestroyed() => Engine.Audio.RemoveListener(this);
}
