using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Torvela.Platform.Layout;

/// <summary>
/// A settable public property or field of a component type. The setter is compiled on first use
/// and kept, so building many objects pays for reflection once.
/// </summary>
internal sealed class MemberSetter
{
    private static readonly ConcurrentDictionary<Type, MemberSetter[]> Cache = new();

    private readonly MemberInfo _member;
    private Action<object, object?>? _set;

    public string Name => _member.Name;
    public Type ValueType { get; }

    private MemberSetter(MemberInfo member, Type valueType)
    {
        _member = member;
        ValueType = valueType;
    }

    public void Set(object target, object? value) => (_set ??= Compile())(target, value);

    /// <summary>
    /// The member of <paramref name="type"/> called <paramref name="name"/>: an exact match first,
    /// otherwise the only one that matches ignoring case. <paramref name="ambiguous"/> lists the
    /// candidates when several differ only by case.
    /// </summary>
    public static MemberSetter? Find(Type type, string name, out string? ambiguous)
    {
        ambiguous = null;
        var all = Cache.GetOrAdd(type, Collect);
        MemberSetter? loose = null;
        List<string>? clash = null;
        foreach (var m in all)
        {
            if (m.Name == name) return m;
            if (!string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            if (loose is null) loose = m;
            else (clash ??= [loose.Name]).Add(m.Name);
        }
        if (clash is not null)
        {
            ambiguous = string.Join(", ", clash);
            return null;
        }
        return loose;
    }

    private static MemberSetter[] Collect(Type type)
    {
        // Walk from the type itself toward its bases so that a member hidden with 'new' loses.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<MemberSetter>();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                if (!seen.Add(p.Name)) continue;
                if (p.SetMethod is { IsPublic: true }) list.Add(new MemberSetter(p, p.PropertyType));
            }
            foreach (var f in t.GetFields(flags))
            {
                if (!seen.Add(f.Name)) continue;
                if (!f.IsInitOnly && !f.IsLiteral) list.Add(new MemberSetter(f, f.FieldType));
            }
        }
        return list.ToArray();
    }

    private Action<object, object?> Compile()
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var owner = Expression.Convert(target, _member.DeclaringType!);
        Expression access = _member is PropertyInfo p ? Expression.Property(owner, p) : Expression.Field(owner, (FieldInfo)_member);
        var body = Expression.Assign(access, Expression.Convert(value, ValueType));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }
}
