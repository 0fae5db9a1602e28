/*
 * Turns layout text into object, component and template nodes in two passes. LoadFile gives a file
 * to its own FileParser, which nests lines by indentation and calls LoadFile again for an include;
 * the files share one cache and one template table. LinkTemplates must follow the root LoadFile,
 * since a from= may name a template declared later or in another file. Attribute hooks are tried
 * on a scratch object once its components are known: at the end of the file for plain objects,
 * after linking for those with from=. Faults found in the layout are thrown as LayoutException
 * with file and line.
 */
using System.Globalization;
using System.Numerics;
using Torvela.Platform.Scene;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Layout;

/// <summary>
/// Reads a layout file and everything it includes into nodes, converting every value on the way
/// so that a bad file fails here rather than when it is built.
/// </summary>
internal sealed class LayoutParser(IResources resources, ComponentKinds kinds)
{
    /// <summary>
    /// Finished files by normalised name. The same list, and so the same nodes, goes to each place
    /// that includes the file.
    /// </summary>
    private readonly Dictionary<string, List<ObjectNode>> _parsed = new(StringComparer.Ordinal);
    /// <summary>
    /// Files now being parsed, outermost first; an include of one of these is a cycle.
    /// </summary>
    private readonly List<string> _loading = new();

    /// <summary>
    /// One table for all loaded files, so a template name must be unique across them. Names are
    /// case-sensitive, unlike attribute names.
    /// </summary>
    public Dictionary<string, TemplateNode> Templates { get; } = new(StringComparer.Ordinal);
    public List<string> TemplateOrder { get; } = new();

    public ComponentKinds Kinds => kinds;

    /// <summary>The top-level objects of a file; each file is parsed once however often it is included.</summary>
    public List<ObjectNode> LoadFile(string name, string? fromFile = null, int fromLine = 0)
    {
        if (_parsed.TryGetValue(name, out var done)) return done;
        var errorFile = fromFile ?? name;
        // SkipWhile drops the files that merely lead to the cycle: if root includes a, a includes
        // b and b includes a, the message shows "a -> b -> a".
        if (_loading.Contains(name))
            throw new LayoutException(errorFile, fromLine, $"include cycle: {string.Join(" -> ", _loading.SkipWhile(f => f != name))} -> {name}");
        var text = resources.LoadText(name);
        if (text is null)
            throw new LayoutException(errorFile, fromLine, fromFile is null ? "layout file not found" : $"included file '{name}' not found");

        // The name stays on this stack while its includes load, and the result is cached only
        // afterwards, so a file that includes itself meets the cycle check and not a half-filled
        // list.
        _loading.Add(name);
        var roots = new FileParser(this, name).Parse(text);
        _loading.RemoveAt(_loading.Count - 1);
        _parsed[name] = roots;
        return roots;
    }

    /// <summary>
    /// Resolves an include's file name against the folder of the including file: '.' and '..'
    /// steps are applied, and a leading '/' starts from the top of the resources.
    /// </summary>
    public static string? CombinePath(string fromFile, string target)
    {
        // From "ui/main.txt", the target "../shared/a.txt" joins to "ui/../shared/a.txt" and comes
        // out as "shared/a.txt". LayoutLibrary.Load passes the root name through here too, with an
        // empty fromFile, so that the cache and the cycle check compare names of one form.
        target = target.Replace('\\', '/');
        var slash = fromFile.LastIndexOf('/');
        var joined = target.StartsWith('/') || slash < 0 ? target : fromFile[..slash] + "/" + target;
        var parts = new List<string>();
        foreach (var part in joined.Split('/'))
        {
            if (part is "" or ".") continue;
            if (part == "..")
            {
                // A step above the top of the resources has no answer; callers turn the null into
                // an error.
                if (parts.Count == 0) return null;
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        return parts.Count == 0 ? null : string.Join('/', parts);
    }

    /// <summary>Marks lines that nothing may be indented under.</summary>
    private sealed class Leaf(string what)
    {
        /// <summary>
        /// Completes the message "nothing can be indented under ...".
        /// </summary>
        public string What { get; } = what;
    }

    /// <summary>
    /// Holds the state of one file; templates and finished files are also recorded on the owner,
    /// where other files see them.
    /// </summary>
    private sealed class FileParser(LayoutParser owner, string file)
    {
        private readonly List<ObjectNode> _roots = new();
        private readonly List<TemplateNode> _templates = new();
        /// <summary>
        /// Objects with hooks, kept until the end of the file because their component lines come
        /// after the object line.
        /// </summary>
        private readonly List<ObjectNode> _hooked = new();

        public List<ObjectNode> Parse(string text)
        {
            // Each open level holds the object, template or leaf line that deeper lines go under.
            var open = new List<object>();
            var lines = text.Split('\n');
            for (var n = 0; n < lines.Length; n++)
            {
                var line = lines[n].TrimEnd('\r');
                // A byte order mark would otherwise be read as part of the first line's content.
                if (n == 0 && line.StartsWith('\uFEFF')) line = line[1..];
                var lineNo = n + 1;

                var indent = 0;
                while (indent < line.Length && LineReader.IsSpace(line[indent])) indent++;
                // Blank and comment lines leave before the indentation checks, so they may stand
                // at any depth and close no open level.
                if (indent == line.Length || line[indent] == '#') continue;
                if (line.AsSpan(0, indent).Contains('\t')) throw Error(lineNo, "tab in indentation (indent with 2 spaces per level)");
                if (indent % 2 != 0) throw Error(lineNo, $"indentation of {indent} spaces is not a multiple of 2");
                var level = indent / 2;
                // The number of open levels is also the deepest level allowed. After "A" and, two
                // spaces in, "B", there are 2: four spaces go under B, two spaces drop B and make
                // a sibling, and six spaces fail as one level too deep.
                if (level > open.Count) throw Error(lineNo, $"indented {level - open.Count} level(s) deeper than the line above allows");
                open.RemoveRange(level, open.Count - level);
                var parent = level == 0 ? null : open[level - 1];
                if (parent is Leaf leaf) throw Error(lineNo, $"nothing can be indented under {leaf.What}");

                var tokens = LineReader.Read(line, indent, file, lineNo);
                var head = tokens[0];
                // Quotes turn the special words off, so an object can be named "include",
                // "template" or "+x" when its name is quoted.
                if (head.Key is null && head.Value.StartsWith('+') && !IsQuoted(line, indent))
                {
                    if (parent is not ObjectNode obj) throw Error(lineNo, "component line with no object above it");
                    obj.Components.Add(ParseComponent(tokens, lineNo));
                    // Lines that take no children still push an entry, because the index in this
                    // list must equal the level.
                    open.Add(new Leaf("a component line"));
                }
                else if (head is { Key: null, Value: "include" } && !IsQuoted(line, indent))
                {
                    Include(tokens, parent, lineNo);
                    open.Add(new Leaf("an include line"));
                }
                else if (head is { Key: null, Value: "template" } && !IsQuoted(line, indent))
                {
                    if (level != 0) throw Error(lineNo, "a template can only be declared at the top level");
                    open.Add(DeclareTemplate(tokens, lineNo));
                }
                else
                {
                    var obj = ParseObject(tokens, lineNo);
                    Place(parent, [obj]);
                    open.Add(obj);
                }
            }

            // Counted only now, since the body may come from an include and a second object may
            // follow much later. TemplateNode.Body takes the first entry and relies on this check.
            foreach (var t in _templates)
                if (t.Objects.Count != 1)
                    throw Error(t.Line, $"template '{t.Name}' must hold exactly one object, it holds {t.Objects.Count}");
            // An object built from a template is checked once the template is linked, as its
            // hooks may rely on the template's components.
            foreach (var obj in _hooked)
                if (obj.From is null) CheckHooks(obj, obj.Hooks);
            return _roots;
        }

        private static bool IsQuoted(string line, int at) => line[at] == '"';

        private LayoutException Error(int line, string problem) => new(file, line, problem);

        private void Place(object? parent, List<ObjectNode> objects)
        {
            // A Leaf cannot arrive here, as Parse refuses lines beneath one.
            switch (parent)
            {
                case null: _roots.AddRange(objects); break;
                case ObjectNode o: o.Children.AddRange(objects); break;
                case TemplateNode t: t.Objects.AddRange(objects); break;
            }
        }

        private void Include(List<Token> tokens, object? parent, int lineNo)
        {
            if (tokens.Count != 2 || tokens[1].Key is not null || tokens[1].Value.Length == 0)
                throw Error(lineNo, "include takes one file name");
            var target = CombinePath(file, tokens[1].Value)
                         ?? throw Error(lineNo, $"include '{tokens[1].Value}' does not name a file inside the resources");
            // The included file is parsed completely before its objects are placed. Its templates
            // go into the shared table, so a file with nothing but templates places no objects.
            Place(parent, owner.LoadFile(target, file, lineNo));
        }

        private TemplateNode DeclareTemplate(List<Token> tokens, int lineNo)
        {
            if (tokens.Count != 2 || tokens[1].Key is not null || tokens[1].Value.Length == 0)
                throw Error(lineNo, "template takes one name");
            var name = tokens[1].Value;
            // Including one file twice does not trip this, because LoadFile parses it only once.
            if (owner.Templates.TryGetValue(name, out var first))
                throw Error(lineNo, $"duplicate template '{name}': first declared at {first.File}:{first.Line}");
            var t = new TemplateNode(name, file, lineNo);
            // The template is registered while still empty; the lines indented under it fill it
            // later, so Body must not be read during parsing.
            owner.Templates.Add(name, t);
            owner.TemplateOrder.Add(name);
            _templates.Add(t);
            return t;
        }

        private ObjectNode ParseObject(List<Token> tokens, int lineNo)
        {
            var head = tokens[0];
            if (head.Key is not null) throw Error(lineNo, $"an object line starts with the object's name, not '{head}'");
            if (head.Value.Length == 0) throw Error(lineNo, "the object's name is empty");
            var obj = new ObjectNode(head.Value, file, lineNo);
            // Ignores case like the switch below, so pos= and POS= on one line count as a repeat.
            var given = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var t in tokens.Skip(1))
            {
                if (t.Key is null) throw Error(lineNo, $"expected attribute=value, found '{t.Value}'");
                if (!given.Add(t.Key)) throw Error(lineNo, $"attribute '{t.Key}' is given twice");
                var v = t.Value;
                switch (t.Key.ToLowerInvariant())
                {
                    case "pos":
                        var p = ValueParser.Floats(v, 2, 3, 0) ?? throw BadValue(lineNo, v, t.Key, "'x,y' or 'x,y,z'");
                        obj.Position = new Vector3(p[0], p[1], p[2]);
                        break;
                    case "rot":
                        // The invariant culture keeps "1.5" the same number on machines that write
                        // a decimal comma.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var r)) throw BadValue(lineNo, v, t.Key, "degrees as a float");
                        obj.Rotation = r;
                        break;
                    case "scale":
                        var s = ValueParser.Floats(v, 1, 3, 1) ?? throw BadValue(lineNo, v, t.Key, "'s', 'sx,sy' or 'sx,sy,sz'");
                        // A single number scales x and y but leaves depth alone: scale=2 gives (2,
                        // 2, 1).
                        obj.Scale = v.Contains(',') ? new Vector3(s[0], s[1], s[2]) : new Vector3(s[0], s[0], 1);
                        break;
                    case "active":
                        if (!bool.TryParse(v, out var a)) throw BadValue(lineNo, v, t.Key, "'true' or 'false'");
                        obj.Active = a;
                        break;
                    case "layer":
                        obj.Layer = v;
                        break;
                    case "from":
                        if (v.Length == 0) throw Error(lineNo, "from= needs a template name");
                        // Only the name is kept, as the template may not have been read yet;
                        // TemplateLinker looks it up.
                        obj.From = v;
                        break;
                    default:
                        // RegisterAttribute refuses the built-in names, so a registered hook is
                        // never hidden by a case above.
                        var hook = owner.Kinds.Attribute(t.Key) ?? throw Error(lineNo, $"unknown attribute '{t.Key}' on object '{obj.Name}'");
                        obj.Hooks.Add(new HookSetting(t.Key, hook, v, file, lineNo));
                        break;
                }
            }
            if (obj.Hooks.Count > 0) _hooked.Add(obj);
            return obj;
        }

        private ComponentNode ParseComponent(List<Token> tokens, int lineNo)
        {
            var kindName = tokens[0].Value[1..];
            if (kindName.Length == 0) throw Error(lineNo, "'+' without a component kind");
            var kind = owner.Kinds.Kind(kindName) ?? throw Error(lineNo, $"unknown component kind '{kindName}'");
            var node = new ComponentNode(kind, file, lineNo);
            // Repeats are judged by the member found, not by the word written.
            var given = new HashSet<MemberSetter>();
            foreach (var t in tokens.Skip(1))
            {
                if (t.Key is null) throw Error(lineNo, $"expected property=value, found '{t.Value}'");
                var member = MemberSetter.Find(kind.Type, t.Key, out var ambiguous);
                if (ambiguous is not null) throw Error(lineNo, $"property '{t.Key}' of {kind.Type.Name} is ambiguous: {ambiguous}");
                if (member is null) throw Error(lineNo, $"unknown property '{t.Key}' on {kind.Name} ({kind.Type.Name})");
                if (!given.Add(member)) throw Error(lineNo, $"property '{member.Name}' is given twice");

                if (ReferencePath.IsReferenceType(member.ValueType))
                {
                    var path = ReferencePath.Parse(t.Value, out var problem)
                               ?? throw BadValue(lineNo, t.Value, member.Name, $"a reference '@path' to {ReferencePath.Wanted(member.ValueType)} ({problem})");
                    // Only the path's form is checked here. Its target may lie further down or
                    // inside a template, so LayoutLibrary follows it after linking.
                    node.References.Add(new ReferenceSetting(member, path));
                    continue;
                }
                var parser = ValueParser.For(member.ValueType)
                             ?? throw Error(lineNo, $"property '{member.Name}' has type {TypeName(member.ValueType)}, which a layout cannot set");
                if (!parser.TryParse(t.Value, out var value)) throw BadValue(lineNo, t.Value, member.Name, parser.Expected);
                // The text is converted once; Copy, where there is one, lets each build take its
                // own copy of the value through Fresh.
                node.Values.Add(new ValueSetting(member, value, parser.Copy));
            }
            return node;
        }

        private LayoutException BadValue(int line, string value, string name, string expected)
            => Error(line, $"bad value '{value}' for {name}: expected {expected}");
    }

    // Hooks check their values against a stand-in object that carries the same components,
    // so a hook may rely on them.
    private static void CheckHooks(ObjectNode node, IReadOnlyList<HookSetting> hooks)
    {
        if (hooks.Count == 0) return;
        var scratch = new GameObject(node.Name);
        // Sets the plain values as a build does but leaves references unset, so a hook cannot
        // count on those.
        foreach (var c in node.AllComponents) LayoutBuilder.AddComponent(scratch, c);
        foreach (var hook in hooks)
        {
            try { hook.Apply(scratch, hook.Value); }
            catch (Exception e) when (e is not LayoutException)
            {
                throw new LayoutException(node.File, node.Line, $"bad value '{hook.Value}' for attribute '{hook.Name}': {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// Resolves every from= against the templates of all loaded files, so a template may be used
    /// before or after its declaration. Call once, after the root file is loaded.
    /// </summary>
    public void LinkTemplates(IEnumerable<ObjectNode> roots)
    {
        // Templates go first, whether or not anything uses them, so a fault in an unused one also
        // stops the load.
        var linker = new TemplateLinker(Templates);
        foreach (var name in TemplateOrder) linker.Link(Templates[name].Body);
        foreach (var root in roots) linker.Link(root);
    }

    /// <summary>Links each node once, a template's body before any object built from it.</summary>
    private sealed class TemplateLinker(Dictionary<string, TemplateNode> templates)
    {
        /// <summary>
        /// Nodes are compared by identity. Those of a file included in several places are met
        /// repeatedly but merged and checked once.
        /// </summary>
        private readonly HashSet<ObjectNode> _linked = new();

        // Nodes being linked, each with how many from= uses were open when it was entered: meeting
        // one again means the uses opened since then lead back into it.
        private readonly Dictionary<ObjectNode, int> _open = new();
        /// <summary>
        /// The from= uses now being followed, outermost first.
        /// </summary>
        private readonly List<(ObjectNode Use, TemplateNode Template)> _uses = new();

        public void Link(ObjectNode node)
        {
            if (_linked.Contains(node)) return;
            if (_open.TryGetValue(node, out var depth))
            {
                // If A's body is built from B and B's body from A, the second visit to A's body
                // has depth 0 and the uses name B, A. Putting the last name in front gives "A -> B
                // -> A". At least one use is open here, because children alone cannot lead back to
                // a node: include cycles were refused earlier.
                var cycle = _uses.Skip(depth).Select(u => u.Template.Name).ToList();
                var use = _uses[^1].Use;
                throw new LayoutException(use.File, use.Line, $"template cycle: {string.Join(" -> ", cycle.Prepend(cycle[^1]))}");
            }
            _open.Add(node, _uses.Count);

            if (node.From is { } name)
            {
                var template = templates.GetValueOrDefault(name)
                               ?? throw new LayoutException(node.File, node.Line, $"unknown template '{name}'");
                _uses.Add((node, template));
                // The body must be complete first, because MergeTemplate copies its merged
                // components, children and attributes.
                Link(template.Body);
                _uses.RemoveAt(_uses.Count - 1);
                // Taken before the merge, which adds the template's hooks to the same list. Those
                // were tried with the template's body, so only the line's own remain to be tried,
                // now with the template's components present.
                var own = node.Hooks.ToList();
                node.MergeTemplate(template);
                CheckHooks(node, own);
            }
            // These are only the children written under this line; the template's were linked with
            // its body.
            foreach (var child in node.Children) Link(child);

            _open.Remove(node);
            _linked.Add(node);
        }
    }

    public static string TypeName(Type t)
    {
        // Nullable is itself generic, so it is tested first: int? gives "Int32?" and not
        // "Nullable<Int32>".
        if (Nullable.GetUnderlyingType(t) is { } inner) return TypeName(inner) + "?";
        // Cuts the arity mark from a name such as "List`1", so a list of strings reads
        // "List<String>"; arguments are named by the same rules.
        if (t.IsGenericType) return $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
        return t.Name;
    }
}
