using System.Collections.Concurrent;
using System.Reflection;

namespace Ringside.Engine;

/// <summary>Finds a component method by name once and hands back a typed delegate, so calls by name cost no reflection.</summary>
public static class MethodBinder
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    // What a type's methods are never changes, so one memo serves every world; concurrent, as worlds may run on several threads.
    static readonly ConcurrentDictionary<(Type Type, string Name, Type? Arg), Delegate?> Cache = new();

    /// <summary>A call of the parameterless method <paramref name="name"/> of <paramref name="type"/>, or null when it has none.</summary>
    public static Action<Component>? Action(Type type, string name) => (Action<Component>?)Get(type, name, null);

    public static Action<Component, int>? ActionInt(Type type, string name) => (Action<Component, int>?)Get(type, name, typeof(int));

    public static Action<Component, float>? ActionFloat(Type type, string name) => (Action<Component, float>?)Get(type, name, typeof(float));

    public static Action<Component, string>? ActionString(Type type, string name) => (Action<Component, string>?)Get(type, name, typeof(string));

    public static Action<Component, bool>? ActionBool(Type type, string name) => (Action<Component, bool>?)Get(type, name, typeof(bool));

    /// <summary>A call of the one-argument method taking <typeparamref name="TArg"/> (an event payload such as pointer data).</summary>
    public static Action<Component, TArg>? ActionOf<TArg>(Type type, string name) => (Action<Component, TArg>?)Get(type, name, typeof(TArg));

    static Delegate? Get(Type type, string name, Type? arg) =>
        Cache.GetOrAdd((type, name, arg), static key => Bind(key.Type, key.Name, key.Arg));

    static Delegate? Bind(Type type, string name, Type? arg)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void) && m.ReturnType != typeof(System.Collections.IEnumerator)) continue;
                var ps = m.GetParameters();
                if (arg == null ? ps.Length != 0 : ps.Length != 1 || ps[0].ParameterType != arg) continue;
                return arg == null ? WrapNoArg(m) : WrapArg(m, arg);
            }
        }
        return null;
    }

    static Delegate WrapNoArg(MethodInfo m)
    {
        var typed = typeof(MethodBinder).GetMethod(nameof(Wrap0), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(m.DeclaringType!);
        return (Delegate)typed.Invoke(null, [m])!;
    }

    static Delegate WrapArg(MethodInfo m, Type arg)
    {
        var typed = typeof(MethodBinder).GetMethod(nameof(Wrap1), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(m.DeclaringType!, arg);
        return (Delegate)typed.Invoke(null, [m])!;
    }

    // A method returning a routine is started as one, as an event or a button would.
    static Action<Component> Wrap0<T>(MethodInfo m) where T : Component
    {
        if (m.ReturnType == typeof(System.Collections.IEnumerator))
        {
            var f = m.CreateDelegate<Func<T, System.Collections.IEnumerator>>();
            return c => ((Behaviour)c).StartRoutine(f((T)c));
        }
        var a = m.CreateDelegate<Action<T>>();
        return c => a((T)c);
    }

    static Action<Component, TArg> Wrap1<T, TArg>(MethodInfo m) where T : Component
    {
        if (m.ReturnType == typeof(System.Collections.IEnumerator))
        {
            var f = m.CreateDelegate<Func<T, TArg, System.Collections.IEnumerator>>();
            return (c, v) => ((Behaviour)c).StartRoutine(f((T)c, v));
        }
        var a = m.CreateDelegate<Action<T, TArg>>();
        return (c, v) => a((T)c, v);
    }
}
