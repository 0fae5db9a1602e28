using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Torvela.Platform.Scene;

/// <summary>
/// What the scene knows about one component type: which lifecycle methods it overrides and
/// which operations answer a message name. Each answer is worked out once per type and cached,
/// so sending a message or clicking a button costs a dictionary look-up, not reflection.
/// </summary>
public sealed class ComponentInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentInfo> Cache = new();
    private readonly ConcurrentDictionary<string, MessageHandler?> _handlers = new(StringComparer.Ordinal);
    private readonly Type _type;

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }

    private ComponentInfo(Type type)
    {
        _type = type;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
    }

    public static ComponentInfo For(Type type) => Cache.GetOrAdd(type, t => new ComponentInfo(t));

    /// <summary>The handler for a message name, or null when the type has no operation of that name.</summary>
    public MessageHandler? Handler(string name) => _handlers.GetOrAdd(name, Build, _type);

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private static MessageHandler? Build(string name, Type type)
    {
        MethodInfo? withArg = null, noArg = null;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) noArg ??= m;
                else if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(typeof(GameObject))) withArg ??= m;
            }
        }
        var method = withArg ?? noArg;
        if (method is null) return null;

        var component = Expression.Parameter(typeof(Component), "c");
        var arg = Expression.Parameter(typeof(GameObject), "o");
        var target = Expression.Convert(component, method.DeclaringType!);
        Expression call = method == withArg
            ? Expression.Call(target, method, Expression.Convert(arg, method.GetParameters()[0].ParameterType))
            : Expression.Call(target, method);
        var invoke = Expression.Lambda<Action<Component, GameObject?>>(call, component, arg).Compile();
        return new MessageHandler(method.Name, method == withArg, invoke);
    }
}

/// <summary>A compiled operation that answers a message name.</summary>
public sealed record MessageHandler(string Name, bool TakesObject, Action<Component, GameObject?> Invoke);
