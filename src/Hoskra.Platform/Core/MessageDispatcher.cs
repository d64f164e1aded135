using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hoskra.Platform;

/// <summary>
/// Delivers named messages with at most one argument. Each component type's receivers are indexed
/// once, when a component of the type is first added (so no message in play pays for reflection),
/// and each receiver is called through a typed delegate made the first time it is used: an argument
/// of the receiver's own parameter type goes through unboxed, without an argument array.
/// </summary>
internal static class MessageDispatcher
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A method that answers a message, and the call made for it on first use.</summary>
    private sealed class Entry(MethodInfo method)
    {
        public readonly MethodInfo Method = method;
        public Receiver? Call;
    }

    private static readonly ConcurrentDictionary<Type, Dictionary<string, Entry>> Index = new();

    /// <summary>
    /// The receivers of a type by name: walking from the type to its bases, the first method of each
    /// name with at most one parameter answers it.
    /// </summary>
    public static void IndexType(Type type) => ReceiversOf(type);

    private static Dictionary<string, Entry> ReceiversOf(Type type)
        => Index.GetOrAdd(type, static t =>
        {
            var byName = new Dictionary<string, Entry>(StringComparer.Ordinal);
            for (var x = t; x != null && x != typeof(object); x = x.BaseType)
                foreach (var m in x.GetMethods(Flags))
                    if (!m.IsGenericMethodDefinition && m.GetParameters().Length <= 1) byName.TryAdd(m.Name, new Entry(m));
            // The game's own handlers get their calls now, while the scene is built: making one
            // costs a few kilobytes and a compile, which the first hit of a fight must not pay.
            if (typeof(Component).IsAssignableFrom(t))
                foreach (var e in byName.Values)
                    if (IsHandler(e.Method)) e.Call = Receiver.For(t, e.Method);
            return byName;
        });

    /// <summary>A method of the game's (not the engine's own, not a property, not a lifecycle step) that a message may name.</summary>
    private static bool IsHandler(MethodInfo m)
        => !m.IsSpecialName && m.DeclaringType is { } d && d.Assembly != typeof(Component).Assembly
           && m.GetBaseDefinition().DeclaringType?.Assembly != typeof(Component).Assembly;

    public static MethodInfo? FindMethod(Type type, string name)
        => ReceiversOf(type).TryGetValue(name, out var e) ? e.Method : null;

    /// <summary>
    /// Compiles the delivery code at a scene load: the first message of a run is otherwise paid for
    /// in play (the first chest, 1-2 ms).
    /// </summary>
    public static void WarmUp()
    {
        FindMethod(typeof(Component), "");
        Receiver.Warm();
    }

    public static void Deliver<T>(SceneObject target, string message, T arg)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (!ReceiversOf(c.GetType()).TryGetValue(message, out var entry)) continue;
            var call = entry.Call ??= Receiver.For(c.GetType(), entry.Method);
            IEnumerator? routine;
            try
            {
                if (call.Parameter == null) routine = call.Invoke(c);
                else if (call is Receiver<T> typed) routine = typed.Invoke(c, arg);
                else if (Fit(target, message, arg, call.Parameter, out var value)) routine = call.InvokeBoxed(c, value);
                else continue;
            }
            catch (Exception ex)
            {
                target.Engine.Log.LogFault($"message {message} on {c}: {ex.Message}");
                continue;
            }
            if (routine != null && c.IsActiveAndEnabled) c.StartRoutine(routine);
        }
    }

    /// <summary>The argument as the receiver's parameter type: as it is, converted, or the type's default for none.</summary>
    private static bool Fit<T>(SceneObject target, string message, T arg, Type parameter, out object? value)
    {
        value = arg;
        if (value == null) return true;
        if (parameter.IsInstanceOfType(value)) return true;
        try
        {
            value = Convert.ChangeType(value, parameter, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception)
        {
            target.Engine.Log.LogWarning($"message {message}: argument {arg} does not fit {parameter.Name}");
            return false;
        }
    }

    /// <summary>One receiving method called through a delegate; the typed forms below do the work.</summary>
    private abstract class Receiver
    {
        /// <summary>The parameter's type, null for a method without one.</summary>
        public Type? Parameter { get; protected init; }

        public virtual IEnumerator? Invoke(Component c) => InvokeBoxed(c, null);
        public abstract IEnumerator? InvokeBoxed(Component c, object? arg);

        public static Receiver For(Type component, MethodInfo m)
        {
            var ps = m.GetParameters();
            var ret = m.ReturnType;
            bool routine = !ret.IsValueType && typeof(IEnumerator).IsAssignableFrom(ret);
            bool plain = ret == typeof(void) || routine;
            if (!plain || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer || ps[0].ParameterType.IsByRefLike)))
                return new ByReflection(m);
            try
            {
                Type kind = ps.Length == 0
                    ? (routine ? typeof(RoutineCall<>) : typeof(VoidCall<>)).MakeGenericType(component)
                    : (routine ? typeof(RoutineCall<,>) : typeof(VoidCall<,>)).MakeGenericType(component, ps[0].ParameterType);
                return (Receiver)Activator.CreateInstance(kind, m)!;
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException or NotSupportedException or TypeLoadException)
            {
                // A signature no delegate type can take: reflection still calls it.
                return new ByReflection(m);
            }
        }

        /// <summary>Makes the runtime compile the typed calls of the common argument kinds.</summary>
        public static void Warm()
        {
            For(typeof(Component), typeof(Component).GetMethod(nameof(Component.OnEnable))!);
        }
    }

    private abstract class Receiver<TArg> : Receiver
    {
        protected Receiver() => Parameter = typeof(TArg);
        public abstract IEnumerator? Invoke(Component c, TArg arg);
        public override IEnumerator? InvokeBoxed(Component c, object? arg) => Invoke(c, arg is TArg a ? a : default!);
    }

    private sealed class VoidCall<TComp>(MethodInfo m) : Receiver where TComp : Component
    {
        private readonly Action<TComp> _call = m.CreateDelegate<Action<TComp>>();
        public override IEnumerator? Invoke(Component c) { _call((TComp)c); return null; }
        public override IEnumerator? InvokeBoxed(Component c, object? arg) => Invoke(c);
    }

    private sealed class RoutineCall<TComp>(MethodInfo m) : Receiver where TComp : Component
    {
        private readonly Func<TComp, IEnumerator?> _call = m.CreateDelegate<Func<TComp, IEnumerator?>>();
        public override IEnumerator? Invoke(Component c) => _call((TComp)c);
        public override IEnumerator? InvokeBoxed(Component c, object? arg) => Invoke(c);
    }

    private sealed class VoidCall<TComp, TArg>(MethodInfo m) : Receiver<TArg> where TComp : Component
    {
        private readonly Action<TComp, TArg> _call = m.CreateDelegate<Action<TComp, TArg>>();
        public override IEnumerator? Invoke(Component c, TArg arg) { _call((TComp)c, arg); return null; }
    }

    private sealed class RoutineCall<TComp, TArg>(MethodInfo m) : Receiver<TArg> where TComp : Component
    {
        private readonly Func<TComp, TArg, IEnumerator?> _call = m.CreateDelegate<Func<TComp, TArg, IEnumerator?>>();
        public override IEnumerator? Invoke(Component c, TArg arg) => _call((TComp)c, arg);
    }

    /// <summary>Methods a delegate cannot stand for (a returned value other than a routine): called by reflection.</summary>
    private sealed class ByReflection : Receiver
    {
        private readonly MethodInfo _method;
        private readonly bool _takesArg;

        public ByReflection(MethodInfo m)
        {
            _method = m;
            var ps = m.GetParameters();
            _takesArg = ps.Length == 1;
            Parameter = _takesArg ? ps[0].ParameterType : null;
        }

        public override IEnumerator? InvokeBoxed(Component c, object? arg)
        {
            if (_takesArg && arg == null && Parameter!.IsValueType) arg = Activator.CreateInstance(Parameter);
            try { return _method.Invoke(c, _takesArg ? new[] { arg } : null) as IEnumerator; }
            catch (TargetInvocationException ex) when (ex.InnerException != null) { throw ex.InnerException; }
        }
    }
}
