/*
 * Delivers trigger and collision events by walking an entity's component list and calling the
 * matching hook on each Behaviour. SendTrigger picks its hook from an integer kind, SendCollision
 * has a single hook, and HasBehaviours tells a caller whether a message is worth building. No
 * state is kept between calls.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Physics;

/// <summary>Sends physics messages to every behaviour of an entity, enabled or not; a throwing hook is logged and the rest still run.</summary>
internal static class PhysicsMessages
{
    public const int TriggerEnter = 0;
    public const int TriggerStay = 1;
    public const int TriggerExit = 2;

    public static void SendTrigger(Entity receiver, int kind, Collider other)
    {
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Checked right before the call, because a hook that ran earlier in this loop may have
            // destroyed a later behaviour.
            if (components[i] is not Behaviour behaviour || behaviour.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEnter: behaviour.OnTriggerEnter(other); break;
                    case TriggerStay: behaviour.OnTriggerStay(other); break;
                    // Any kind other than 0 or 1 counts as an exit. HookName falls back the same
                    // way, so a failure is reported under the hook that ran.
                    default: behaviour.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                HookFailure.Report(behaviour, HookName(kind), e);
            }
        }
    }

    public static void SendCollision(Entity receiver, Collision collision)
    {
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || behaviour.IsDestroyed) continue;
            try { behaviour.OnCollisionEnter(collision); }
            catch (Exception e) { HookFailure.Report(behaviour, nameof(Behaviour.OnCollisionEnter), e); }
        }
    }

    /// <summary>Whether an entity has any behaviour to hear a message (so building one can be skipped).</summary>
    public static bool HasBehaviours(Entity entity)
    {
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A destroyed behaviour still counts, so true means that a hook may run.
            if (components[i] is Behaviour) return true;
        }
        return false;
    }

    private static string HookName(int kind) => kind switch
    {
        TriggerEnter => nameof(Behaviour.OnTriggerEnter),
        TriggerStay => nameof(Behaviour.OnTriggerStay),
        _ => nameof(Behaviour.OnTriggerExit),
    };
}
