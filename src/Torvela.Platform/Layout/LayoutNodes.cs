using System.Numerics;
using Torvela.Platform.Scene;

namespace Torvela.Platform.Layout;

// The parsed form of a layout. Nodes are finished at load and only read afterwards; an included
// file's nodes are shared by every place that includes it, and a template's nodes by every
// object built from it.

internal sealed class ObjectNode(string name, string file, int line)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public int Line { get; } = line;

    // Once templates are linked, the attributes of an object built from one hold the template's
    // values with the line's own laid over them, so a build reads them as they are.
    public Vector3? Position { get; set; }
    public float? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public bool? Active { get; set; }
    public string? Layer { get; set; }
    public List<HookSetting> Hooks { get; } = new();

    /// <summary>The template named by from=, as written; <see cref="Template"/> once linked.</summary>
    public string? From { get; set; }
    public TemplateNode? Template { get; set; }

    /// <summary>The lines written under this object; a template's own lines are not among them.</summary>
    public List<ComponentNode> Components { get; } = new();
    public List<ObjectNode> Children { get; } = new();

    /// <summary>
    /// What a built object carries: the template's components and children first, then this line's.
    /// The same as <see cref="Components"/> and <see cref="Children"/> until linked or without from=.
    /// </summary>
    public IReadOnlyList<ComponentNode> AllComponents => _allComponents ?? Components;
    public IReadOnlyList<ObjectNode> AllChildren => _allChildren ?? Children;

    private List<ComponentNode>? _allComponents;
    private List<ObjectNode>? _allChildren;

    /// <summary>Lays this line over its linked template's body, which must be linked already.</summary>
    public void MergeTemplate(TemplateNode template)
    {
        Template = template;
        var body = template.Body;
        _allComponents = [.. body.AllComponents, .. Components];
        _allChildren = [.. body.AllChildren, .. Children];
        Position ??= body.Position;
        Rotation ??= body.Rotation;
        Scale ??= body.Scale;
        Active ??= body.Active;
        Layer ??= body.Layer;
        // A hook given on the line replaces the template's hook of the same name.
        var own = Hooks.ToList();
        Hooks.Clear();
        Hooks.AddRange(body.Hooks.Where(h => !own.Any(o => string.Equals(o.Name, h.Name, StringComparison.OrdinalIgnoreCase))));
        Hooks.AddRange(own);
    }
}

internal sealed record HookSetting(string Name, Action<GameObject, string> Apply, string Value, string File, int Line);

internal sealed class ComponentNode(ComponentKind kind, string file, int line)
{
    public ComponentKind Kind { get; } = kind;
    public string File { get; } = file;
    public int Line { get; } = line;

    public List<ValueSetting> Values { get; } = new();
    public List<ReferenceSetting> References { get; } = new();
}

internal sealed record ValueSetting(MemberSetter Member, object? Value, Func<object?, object?>? Copy)
{
    public object? Fresh() => Copy is null ? Value : Copy(Value);
}

internal sealed record ReferenceSetting(MemberSetter Member, ReferencePath Path);

internal sealed class TemplateNode(string name, string file, int line)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public int Line { get; } = line;

    /// <summary>What the template's body holds; a finished template holds exactly one object.</summary>
    public List<ObjectNode> Objects { get; } = new();

    public ObjectNode Body => Objects[0];
}
