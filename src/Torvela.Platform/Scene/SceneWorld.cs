using Torvela.Platform.Logging;
using Torvela.Platform.Tasks;
using Torvela.Platform.Tweens;

namespace Torvela.Platform.Scene;

/// <summary>
/// One running scene: its root objects, its clock and the frame loop's phases. The host calls
/// <see cref="Step"/> once per frame: callbacks, input, start, update, tweens, late update, frame
/// tasks, end of frame, destruction. Drawing follows, by the host.
/// </summary>
public sealed class SceneWorld
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private List<Component>? _adoptBatch;
    private bool _startDirty;
    private readonly List<GameObject> _destroyQueue = new();
    private bool _updatesDirty;

    public FrameClock Clock { get; }
    public Logger Log { get; }
    public TaskRunner Tasks { get; }
    public TweenRunner Tweens { get; }
    public CallbackQueue Callbacks { get; }

    /// <summary>Input handling run at the input phase (pointer routing and keys); set by the UI input system.</summary>
    public Action? InputPhase { get; set; }

    /// <summary>Extra services that hosts and subsystems hang on the scene, by type.</summary>
    private readonly Dictionary<Type, object> _services = new();

    public SceneWorld(Logger log, DateTime start, CallbackQueue? callbacks = null)
    {
        Log = log;
        Clock = new FrameClock(start);
        Tasks = new TaskRunner(Clock, log);
        Tweens = new TweenRunner(this);
        Callbacks = callbacks ?? new CallbackQueue();
    }

    public IReadOnlyList<GameObject> Roots => _roots;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T Service<T>() where T : class
        => _services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"no {typeof(T).Name} in this scene");

    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Adds a built object tree as a root (or under <paramref name="parent"/>) and wakes its
    /// components in depth-first order.
    /// </summary>
    public GameObject Add(GameObject obj, GameObject? parent = null)
    {
        if (parent is not null && parent.InScene && parent.Scene != this)
            throw new InvalidOperationException($"'{parent.Name}' belongs to another scene");
        if (parent is not null && !parent.InScene)
            throw new InvalidOperationException($"'{parent.Name}' is not in the scene");
        if (parent is not null) obj.SetParent(parent);
        // A root is listed before it wakes, so that its components can find it by name.
        if (parent is null && !_roots.Contains(obj)) _roots.Add(obj);
        if (!obj.InScene) Adopt(obj);
        return obj;
    }

    internal void Adopt(GameObject obj)
    {
        // Awake after every component of the tree is registered, so references inside it resolve.
        var outer = _adoptBatch;
        var batch = new List<Component>();
        _adoptBatch = batch;
        try { obj.SetSceneRecursive(this); }
        finally { _adoptBatch = outer; }
        foreach (var c in batch) Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        try { c.Awake(); }
        catch (Exception e) { Log.Error($"Awake of {c} failed: {e}"); }
    }

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal void Register(Component c)
    {
        var info = ComponentInfo.For(c.GetType());
        if (info.HasUpdate) _updates.Add(c);
        if (info.HasLateUpdate) _lateUpdates.Add(c);
        _pendingStart.Add(c);
        _startDirty = true;
        if (!c.Awoken)
        {
            if (_adoptBatch is not null) _adoptBatch.Add(c);
            else Wake(c);
        }
    }

    internal void Unregister(Component c)
    {
        // Removed lazily during the next pass; marking keeps removal O(1) for big subtrees.
        _updatesDirty = true;
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        if (active) _startDirty = true;
    }

    internal void QueueDestroy(GameObject obj) => _destroyQueue.Add(obj);

    /// <summary>Names the first root object with this name that is active, or null.</summary>
    public GameObject? FindActive(string name)
    {
        foreach (var root in _roots)
            foreach (var o in root.SelfAndDescendants(includeInactive: false))
                if (o.Name == name) return o;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds, with <paramref name="now"/> as the local date and time.</summary>
    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds at local time <paramref name="now"/>.
    /// <paramref name="steadyElapsed"/> is the steady clock's time since the last frame, where the
    /// host measures one (a window); without it the frame's own time counts.
    /// </summary>
    public void Step(float dt, DateTime now, double? steadyElapsed = null)
    {
        Clock.Advance(dt, now, steadyElapsed ?? dt);
        Callbacks.Drain(Log);
        InputPhase?.Invoke();
        RunStarts();
        if (_updatesDirty) Compact();
        for (var i = 0; i < _updates.Count; i++) Run(_updates[i], late: false);
        Tweens.Run();
        for (var i = 0; i < _lateUpdates.Count; i++) Run(_lateUpdates[i], late: true);
        Tasks.RunFrame();
        Tasks.RunEndOfFrame();
        FlushDestroyed();
    }

    private void Run(Component c, bool late)
    {
        if (c.IsDestroyed || !c.Started || !c.gameObject.activeInHierarchy) return;
        try
        {
            if (late) c.LateUpdate(); else c.Update();
        }
        catch (Exception e)
        {
            Log.Error($"{(late ? "LateUpdate" : "Update")} of {c} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void RunStarts()
    {
        if (!_startDirty) return;
        _startDirty = false;
        _startBatch.Clear();
        for (var i = _pendingStart.Count - 1; i >= 0; i--)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.Started) { _pendingStart.RemoveAt(i); continue; }
            if (!c.gameObject.activeInHierarchy) continue;
            _pendingStart.RemoveAt(i);
            _startBatch.Add(c);
        }
        for (var i = _startBatch.Count - 1; i >= 0; i--)
        {
            var c = _startBatch[i];
            c.Started = true;
            try { c.Start(); }
            catch (Exception e) { Log.Error($"Start of {c} failed: {e}"); }
        }
        _startBatch.Clear();
    }

    private void Compact()
    {
        _updates.RemoveAll(c => c.IsDestroyed);
        _lateUpdates.RemoveAll(c => c.IsDestroyed);
        _pendingStart.RemoveAll(c => c.IsDestroyed);
        _updatesDirty = false;
    }

    private void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0) return;
        for (var i = 0; i < _destroyQueue.Count; i++) _destroyQueue[i].DestroyNow();
        _destroyQueue.Clear();
    }

    /// <summary>Every object of the scene, roots in order, depth first.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants(includeInactive))
                yield return o;
    }
}
