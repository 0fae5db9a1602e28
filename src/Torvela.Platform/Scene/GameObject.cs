namespace Torvela.Platform.Scene;

/// <summary>
/// A node of the scene tree: a name, a parent, ordered children, a transform, an active flag and
/// components. Destruction is deferred to the end of the frame; until then the object still
/// counts as a child of its parent.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private SceneWorld? _scene;

    public string Name { get; set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public Transform transform { get; }

    /// <summary>A free-form layer name (for example the grid's layer that copies take over).</summary>
    public string Layer { get; set; } = "UI";

    public bool IsDestroyed { get; private set; }

    /// <summary>How often the object has left the active hierarchy; a task started before that ends.</summary>
    internal int DeactivationCount { get; private set; }
    internal bool DestroyPending { get; set; }

    public GameObject(string name)
    {
        Name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
    }

    public SceneWorld Scene => _scene ?? throw new InvalidOperationException($"object '{Name}' is not in a scene");
    public bool InScene => _scene is not null;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    private void RefreshActive()
    {
        var now = _activeSelf && (Parent is null || Parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (!now) DeactivationCount++;
        if (_scene is not null)
        {
            _scene.OnActiveChanged(this, now);
            foreach (var c in _components) c.OnActiveChanged(now);
        }
        foreach (var child in _children) child.RefreshActive();
    }

    // ---- hierarchy ----

    /// <summary>Makes this object the last child of <paramref name="parent"/> (or a root of its scene when null).</summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        Parent?._children.Remove(this);
        var oldScene = _scene;
        Parent = parent;
        parent?._children.Add(this);
        transform.MarkDirtyForce();
        var newScene = parent?._scene ?? oldScene;
        if (parent is null) oldScene?.AddRoot(this);
        else oldScene?.RemoveRoot(this);
        if (newScene != oldScene && newScene is not null) newScene.Adopt(this);
        RefreshActive();
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public GameObject? FindChild(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>This object and all its descendants, parent before children, children in order.</summary>
    public IEnumerable<GameObject> SelfAndDescendants(bool includeInactive = true)
    {
        if (!includeInactive && !activeInHierarchy) yield break;
        var stack = new Stack<(GameObject obj, int next)>();
        yield return this;
        stack.Push((this, 0));
        while (stack.Count > 0)
        {
            var (obj, next) = stack.Pop();
            if (next >= obj._children.Count) continue;
            stack.Push((obj, next + 1));
            var child = obj._children[next];
            if (!includeInactive && !child.activeInHierarchy) continue;
            yield return child;
            stack.Push((child, 0));
        }
    }

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        _scene?.Register(component);
        return component;
    }

    /// <summary>Removes a component at once (used when a copied slot drops its own panel).</summary>
    public void RemoveComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("the transform cannot be removed");
        if (!_components.Remove(component)) return;
        component.Removed = true;
        _scene?.Unregister(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t) into.Add(t);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in SelfAndDescendants(includeInactive)) o.GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants(includeInactive))
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>
    /// Runs the operation named <paramref name="message"/> on every component of this object that has
    /// one; components without it are skipped. Returns how many ran.
    /// </summary>
    public int SendMessage(string message, GameObject? argument = null)
    {
        var ran = 0;
        // Copy the count: a handler may add components (a second button message, say).
        var count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            var handler = ComponentInfo.For(c.GetType()).Handler(message);
            if (handler is null) continue;
            handler.Invoke(c, argument);
            ran++;
        }
        return ran;
    }

    /// <summary>Whether some component of this object has an operation named <paramref name="message"/>.</summary>
    public bool Answers(string message)
    {
        foreach (var c in _components)
            if (ComponentInfo.For(c.GetType()).Handler(message) is not null) return true;
        return false;
    }

    /// <summary>Sends a message to this object and every descendant, inactive ones included.</summary>
    public int BroadcastMessage(string message, GameObject? argument = null)
    {
        var ran = 0;
        foreach (var o in SelfAndDescendants().ToList()) ran += o.SendMessage(message, argument);
        return ran;
    }

    // ---- lifetime ----

    /// <summary>Marks the object and its subtree for removal at the end of the current frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending) return;
        DestroyPending = true;
        if (_scene is null) { DestroyNow(); return; }
        _scene.QueueDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in _children.ToArray()) child.DestroyNow();
        foreach (var c in _components.ToArray())
        {
            try { c.OnDestroy(); }
            catch (Exception e) { _scene?.Log.Error($"OnDestroy of {c} failed: {e.Message}"); }
            _scene?.Unregister(c);
        }
        _scene?.Tasks.StopAll(this);
        IsDestroyed = true;
        if (Parent is not null) Parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        _scene = null;
    }

    internal void SetSceneRecursive(SceneWorld scene)
    {
        _scene = scene;
        foreach (var c in _components) scene.Register(c);
        foreach (var child in _children) child.SetSceneRecursive(scene);
    }

    public override string ToString() => Name;
}
