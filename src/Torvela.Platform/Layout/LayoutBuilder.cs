using Torvela.Platform.Scene;

namespace Torvela.Platform.Layout;

/// <summary>
/// Makes objects from parsed nodes. References are collected while building and set once the
/// whole tree exists, so they may point forward, up or across.
/// </summary>
internal sealed class LayoutBuilder
{
    private readonly record struct Pending(Component Component, ComponentNode Node, ReferenceSetting Reference);

    private readonly List<Pending> _pending = new();

    /// <summary>Builds the trees of <paramref name="tops"/> and wires their references.</summary>
    public static List<GameObject> BuildAll(IReadOnlyList<ObjectNode> tops)
    {
        var builder = new LayoutBuilder();
        var built = new List<GameObject>(tops.Count);
        foreach (var node in tops) built.Add(builder.Build(node));
        builder.Resolve(built);
        return built;
    }

    private GameObject Build(ObjectNode node)
    {
        var obj = new GameObject(node.Name);
        if (node.Layer is not null) obj.Layer = node.Layer;
        var t = obj.transform;
        if (node.Position is { } p) t.localPosition = p;
        if (node.Rotation is { } r) t.localRotation = r;
        if (node.Scale is { } s) t.localScale = s;

        foreach (var c in node.Components)
        {
            var component = AddComponent(obj, c);
            foreach (var reference in c.References) _pending.Add(new Pending(component, c, reference));
        }
        foreach (var child in node.Children) Build(child).SetParent(obj);

        foreach (var hook in node.Hooks)
        {
            try { hook.Apply(obj, hook.Value); }
            catch (Exception e) when (e is not LayoutException)
            {
                throw new LayoutException(node.File, node.Line, $"attribute '{hook.Name}={hook.Value}' failed: {e.Message}", e);
            }
        }
        if (!node.Active) obj.SetActive(false);
        return obj;
    }

    /// <summary>Adds a component and sets its plain values (not its references).</summary>
    public static Component AddComponent(GameObject obj, ComponentNode node)
    {
        var component = node.Kind.Create();
        obj.AddComponent(component);
        foreach (var v in node.Values)
        {
            try { v.Member.Set(component, v.Fresh()); }
            catch (Exception e)
            {
                throw new LayoutException(node.File, node.Line, $"setting {v.Member.Name} on {node.Kind.Name} failed: {e.Message}", e);
            }
        }
        return component;
    }

    private void Resolve(List<GameObject> tops)
    {
        var chain = new List<GameObject>();
        foreach (var (component, node, reference) in _pending)
        {
            chain.Clear();
            for (var o = component.gameObject; o is not null; o = o.Parent) chain.Add(o);
            chain.Reverse();
            var found = reference.Path.Follow(chain, tops, static o => o.Children, static o => o.Name, out var problem);
            var type = reference.Member.ValueType;
            object? value = found;
            if (found is not null && type != typeof(GameObject))
            {
                value = found.Components.FirstOrDefault(type.IsInstanceOfType);
                if (value is null) problem = $"'{found.Path}' has no {type.Name}";
            }
            if (value is null)
                throw new LayoutException(node.File, node.Line, $"unresolved reference '{reference.Path.Text}' for {reference.Member.Name}: {problem}");
            try { reference.Member.Set(component, value); }
            catch (Exception e)
            {
                throw new LayoutException(node.File, node.Line, $"setting {reference.Member.Name} on {node.Kind.Name} failed: {e.Message}", e);
            }
        }
    }
}
