using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace ForestFeast.Engine;

/// <summary>Calls handlers by name. Each (type, name) is looked up by reflection once and bound into a
/// delegate, so repeated messages cost no reflection.</summary>
public static class Dispatch
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Handlers = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator>> Routines = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly MethodInfo BindAction = typeof(Dispatch).GetMethod(nameof(ActionOf), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo BindRoutine = typeof(Dispatch).GetMethod(nameof(RoutineOf), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Runs the parameterless handler of that name on the component; false when it has none.</summary>
    public static bool Call(Component c, string name)
    {
        var h = Handler(c.GetType(), name);
        if (h == null) return false;
        h(c);
        return true;
    }

    public static bool HasHandler(Type t, string name) => Handler(t, name) != null;

    internal static Action<Component> Handler(Type type, string name) =>
        Handlers.GetOrAdd((type, name), key => Build(key.Item1, key.Item2));

    private static MethodInfo FindMethod(Type type, string name, Func<MethodInfo, bool> accept)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
                if (m.Name == name && m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition && accept(m))
                    return m;
        }
        return null;
    }

    // The handlers are bound through a generic method made for the component's type at run time. Its one type
    // argument is a class (a Component), so a native (ahead-of-time) build runs every such instance on the one
    // shared code compiled for reference types.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Instantiated over classes only: the shared code exists.")]
    private static Action<Component> Build(Type type, string name)
    {
        var m = FindMethod(type, name, _ => true);
        if (m == null) return null;
        if (typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            // A handler that is a sequence is started as one, as a message should.
            var routine = Routine(m);
            return c => c.StartSequence(routine(c), name);
        }
        if (m.ReturnType == typeof(void) && typeof(Component).IsAssignableFrom(m.DeclaringType))
            return (Action<Component>)BindAction.MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m })!;
        return c => Invoke(m, c); // a handler that returns a value: the value is dropped
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Instantiated over classes only, as in Build.")]
    private static Func<Component, IEnumerator> Routine(MethodInfo m)
    {
        if (!m.ReturnType.IsValueType && typeof(Component).IsAssignableFrom(m.DeclaringType))
            return (Func<Component, IEnumerator>)BindRoutine.MakeGenericMethod(m.DeclaringType!).Invoke(null, new object[] { m })!;
        return c => (IEnumerator)Invoke(m, c);
    }

    // A reflective call that throws as a direct call would, not wrapped.
    private static object Invoke(MethodInfo m, Component c)
    {
        try { return m.Invoke(c, null); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }

    // Bound once per handler: a direct call through a delegate of the declaring type, no reflection per call.
    private static Action<Component> ActionOf<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T>>();
        return c => d((T)c);
    }

    private static Func<Component, IEnumerator> RoutineOf<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Func<T, IEnumerator>>();
        return c => d((T)c);
    }

    internal static IEnumerator CreateRoutine(Component c, string name)
    {
        var f = Routines.GetOrAdd((c.GetType(), name), key =>
        {
            var m = FindMethod(key.Item1, key.Item2, mi => typeof(IEnumerator).IsAssignableFrom(mi.ReturnType));
            return m == null ? null : Routine(m);
        });
        return f?.Invoke(c);
    }
}
