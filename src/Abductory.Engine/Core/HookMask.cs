/*
 * Finds by reflection which of Component's virtual hooks a type overrides and caches the answer as
 * a bit mask. Runtime tests these bits before it calls a lifecycle hook or puts a component on a
 * hook list, so types that leave a hook alone cost nothing in the frame loop.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Abductory.Engine.Core;

/// <summary>Which lifecycle hooks a component type overrides; computed once per type.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    FixedUpdate = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnTriggerEnter = 1 << 8,
    OnTriggerStay = 1 << 9,
    OnTriggerExit = 1 << 10,
    OnCollisionEnter = 1 << 11,
}

internal static class HookMask
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    private static readonly (string Name, Hooks Flag)[] Names =
    {
        ("Awake", Hooks.Awake), ("OnEnable", Hooks.OnEnable), ("Start", Hooks.Start),
        ("Update", Hooks.Update), ("FixedUpdate", Hooks.FixedUpdate), ("LateUpdate", Hooks.LateUpdate),
        ("OnDisable", Hooks.OnDisable), ("OnDestroy", Hooks.OnDestroy),
        ("OnTriggerEnter", Hooks.OnTriggerEnter), ("OnTriggerStay", Hooks.OnTriggerStay),
        ("OnTriggerExit", Hooks.OnTriggerExit), ("OnCollisionEnter", Hooks.OnCollisionEnter),
    };

    public static Hooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static Hooks Compute(Type type)
    {
        var result = Hooks.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in type.GetMethods(flags))
        {
            // GetMethods returns inherited methods too. One still declared by Component is the
            // base version and does not count, while an override in a class between Component and
            // this type does.
            if (!method.IsVirtual || method.DeclaringType == typeof(Component))
            {
                continue;
            }
            // A method that merely hides a hook with "new" has itself as base definition, so it is
            // rejected here: a call through Component would not reach it.
            var baseDef = method.GetBaseDefinition();
            if (baseDef.DeclaringType != typeof(Component))
            {
                continue;
            }
            foreach (var (name, flag) in Names)
            {
                if (method.Name == name)
                {
                    result |= flag;
                }
            }
        }
        return result;
    }
}
