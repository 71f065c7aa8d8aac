using System.Reflection;
using Sendero.Platform.Entities;

namespace Sendero.Platform.Messaging;

public enum MessageArgumentKind : byte { None, Int, Float }

public readonly struct MessageArgument
{
    public readonly MessageArgumentKind Kind;
    public readonly int Int;
    public readonly float Float;

    private MessageArgument(MessageArgumentKind kind, int i, float f)
    {
        Kind = kind;
        Int = i;
        Float = f;
    }

    public static MessageArgument None => default;
    public static MessageArgument Of(int value) => new(MessageArgumentKind.Int, value, value);
    public static MessageArgument Of(float value) => new(MessageArgumentKind.Float, (int)value, value);
}

/// <summary>
/// Delivers named messages. The method of a name is looked up once per behaviour type and kept as a
/// delegate, so a send costs a dictionary look-up and a call.
/// </summary>
public static class MessageDispatch
{
    private sealed class Handler
    {
        public Action<Behaviour>? NoArgument;
        public Action<Behaviour, int>? IntArgument;
        public Action<Behaviour, float>? FloatArgument;
    }

    private static readonly Dictionary<(Type, string), Handler?> Cache = new();

    public static void Send(Entity target, string operation, MessageArgument argument)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.Destroyed) continue;
            Handler? h = Find(b.GetType(), operation);
            if (h is null) continue;
            Invoke(h, b, argument);
            if (target.IsDestroyed) return;
        }
    }

    /// <summary>True when behaviours of this type have an operation of that name that messages can reach.</summary>
    public static bool Handles(Type behaviourType, string operation) => Find(behaviourType, operation) is not null;

    /// <summary>True when the operation can take an int argument (scene data binds buttons with one).</summary>
    public static bool TakesArgument(Type behaviourType, string operation)
    {
        Handler? h = Find(behaviourType, operation);
        return h is not null && (h.IntArgument is not null || h.FloatArgument is not null);
    }

    /// <summary>Every operation name behaviours of this type answer, in ordinal order (for "did you mean").</summary>
    public static IReadOnlyList<string> OperationsOf(Type behaviourType)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        for (Type? t = behaviourType; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (MethodInfo m in t.GetMethods(Declared))
                if (IsOperation(m)) names.Add(m.Name);
        return names.ToArray();
    }

    public static void Invoke(Behaviour b, string operation, MessageArgument argument)
    {
        Handler? h = Find(b.GetType(), operation);
        if (h is not null) Invoke(h, b, argument);
    }

    private static void Invoke(Handler h, Behaviour b, MessageArgument argument)
    {
        switch (argument.Kind)
        {
            case MessageArgumentKind.Int when h.IntArgument is not null: h.IntArgument(b, argument.Int); return;
            case MessageArgumentKind.Int when h.FloatArgument is not null: h.FloatArgument(b, argument.Int); return;
            case MessageArgumentKind.Float when h.FloatArgument is not null: h.FloatArgument(b, argument.Float); return;
            case MessageArgumentKind.Float when h.IntArgument is not null: h.IntArgument(b, (int)argument.Float); return;
        }
        // An operation without parameters takes any message of its name; one with a parameter gets 0 when none came.
        if (h.NoArgument is not null) h.NoArgument(b);
        else if (h.IntArgument is not null) h.IntArgument(b, 0);
        else h.FloatArgument?.Invoke(b, 0f);
    }

    private static Handler? Find(Type type, string operation)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, operation), out Handler? h)) return h;
            h = Build(type, operation);
            Cache[(type, operation)] = h;
            return h;
        }
    }

    private static Handler? Build(Type type, string operation)
    {
        Handler? handler = null;
        for (Type? t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Declared))
            {
                if (m.Name != operation || !IsOperation(m)) continue;
                ParameterInfo[] ps = m.GetParameters();
                handler ??= new Handler();
                if (ps.Length == 0 && handler.NoArgument is null)
                    handler.NoArgument = (Action<Behaviour>)Bind(nameof(BindNone), t, m);
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(int) && handler.IntArgument is null)
                    handler.IntArgument = (Action<Behaviour, int>)Bind(nameof(BindInt), t, m);
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(float) && handler.FloatArgument is null)
                    handler.FloatArgument = (Action<Behaviour, float>)Bind(nameof(BindFloat), t, m);
            }
        }
        if (handler is { NoArgument: null, IntArgument: null, FloatArgument: null }) return null;
        return handler;
    }

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // A void method of no argument or one int or float, that is neither a lifecycle hook (the engine calls
    // those at their moment; a message must not run OnFrame twice) nor a property's accessor.
    private static bool IsOperation(MethodInfo m)
    {
        if (m.ReturnType != typeof(void) || m.IsGenericMethod || m.IsSpecialName) return false;
        ParameterInfo[] ps = m.GetParameters();
        if (ps.Length > 1 || (ps.Length == 1 && ps[0].ParameterType != typeof(int) && ps[0].ParameterType != typeof(float))) return false;
        if (!m.IsVirtual) return true;
        Type? root = m.GetBaseDefinition().DeclaringType;
        return root != typeof(Behaviour) && root != typeof(Component);
    }

    private static Delegate Bind(string binder, Type owner, MethodInfo method) =>
        (Delegate)typeof(MessageDispatch).GetMethod(binder, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(owner).Invoke(null, new object[] { method })!;

    private static Action<Behaviour> BindNone<T>(MethodInfo m) where T : Behaviour
    {
        var typed = m.CreateDelegate<Action<T>>();
        return b => typed((T)b);
    }

    private static Action<Behaviour, int> BindInt<T>(MethodInfo m) where T : Behaviour
    {
        var typed = m.CreateDelegate<Action<T, int>>();
        return (b, v) => typed((T)b, v);
    }

    private static Action<Behaviour, float> BindFloat<T>(MethodInfo m) where T : Behaviour
    {
        var typed = m.CreateDelegate<Action<T, float>>();
        return (b, v) => typed((T)b, v);
    }
}
