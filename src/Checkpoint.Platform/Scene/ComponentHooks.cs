/*
 * Reflects over a component type for overridden frame hooks and caches the resulting flags, which
 * Component.Attach stores on each instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Checkpoint.Platform;

/// <summary>Which frame hooks a component type overrides; read once per type, never in the frame loop.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public bool Update, PhysicsStep, LateUpdate, Overlay, PausedUpdate;

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, t => new ComponentHooks
    {
        Update = Overrides(t, "OnUpdate"),
        PhysicsStep = Overrides(t, "OnPhysicsStep"),
        LateUpdate = Overrides(t, "OnLateUpdate"),
        Overlay = Overrides(t, "OnOverlay"),
        PausedUpdate = Overrides(t, "OnPausedUpdate"),
    });

    /// <summary>
    /// The lookup is by string, so a hook renamed in Component gives null here and reads as not
    /// overridden.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The most derived declaration is found, so an override inherited from an intermediate
        // base class counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
