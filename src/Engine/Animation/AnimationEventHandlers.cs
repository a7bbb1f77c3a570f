using System.Collections.Concurrent;
using System.Reflection;

namespace CouchMonsters.Engine;

/// <summary>
/// Finds, once per behaviour type and name, the method that a clip event calls, and keeps a delegate to it so
/// that later calls neither reflect nor box. A handler takes no argument, or one string, float or int.
/// </summary>
internal static class AnimationEventHandlers
{
    // Shared by every runtime; tests run runtimes on several threads at once.
    private static readonly ConcurrentDictionary<(Type, string), Handler?> Cache = new();

    public static Handler? Get(Type type, string name)
    {
        if (Cache.TryGetValue((type, name), out var h)) return h;
        h = Find(type, name);
        return Cache.GetOrAdd((type, name), h);
    }

    private static Handler? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var p = m.GetParameters();
                var arg = p.Length switch
                {
                    0 => typeof(void),
                    1 when p[0].ParameterType == typeof(string) || p[0].ParameterType == typeof(float) || p[0].ParameterType == typeof(int) => p[0].ParameterType,
                    _ => null,
                };
                if (arg is null) continue;
                var make = typeof(AnimationEventHandlers).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;
                return (Handler)make.MakeGenericMethod(t).Invoke(null, [m, arg])!;
            }
        }
        return null;
    }

    private static Handler Make<T>(MethodInfo m, Type arg) where T : Behaviour
    {
        if (arg == typeof(string))
        {
            var d = m.CreateDelegate<Action<T, string>>();
            return new Handler((b, e) => d((T)b, e.Text));
        }
        if (arg == typeof(float))
        {
            var d = m.CreateDelegate<Action<T, float>>();
            return new Handler((b, e) => d((T)b, e.Number));
        }
        if (arg == typeof(int))
        {
            var d = m.CreateDelegate<Action<T, int>>();
            return new Handler((b, e) => d((T)b, e.Integer));
        }
        var d0 = m.CreateDelegate<Action<T>>();
        return new Handler((b, _) => d0((T)b));
    }

    internal sealed class Handler(Action<Behaviour, AnimationClip.ClipEvent> call)
    {
        public void Invoke(Behaviour target, AnimationClip.ClipEvent e) => call(target, e);
    }
}
