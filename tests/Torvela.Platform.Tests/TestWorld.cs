/*
 * Supplies the shared fixture for scene tests: a scene with its log and headless host, static
 * builders for objects, sprites and panels, and probes that record lifecycle calls or count
 * clicks. Builders leave objects outside the scene; a test adds the root with Add and then
 * advances frames through Host.
 */
using System.Numerics;
using Torvela.Platform.Headless;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Ui;

namespace Torvela.Platform.Tests;

/// <summary>A scene on a headless host, with the helpers most tests build their fixtures from.</summary>
internal sealed class TestWorld
{
    public Logger Log { get; } = new();
    public SceneWorld Scene { get; }
    public HeadlessHost Host { get; }

    public TestWorld()
    {
        // The fixed start time keeps the scene from starting at the machine's current date.
        Scene = new SceneWorld(Log, new DateTime(2026, 1, 1));
        Host = new HeadlessHost(Scene);
    }

    public long FrameCount => Scene.Clock.frameCount;

    /// <summary>
    /// The filter runs anew on each enumeration, so a sequence obtained early also reflects errors
    /// logged later.
    /// </summary>
    public IEnumerable<string> Errors => Log.Recent.Where(l => l.StartsWith("error: ", StringComparison.Ordinal));

    public GameObject Add(GameObject obj) => Scene.Add(obj);

    public static GameObject Obj(string name, GameObject? parent = null, float x = 0, float y = 0)
    {
        var o = new GameObject(name);
        o.transform.localPosition = new Vector3(x, y, 0);
        // x and y are an offset in the parent's frame, not a world point, because parenting keeps
        // the local position.
        o.SetParent(parent);
        return o;
    }

    public static UiSprite Sprite(GameObject obj, float width, float height)
    {
        var s = obj.AddComponent<UiSprite>();
        s.width = width;
        s.height = height;
        return s;
    }

    public static UiPanel Panel(GameObject obj, int depth = 0, int sortingOrder = 0)
    {
        var p = obj.AddComponent<UiPanel>();
        p.depth = depth;
        p.sortingOrder = sortingOrder;
        return p;
    }

    /// <summary>Screen point (top-left origin, y down) of a world point.</summary>
    public static Vector2 Screen(float worldX, float worldY) => Input.UiInput.WorldToScreen(new Vector2(worldX, worldY));
}

/// <summary>Writes each lifecycle call into a shared list, tagged with the frame it ran in.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Recorders given the same list show the order of calls across objects; otherwise each has its
    /// own.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public string Tag { get; set; } = "r";

    /// <summary>
    /// The InScene test guards the clock lookup, so a call made outside a scene is noted as frame
    /// -1.
    /// </summary>
    private void Note(string what) => Log.Add($"{Tag}.{what}@{(gameObject.InScene ? Scene.Clock.frameCount : -1)}");

    protected override void Awake() => Note("awake");
    protected override void Start() => Note("start");
    protected override void Update() => Note("update");
    protected override void LateUpdate() => Note("late");
    protected override void OnDestroy() => Note("destroy");
}

/// <summary>Counts clicks of a button.</summary>
internal static class ButtonExtensions
{
    public static Func<int> CountClicks(this UiButton button)
    {
        // The handler and the returned function share this variable, so the function gives the
        // current count at each call, starting from when CountClicks was called.
        var n = 0;
        button.Clicked += _ => n++;
        return () => n;
    }
}
