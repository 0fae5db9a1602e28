using Torvela.Platform.Scene;

namespace Torvela.Platform.Layout;

/// <summary>
/// The '@path' of a reference: names separated by '/', '..' for the parent and '.' for the object
/// itself, relative to the object carrying the component, or from a top object with a leading '/'.
/// </summary>
internal sealed class ReferencePath
{
    public string Text { get; }
    public bool Absolute { get; }
    private readonly string[] _steps;

    private ReferencePath(string text, bool absolute, string[] steps)
    {
        Text = text;
        Absolute = absolute;
        _steps = steps;
    }

    /// <summary>Reads "@a/b"; <paramref name="problem"/> says what is wrong otherwise.</summary>
    public static ReferencePath? Parse(string text, out string? problem)
    {
        problem = null;
        if (!text.StartsWith('@'))
        {
            problem = "a reference starts with '@'";
            return null;
        }
        var body = text[1..];
        var absolute = body.StartsWith('/');
        if (absolute) body = body[1..];
        if (body.Length == 0)
        {
            problem = "the reference names no object";
            return null;
        }
        var steps = body.Split('/');
        if (steps.Any(s => s.Length == 0))
        {
            problem = "the reference has an empty name between '/'";
            return null;
        }
        if (absolute && steps[0] is "." or "..")
        {
            problem = "a reference from the top ('@/') must start with the name of a top object";
            return null;
        }
        return new ReferencePath(text, absolute, steps);
    }

    /// <summary>
    /// Follows the path. <paramref name="chain"/> runs from the top object down to the object
    /// carrying the component; <paramref name="tops"/> are the top objects of the whole tree.
    /// Returns null and says why when the path leads nowhere.
    /// </summary>
    public T? Follow<T>(IReadOnlyList<T> chain, IReadOnlyList<T> tops, Func<T, IReadOnlyList<T>> children,
        Func<T, string> name, out string? problem) where T : class
    {
        problem = null;
        var at = new List<T>();
        var first = 0;
        if (Absolute)
        {
            var top = tops.FirstOrDefault(t => name(t) == _steps[0]);
            if (top is null)
            {
                problem = $"there is no top object '{_steps[0]}'";
                return null;
            }
            at.Add(top);
            first = 1;
        }
        else at.AddRange(chain);

        for (var i = first; i < _steps.Length; i++)
        {
            var step = _steps[i];
            if (step == ".") continue;
            if (step == "..")
            {
                if (at.Count <= 1)
                {
                    problem = $"'..' climbs above '{name(at[0])}', the top of the tree";
                    return null;
                }
                at.RemoveAt(at.Count - 1);
                continue;
            }
            var here = at[^1];
            var child = children(here).FirstOrDefault(c => name(c) == step);
            if (child is null)
            {
                problem = $"'{name(here)}' has no child '{step}'";
                return null;
            }
            at.Add(child);
        }
        return at[^1];
    }

    /// <summary>What a reference property of <paramref name="type"/> needs to find, for messages.</summary>
    public static string Wanted(Type type) => type == typeof(GameObject) ? "an object" : $"an object with a {type.Name}";

    public static bool IsReferenceType(Type type) => type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);
}
