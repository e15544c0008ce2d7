/*
 * Takes one contact or trigger event to game code: ToSide picks the receiving collider's body
 * object, then its own object if different, and ToObject runs the hook on each one's behaviours.
 */
using Ruckmoor.Platform.Scenes;

namespace Ruckmoor.Platform.Physics;

/// <summary>Calls a contact or trigger hook on the behaviours of a collider's body object and of its own object.</summary>
internal static class EventDelivery
{
    public static void ToSide(Collider receiver, HookMask hook, Contact? contact, Collider? other)
    {
        var bodyObject = receiver.Body?.SceneObject;
        if (bodyObject != null && !bodyObject.IsDestroyed) ToObject(bodyObject, hook, contact, other);
        // A hook just run on the body object may have destroyed the collider.
        if (receiver.IsDestroyed) return;
        var own = receiver.SceneObject;
        // A collider sitting on the body's own object would otherwise get the hook twice.
        if (own != bodyObject && !own.IsDestroyed) ToObject(own, hook, contact, other);
    }

    static void ToObject(SceneObject obj, HookMask hook, Contact? contact, Collider? other)
    {
        var list = obj.Components;
        // Null when profiling is off, so the ?. below also skips the SectionFor lookup.
        var profile = obj.Engine.Profile is { On: true } p ? p : null;
        for (int i = 0; i < list.Count; i++)
        {
            // Tested just before each call, so a behaviour disabled by an earlier hook is skipped.
            if (list[i] is not Behaviour b || (b.Hooks & hook) == 0 || !b.IsActiveAndEnabled) continue;
            profile?.Begin(profile.SectionFor(profile.ContactHooks, b.GetType()));
            // An exception is reported and the loop goes on; the profile section closes either
            // way.
            try
            {
                // Contact hooks need contact, trigger hooks need other; the unused one may be
                // null.
                switch (hook)
                {
                    case HookMask.ContactBegin: b.OnContactBegin(contact!); break;
                    case HookMask.ContactStay: b.OnContactStay(contact!); break;
                    case HookMask.ContactEnd: b.OnContactEnd(contact!); break;
                    case HookMask.TriggerEnter: b.OnTriggerEnter(other!); break;
                    case HookMask.TriggerExit: b.OnTriggerExit(other!); break;
                }
            }
            catch (Exception e) { Lifecycle.ReportHookFailure(b, hook.ToString(), e); }
            finally { profile?.End(); }
        }
    }
}
