using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Animation;

/// <summary>
/// Finds, once per component type and method name, the method an animation event calls, and
/// compiles a call to it so that firing an event neither searches nor boxes.
/// </summary>
internal static class AnimationEventInvokers
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> Cache = new();
    private static readonly Func<(Type, string), Action<Component, AnimationEvent>?> BuildInvoker = Build;

    /// <summary>The call of <paramref name="name"/> on components of <paramref name="type"/>; none if it has no such method.</summary>
    public static Action<Component, AnimationEvent>? Get(Type type, string name) => Cache.GetOrAdd((type, name), BuildInvoker);

    /// <summary>
    /// Public or non-public instance methods of the type and its bases (below <see cref="Component"/>)
    /// with no parameter or one float, int or string parameter; in that order of preference when
    /// the name is overloaded, the most derived declaration first.
    /// </summary>
    private static Action<Component, AnimationEvent>? Build((Type Type, string Name) key)
    {
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = key.Type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != key.Name || m.IsGenericMethodDefinition) continue;
                int rank = Rank(m.GetParameters());
                if (rank < bestRank) { best = m; bestRank = rank; }
            }
        }
        if (best == null) return null;

        var component = Expression.Parameter(typeof(Component), "component");
        var evt = Expression.Parameter(typeof(AnimationEvent), "evt");
        var target = Expression.Convert(component, best.DeclaringType!);
        Expression[] args = bestRank switch
        {
            0 => [],
            1 => [Expression.Property(evt, nameof(AnimationEvent.FloatParameter))],
            2 => [Expression.Property(evt, nameof(AnimationEvent.IntParameter))],
            _ => [Expression.Property(evt, nameof(AnimationEvent.StringParameter))],
        };
        return Expression.Lambda<Action<Component, AnimationEvent>>(Expression.Call(target, best, args), component, evt).Compile();
    }

    private static int Rank(ParameterInfo[] ps)
    {
        if (ps.Length == 0) return 0;
        if (ps.Length > 1) return int.MaxValue;
        var t = ps[0].ParameterType;
        if (t == typeof(float)) return 1;
        if (t == typeof(int)) return 2;
        if (t == typeof(string)) return 3;
        return int.MaxValue;
    }
}
