/*
 * Finds by reflection which hooks a component type overrides and packs the answer into a bit mask.
 * Component.Attach asks For once per attached component, and the cache keeps the reflection to a
 * type's first use. Lifecycle then tests the bits before it calls a hook or adds a behaviour to a
 * frame list, so a hook without a row in the table here would not be called that way.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ruckmoor.Platform.Scenes;

/// <summary>
/// Each hook has its own bit, so masks combine with |: a type overriding only OnFrame and
/// OnDestroyed gets 16 + 4096 = 4112.
/// </summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Created = 1 << 0,
    Enabled = 1 << 1,
    Disabled = 1 << 2,
    FirstFrame = 1 << 3,
    Frame = 1 << 4,
    AfterFrame = 1 << 5,
    PhysicsStep = 1 << 6,
    ContactBegin = 1 << 7,
    ContactStay = 1 << 8,
    ContactEnd = 1 << 9,
    TriggerEnter = 1 << 10,
    TriggerExit = 1 << 11,
    Destroyed = 1 << 12,
    ApplicationQuit = 1 << 13,
    Contacts = ContactBegin | ContactStay | ContactEnd,
    Triggers = TriggerEnter | TriggerExit,
}

/// <summary>Which hooks a component type overrides, found once per type so a component pays only for those.</summary>
internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, HookMask> cache = new();

    static readonly (string Method, Type Base, HookMask Flag)[] hooks =
    {
        (nameof(Component.OnCreated), typeof(Component), HookMask.Created),
        (nameof(Component.OnDestroyed), typeof(Component), HookMask.Destroyed),
        (nameof(Behaviour.OnEnabled), typeof(Behaviour), HookMask.Enabled),
        (nameof(Behaviour.OnDisabled), typeof(Behaviour), HookMask.Disabled),
        (nameof(Behaviour.OnFirstFrame), typeof(Behaviour), HookMask.FirstFrame),
        (nameof(Behaviour.OnFrame), typeof(Behaviour), HookMask.Frame),
        (nameof(Behaviour.OnAfterFrame), typeof(Behaviour), HookMask.AfterFrame),
        (nameof(Behaviour.OnPhysicsStep), typeof(Behaviour), HookMask.PhysicsStep),
        (nameof(Behaviour.OnContactBegin), typeof(Behaviour), HookMask.ContactBegin),
        (nameof(Behaviour.OnContactStay), typeof(Behaviour), HookMask.ContactStay),
        (nameof(Behaviour.OnContactEnd), typeof(Behaviour), HookMask.ContactEnd),
        (nameof(Behaviour.OnTriggerEnter), typeof(Behaviour), HookMask.TriggerEnter),
        (nameof(Behaviour.OnTriggerExit), typeof(Behaviour), HookMask.TriggerExit),
        (nameof(Behaviour.OnApplicationQuit), typeof(Behaviour), HookMask.ApplicationQuit),
    };

    /// <summary>
    /// Threads racing on a new type may both run Compute, but they get the same mask and one result
    /// is kept.
    /// </summary>
    public static HookMask For(Type type) => cache.GetOrAdd(type, Compute);

    static HookMask Compute(Type type)
    {
        HookMask mask = HookMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (method, baseType, flag) in hooks)
        {
            // A plain Component that is not a Behaviour skips the Behaviour rows here.
            if (!baseType.IsAssignableFrom(type)) continue;
            // The walk stops short of the base type, whose own empty virtual must not count as an
            // override.
            for (Type? t = type; t != null && t != baseType; t = t.BaseType)
            {
                var m = t.GetMethod(method, flags | BindingFlags.DeclaredOnly);
                // The base definition tells a true override from a method that merely hides the
                // hook with the same name; the latter leads back to its own class and is not
                // counted.
                if (m != null && m.GetBaseDefinition().DeclaringType == baseType) { mask |= flag; break; }
            }
        }
        return mask;
    }
}
