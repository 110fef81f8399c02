using Busline.Engine;

namespace Busline;

/// <summary>
/// Keys and a pad control that press the on-screen button bound to <see cref="Operation"/> (and
/// <see cref="Argument"/>, when set). A held binding holds the button while any of its inputs is down
/// (pedals, horn); any other clicks it when one goes down.
/// </summary>
/// <param name="Operation">The handler's name the button is bound to, taken with <c>nameof</c>.</param>
public readonly record struct KeyBinding(string Operation, Key? Key, Key? AltKey, PadInput Pad, bool Held, string? Argument = null)
{
    /// <summary>True when both bindings listen to the same keys and pad control.</summary>
    public bool SameInputs(in KeyBinding other) => Key == other.Key && AltKey == other.AltKey && Pad == other.Pad;
}
