/*
 * Finds by reflection which hooks a component type overrides and returns them as a set of flags.
 * For answers from the cache; on a miss Inspect asks Overrides about each hook name and combines
 * the results. Lifecycle tests these flags to decide which hook lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Busline.Engine;

/// <summary>Which per-frame hooks a component type overrides, so the engine never calls empty ones.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    /// <summary>
    /// Each hook flag is its own bit, so they combine: Frame | LateFrame is 5.
    /// </summary>
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
    Contacts = 8,
    Focus = 16,
}

internal static class HookInspector
{
    // A read-mostly cache of facts about types; it holds no game state, so sharing it between engines is safe.
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Inspect);

    private static HookMask Inspect(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            mask |= HookMask.Frame;
        }

        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            mask |= HookMask.PhysicsStep;
        }

        if (Overrides(type, nameof(Component.OnLateFrame)))
        {
            mask |= HookMask.LateFrame;
        }

        // One flag covers the four contact hooks, so overriding any one of them sets it.
        if (Overrides(type, nameof(Component.OnTriggerBegin)) || Overrides(type, nameof(Component.OnTriggerStay)) ||
            Overrides(type, nameof(Component.OnTriggerEnd)) || Overrides(type, nameof(Component.OnCollision)))
        {
            mask |= HookMask.Contacts;
        }

        if (Overrides(type, nameof(Component.OnFocusChanged)))
        {
            mask |= HookMask.Focus;
        }

        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        // Stops short of Component itself, so an override inherited from a class in between counts
        // too.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                           BindingFlags.DeclaredOnly))
            {
                // GetBaseDefinition leads back to the first declaration of a virtual method, so
                // one that only shares the name, or hides the hook with new, does not count.
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
