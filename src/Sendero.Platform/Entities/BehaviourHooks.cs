/*
 * Works out by reflection which frequent hooks a behaviour type overrides, and packs the answer
 * into flags. Of serves it from a cache by type; a miss runs Find, which asks Overrides about each
 * hook.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Sendero.Platform.Physics;

namespace Sendero.Platform.Entities;

/// <summary>The hooks that run often: every frame, every step of a trigger contact, after every render.</summary>
[Flags]
internal enum BehaviourHooks : byte
{
    /// <summary>
    /// Each hook has its own bit so they combine: overriding OnFrame and OnTriggerEnd gives 1 | 8 =
    /// 9.
    /// </summary>
    None = 0,
    Frame = 1,
    TriggerBegin = 2,
    TriggerPersist = 4,
    TriggerEnd = 8,
    AfterRender = 16,
}

/// <summary>Which of those hooks a behaviour type overrides, found once per type.</summary>
internal static class BehaviourHookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Known = new();

    /// <summary>
    /// Racing first calls may run Find twice, harmlessly: its result depends on the type alone.
    /// </summary>
    public static BehaviourHooks Of(Type type) => Known.GetOrAdd(type, Find);

    private static BehaviourHooks Find(Type type)
    {
        BehaviourHooks hooks = BehaviourHooks.None;
        if (Overrides(type, nameof(Behaviour.OnFrame))) hooks |= BehaviourHooks.Frame;
        if (Overrides(type, nameof(Behaviour.OnTriggerBegin), typeof(Collider))) hooks |= BehaviourHooks.TriggerBegin;
        if (Overrides(type, nameof(Behaviour.OnTriggerPersist), typeof(Collider))) hooks |= BehaviourHooks.TriggerPersist;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnd), typeof(Collider))) hooks |= BehaviourHooks.TriggerEnd;
        if (Overrides(type, nameof(Behaviour.OnAfterRender))) hooks |= BehaviourHooks.AfterRender;
        return hooks;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // An override inherited from an intermediate class counts. A same-named method declared
        // with "new" does not, since its base definition is not Behaviour's.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
