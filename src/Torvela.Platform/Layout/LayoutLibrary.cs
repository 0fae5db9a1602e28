using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Layout;

/// <summary>
/// A loaded layout: the root file's top-level objects and every template declared in it or in
/// the files it includes. Loading parses and checks everything once; each build makes fresh
/// objects from the parsed form, which the caller then adds to a scene.
/// </summary>
public sealed class LayoutLibrary
{
    private readonly List<ObjectNode> _roots;
    private readonly Dictionary<string, TemplateNode> _templates;
    private readonly List<string> _templateNames;

    private LayoutLibrary(List<ObjectNode> roots, Dictionary<string, TemplateNode> templates, List<string> templateNames)
    {
        _roots = roots;
        _templates = templates;
        _templateNames = templateNames;
    }

    /// <summary>Reads <paramref name="rootFile"/> and its includes; throws <see cref="LayoutException"/> on any fault.</summary>
    public static LayoutLibrary Load(IResources resources, string rootFile, ComponentKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(kinds);
        var name = LayoutParser.CombinePath("", rootFile) ?? throw new ArgumentException($"'{rootFile}' does not name a file", nameof(rootFile));
        var parser = new LayoutParser(resources, kinds);
        var roots = parser.LoadFile(name);
        parser.LinkTemplates(roots);

        // Object names are fixed once parsed, so every reference can be checked now rather than
        // at the first build. A template's own references are checked once, with the template:
        // they cannot see past the object built from it.
        ReferenceCheck.Run(roots, null);
        foreach (var t in parser.Templates.Values) ReferenceCheck.Run([t.Body], t.Body);
        return new LayoutLibrary(roots, parser.Templates, parser.TemplateOrder);
    }

    /// <summary>Fresh objects for the root file's top-level objects, in file order, not yet in any scene.</summary>
    public IReadOnlyList<GameObject> BuildRoots() => LayoutBuilder.BuildAll(_roots);

    public bool HasTemplate(string name) => _templates.ContainsKey(name);

    /// <summary>Template names in the order they were declared.</summary>
    public IReadOnlyCollection<string> TemplateNames => _templateNames.AsReadOnly();

    /// <summary>
    /// A fresh copy of a template's object, not in any scene; null when there is no such template.
    /// Its root carries a <see cref="TemplateInstance"/> naming the template.
    /// </summary>
    public GameObject? Instantiate(string template)
        => _templates.TryGetValue(template, out var t) ? LayoutBuilder.BuildTemplate(t) : null;

    /// <summary>
    /// A fresh copy of the template <paramref name="liveObject"/> was built from, as
    /// <see cref="Instantiate"/> makes it; null when the object carries no <see cref="TemplateInstance"/>
    /// or names a template this library does not have. The copy is the plain template: for an
    /// object built with from=, the attributes, components and children its own line added are
    /// not copied, nor is anything changed on the live object since it was built.
    /// </summary>
    public GameObject? InstantiateLike(GameObject liveObject)
    {
        ArgumentNullException.ThrowIfNull(liveObject);
        return liveObject.GetComponent<TemplateInstance>() is { } mark ? Instantiate(mark.templateName) : null;
    }

    /// <summary>Follows every reference of a parsed tree the way a build will.</summary>
    private static class ReferenceCheck
    {
        /// <summary>
        /// Walks only the lines written in each tree; what templates bring is checked with the
        /// template, but paths are followed through it. <paramref name="templateTop"/> is the
        /// template's object when checking one.
        /// </summary>
        public static void Run(List<ObjectNode> tops, ObjectNode? templateTop)
        {
            var chain = new List<ObjectNode>();
            foreach (var top in tops) Walk(top, chain, tops, templateTop);
        }

        private static void Walk(ObjectNode node, List<ObjectNode> chain, List<ObjectNode> tops, ObjectNode? templateTop)
        {
            chain.Add(node);
            foreach (var c in node.Components)
            {
                foreach (var r in c.References)
                {
                    var found = r.Path.Follow(chain, tops, static n => n.AllChildren, static n => n.Name, out var problem);
                    var type = r.Member.ValueType;
                    if (found is not null && type != typeof(GameObject) && !HasComponent(found, type, found == templateTop))
                        problem = $"'{found.Name}' has no {type.Name}";
                    else if (found is not null) continue;
                    throw new LayoutException(c.File, c.Line, $"unresolved reference '{r.Path.Text}' for {r.Member.Name}: {problem}");
                }
            }
            foreach (var child in node.Children) Walk(child, chain, tops, templateTop);
            chain.RemoveAt(chain.Count - 1);
        }

        private static bool HasComponent(ObjectNode node, Type type, bool templateTop)
            => type.IsAssignableFrom(typeof(Transform))
               || (type == typeof(TemplateInstance) && (templateTop || node.Template is not null))
               || node.AllComponents.Any(c => type.IsAssignableFrom(c.Kind.Type));
    }
}
