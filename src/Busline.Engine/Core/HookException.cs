namespace Busline.Engine;

/// <summary>An exception thrown by a component hook, carried out of the frame when the engine is told to rethrow.</summary>
public sealed class HookException : Exception
{
    public HookException(Component component, Exception inner)
        : base($"{inner.GetType().Name} in {component.GetType().Name} on '{component.SceneObject.Path}': {inner.Message}", inner)
    {
        Component = component;
    }

    public Component Component { get; }
}
