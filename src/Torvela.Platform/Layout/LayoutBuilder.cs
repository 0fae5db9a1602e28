using Torvela.Platform.Scene;

namespace Torvela.Platform.Layout;

/// <summary>
/// Makes objects from parsed nodes. References are collected while building and set once the
/// whole tree exists, so they may point forward, up or across.
/// </summary>
internal sealed class LayoutBuilder
{
    /// <summary>
    /// Where the references of a template's lines look when the template is built into a larger
    /// tree: only inside the object made from it, which a leading '/' names by its name in the
    /// template. So a template's references find the same objects wherever it is used.
    /// </summary>
    private sealed class Scope
    {
        public GameObject Root { get; }
        public GameObject[] Tops { get; }
        public Func<GameObject, string> NameOf { get; }

        public Scope(GameObject root, string rootName)
        {
            Root = root;
            Tops = [root];
            NameOf = o => o == root ? rootName : o.Name;
        }
    }

    // A null scope is the whole tree being built.
    private readonly record struct Pending(Component Component, ComponentNode Node, ReferenceSetting Reference, Scope? Scope);

    private readonly List<Pending> _pending = new();

    /// <summary>Builds the trees of <paramref name="tops"/> and wires their references.</summary>
    public static List<GameObject> BuildAll(IReadOnlyList<ObjectNode> tops)
    {
        var builder = new LayoutBuilder();
        var built = new List<GameObject>(tops.Count);
        foreach (var node in tops) built.Add(builder.Build(node, null, null));
        builder.Resolve(built);
        return built;
    }

    /// <summary>A fresh copy of a template's object, marked with the template's name.</summary>
    public static GameObject BuildTemplate(TemplateNode template)
    {
        var builder = new LayoutBuilder();
        var obj = builder.Build(template.Body, null, template.Name);
        builder.Resolve([obj]);
        return obj;
    }

    private GameObject Build(ObjectNode node, Scope? scope, string? templateName)
    {
        var obj = new GameObject(node.Name);
        if (node.Layer is not null) obj.Layer = node.Layer;
        var t = obj.transform;
        if (node.Position is { } p) t.localPosition = p;
        if (node.Rotation is { } r) t.localRotation = r;
        if (node.Scale is { } s) t.localScale = s;

        // Instantiate names the template itself; from= names the one the line builds on.
        templateName ??= node.Template?.Name;
        if (templateName is not null) obj.AddComponent(new TemplateInstance { templateName = templateName });
        AddContents(obj, node, scope);

        foreach (var hook in node.Hooks)
        {
            try { hook.Apply(obj, hook.Value); }
            catch (Exception e) when (e is not LayoutException)
            {
                throw new LayoutException(hook.File, hook.Line, $"attribute '{hook.Name}={hook.Value}' failed: {e.Message}", e);
            }
        }
        if (node.Active == false) obj.SetActive(false);
        return obj;
    }

    // A template's lines come first and keep to their own scope; the lines written under the
    // object follow, in the scope around it.
    private void AddContents(GameObject obj, ObjectNode node, Scope? scope)
    {
        if (node.Template is { } template) AddContents(obj, template.Body, new Scope(obj, template.Body.Name));
        foreach (var c in node.Components)
        {
            var component = AddComponent(obj, c);
            foreach (var reference in c.References) _pending.Add(new Pending(component, c, reference, scope));
        }
        foreach (var child in node.Children) Build(child, scope, null).SetParent(obj);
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
        foreach (var (component, node, reference, scope) in _pending)
        {
            chain.Clear();
            for (var o = component.gameObject; o is not null; o = o.Parent)
            {
                chain.Add(o);
                if (o == scope?.Root) break;
            }
            chain.Reverse();
            string? problem;
            var found = scope is null
                ? reference.Path.Follow(chain, tops, static o => o.Children, static o => o.Name, out problem)
                : reference.Path.Follow(chain, scope.Tops, static o => o.Children, scope.NameOf, out problem);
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
