using Torvela.Platform.Tasks;

namespace Torvela.Platform.Scene;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Override the lifecycle methods you need;
/// the scene only calls the ones a type overrides (see <see cref="ComponentInfo"/>).
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public SceneWorld Scene => gameObject.Scene;

    internal bool Awoken;
    internal bool Started;

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal bool Removed;

    public bool IsDestroyed => Removed || _gameObject is null || _gameObject.IsDestroyed;

    /// <summary>Called once when the component enters a scene (after the layout around it is built).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called once before the first frame in which the component's object is active.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called every frame while the object is active in the hierarchy.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called every frame after all updates, while the object is active in the hierarchy.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called when the object is really removed at the end of the frame.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the object's active-in-hierarchy state flips.</summary>
    protected internal virtual void OnActiveChanged(bool activeInHierarchy) { }

    /// <summary>Starts a frame task owned by this component's object.</summary>
    public FrameTask StartTask(System.Collections.IEnumerator routine, string? name = null)
        => Scene.Tasks.Start(gameObject, routine, name);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {(_gameObject?.Name ?? "(detached)")}";
}
