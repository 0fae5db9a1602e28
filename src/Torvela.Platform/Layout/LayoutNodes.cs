using System.Numerics;
using Torvela.Platform.Scene;

namespace Torvela.Platform.Layout;

// The parsed form of a layout. Nodes are finished at load and only read afterwards; an included
// file's nodes are shared by every place that includes it.

internal sealed class ObjectNode(string name, string file, int line)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public int Line { get; } = line;

    public Vector3? Position { get; set; }
    public float? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public bool Active { get; set; } = true;
    public string? Layer { get; set; }

    public List<HookSetting> Hooks { get; } = new();
    public List<ComponentNode> Components { get; } = new();
    public List<ObjectNode> Children { get; } = new();
}

internal sealed record HookSetting(string Name, Action<GameObject, string> Apply, string Value);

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
