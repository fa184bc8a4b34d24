using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace ForestFeast.Engine;

/// <summary>Calls handlers by name. Each (type, name) is looked up by reflection once and compiled into a
/// delegate, so repeated messages cost no reflection.</summary>
public static class Dispatch
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Handlers = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator>> Routines = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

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

    private static Action<Component> Build(Type type, string name)
    {
        var m = FindMethod(type, name, _ => true);
        if (m == null) return null;
        var p = Expression.Parameter(typeof(Component), "c");
        Expression call = Expression.Call(Expression.Convert(p, m.DeclaringType!), m);
        if (typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            // A handler that is a sequence is started as one, as a message should.
            var start = typeof(Component).GetMethod(nameof(Component.StartSequence), new[] { typeof(IEnumerator), typeof(string) })!;
            call = Expression.Call(p, start, Expression.Convert(call, typeof(IEnumerator)), Expression.Constant(name));
        }
        return Expression.Lambda<Action<Component>>(Expression.Block(typeof(void), call), p).Compile();
    }

    internal static IEnumerator CreateRoutine(Component c, string name)
    {
        var f = Routines.GetOrAdd((c.GetType(), name), key =>
        {
            var m = FindMethod(key.Item1, key.Item2, mi => typeof(IEnumerator).IsAssignableFrom(mi.ReturnType));
            if (m == null) return null;
            var p = Expression.Parameter(typeof(Component), "c");
            var call = Expression.Convert(Expression.Call(Expression.Convert(p, m.DeclaringType!), m), typeof(IEnumerator));
            return Expression.Lambda<Func<Component, IEnumerator>>(call, p).Compile();
        });
        return f?.Invoke(c);
    }
}
