using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Platform.Layout;

/// <summary>
/// What a layout may name: component kinds (the word after '+') and the extra attributes of
/// object lines. Both are matched case-insensitively.
/// </summary>
public sealed class ComponentKinds
{
    internal static readonly string[] BuiltInAttributes = ["pos", "rot", "scale", "active", "layer", "from"];

    private readonly Dictionary<string, ComponentKind> _kinds = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Action<GameObject, string>> _attributes = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A set with the platform's widgets under their short names.</summary>
    public static ComponentKinds WithWidgets()
    {
        var kinds = new ComponentKinds();
        kinds.Register<UiPanel>("panel");
        kinds.Register<UiLabel>("label");
        kinds.Register<UiSprite>("sprite");
        kinds.Register<UiTexture>("texture");
        kinds.Register<UiButton>("button");
        kinds.Register<UiButtonMessage>("message");
        kinds.Register<UiToggle>("toggle");
        kinds.Register<UiProgressBar>("progressbar");
        kinds.Register<UiSlider>("slider");
        kinds.Register<UiScrollBar>("scrollbar");
        kinds.Register<UiScrollView>("scrollview");
        kinds.Register<UiGrid>("grid");
        kinds.Register<SpriteRenderer>("spriterenderer");
        return kinds;
    }

    public void Register<T>(string kind) where T : Component, new()
    {
        CheckWord(kind, nameof(kind));
        // Every object already has its one transform.
        if (typeof(T) == typeof(Transform)) throw new ArgumentException("the transform comes with every object and cannot be added", nameof(kind));
        if (!_kinds.TryAdd(kind, new ComponentKind(kind, typeof(T), static () => new T())))
            throw new ArgumentException($"component kind '{kind}' is already registered (as {_kinds[kind].Type.Name})", nameof(kind));
    }

    public void Register<T>() where T : Component, new() => Register<T>(typeof(T).Name);

    /// <summary>
    /// Adds an object-line attribute <paramref name="name"/>=value. <paramref name="apply"/> runs
    /// once at load on a stand-in object carrying the same components, to check the value (throw
    /// to reject it), and then on every built object; it should touch only the object it is given.
    /// It runs after the object's components and children are in place, before references are set.
    /// </summary>
    public void RegisterAttribute(string name, Action<GameObject, string> apply)
    {
        CheckWord(name, nameof(name));
        ArgumentNullException.ThrowIfNull(apply);
        if (BuiltInAttributes.Contains(name, StringComparer.OrdinalIgnoreCase))
            throw new ArgumentException($"'{name}' is a built-in attribute", nameof(name));
        if (!_attributes.TryAdd(name, apply))
            throw new ArgumentException($"attribute '{name}' is already registered", nameof(name));
    }

    internal ComponentKind? Kind(string name) => _kinds.GetValueOrDefault(name);

    internal Action<GameObject, string>? Attribute(string name) => _attributes.GetValueOrDefault(name);

    private static void CheckWord(string word, string param)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(word, param);
        // A name the file could not spell would be registered for nothing.
        foreach (var ch in word)
            if (char.IsWhiteSpace(ch) || ch is '=' or '"' or '#')
                throw new ArgumentException($"'{word}' cannot be written in a layout line", param);
    }
}

internal sealed record ComponentKind(string Name, Type Type, Func<Component> Create);
