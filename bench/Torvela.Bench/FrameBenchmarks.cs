using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Torvela.Platform.Logging;
using Torvela.Platform.Scene;
using Torvela.Platform.Tasks;
using Torvela.Platform.Ui;

namespace Torvela.Bench;

/// <summary>
/// One frame of a busy scene: 50 windows of 100 widgets each, a share of them with per-frame
/// behaviour, and 200 frame tasks. The figure that matters is time and garbage per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FrameBenchmarks
{
    private const int Windows = 50, ChildrenPerWindow = 100, Tasks = 200;
    private const float Dt = 1f / 30f;

    private SceneWorld _scene = null!;
    private DateTime _now;

    /// <summary>Trivial per-frame work, so the update pass has something to call.</summary>
    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += 1f;
    }

    /// <summary>Owns the frame tasks, so they run under a real object.</summary>
    private sealed class TaskHost : Component
    {
        public int Ticks;
    }

    [GlobalSetup]
    public void Setup()
    {
        _now = new DateTime(2026, 1, 1);
        _scene = new SceneWorld(new Logger(), _now);
        var root = new GameObject("UI Root");
        root.AddComponent<UiPanel>();
        for (var w = 0; w < Windows; w++)
        {
            var window = new GameObject("Window" + w);
            window.transform.localPosition = new Vector3(w * 3, -w * 2, 0);
            window.AddComponent<UiPanel>().depth = w;
            window.SetParent(root);
            for (var c = 0; c < ChildrenPerWindow; c++)
            {
                var child = new GameObject("Item" + c);
                child.transform.localPosition = new Vector3(c % 10 * 40, -(c / 10) * 40, 0);
                if (c % 2 == 0) child.AddComponent<UiSprite>().spriteName = "slot";
                else child.AddComponent<UiLabel>().text = "item " + c;
                if (c % 10 == 0) child.AddComponent<Spinner>();
                child.SetParent(window);
            }
        }
        _scene.Add(root);

        var host = new GameObject("Tasks");
        var owner = host.AddComponent<TaskHost>();
        _scene.Add(host);
        for (var i = 0; i < Tasks; i++)
            owner.StartTask(i % 4 == 0 ? Waiting(owner) : Looping(owner));

        // Let every Start run so the measured frames are steady-state frames.
        Step();
    }

    private static IEnumerator Looping(TaskHost owner)
    {
        while (true)
        {
            owner.Ticks++;
            yield return null;
        }
    }

    private static IEnumerator Waiting(TaskHost owner)
    {
        while (true)
        {
            owner.Ticks++;
            yield return Wait.Seconds(0.5);
        }
    }

    private void Step()
    {
        _now = _now.AddSeconds(Dt);
        _scene.Step(Dt, _now);
    }

    [Benchmark]
    public void OneFrame() => Step();
}
