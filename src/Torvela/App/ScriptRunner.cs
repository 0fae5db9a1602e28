using System.Globalization;
using System.Numerics;
using Torvela.Core;
using Torvela.Platform.Input;
using Torvela.Platform.Ui;

namespace Torvela.App;

/// <summary>
/// Runs a script of steps against a running application, for tests and for checking the game by
/// hand. The host calls <see cref="BeforeFrame"/> before every frame; steps that take time (wait,
/// frames, hold, drag) spread over frames, and pointer steps go through the same hit testing as a
/// real pointer. Coordinates are screen design units: origin top-left, 1280 x 720.
/// </summary>
public sealed class ScriptRunner
{
    private static readonly Dictionary<string, int> Arity = new(StringComparer.Ordinal)
    {
        ["wait"] = 1, ["frames"] = 1, ["click"] = 1, ["press"] = 1, ["hold"] = 2,
        ["tap"] = 2, ["drag"] = 5, ["dump"] = 1, ["type"] = 1, ["quit"] = 0,
    };

    // Steps whose last argument may be left out.
    private static readonly Dictionary<string, int> Optional = new(StringComparer.Ordinal) { ["until"] = 2 };

    /// <summary>How long an until step waits when its line names no time.</summary>
    public const double DefaultUntilSeconds = 10;

    private readonly List<ScriptStep> _steps;
    private readonly Dictionary<string, Action<ScriptStep>> _extra;
    private int _next;
    private IEnumerator<bool>? _current; // yields once per frame it needs

    public bool Done { get; private set; }
    public bool QuitRequested { get; private set; }

    private ScriptRunner(List<ScriptStep> steps, Dictionary<string, Action<ScriptStep>> extra)
    {
        _steps = steps;
        _extra = extra;
    }

    /// <summary>
    /// Reads a script. <paramref name="extra"/> adds verbs of the host (one argument each, such as
    /// "shot FILE.png"). An unknown step or a bad argument fails here, before anything runs.
    /// </summary>
    public static ScriptRunner Parse(string file, string text, IReadOnlyDictionary<string, Action<ScriptStep>>? extra = null)
    {
        var verbs = new Dictionary<string, Action<ScriptStep>>(extra ?? new Dictionary<string, Action<ScriptStep>>(), StringComparer.Ordinal);
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // The text to type is the rest of the line, spaces and all.
            var step = parts[0] == "type" && parts.Length > 1
                ? new ScriptStep(file, i + 1, parts[0], [line[(line.IndexOfAny([' ', '\t']) + 1)..]])
                : new ScriptStep(file, i + 1, parts[0], parts[1..]);
            if (Optional.TryGetValue(step.Verb, out var most))
            {
                if (step.Args.Length is 0 || step.Args.Length > most)
                    throw new ScriptException($"{step.Where}: {step.Verb} takes 1 to {most} arguments, not {step.Args.Length}");
            }
            else
            {
                var want = Arity.TryGetValue(step.Verb, out var n) ? n : verbs.ContainsKey(step.Verb) ? 1 : -1;
                if (want < 0) throw new ScriptException($"{step.Where}: unknown step \"{step.Verb}\"");
                if (step.Args.Length != want) throw new ScriptException($"{step.Where}: {step.Verb} takes {want} argument(s), not {step.Args.Length}");
            }
            Check(step);
            steps.Add(step);
        }
        return new ScriptRunner(steps, verbs);
    }

    // Arguments are checked up front so a typo fails before the run, not halfway.
    private static void Check(ScriptStep s)
    {
        switch (s.Verb)
        {
            case "wait": Seconds(s, 0); break;
            case "frames": Count(s, 0); break;
            case "click": Count(s, 0); break;
            case "until": Count(s, 0); UntilSeconds(s); break;
            case "press": KeyOf(s, 0); break;
            case "hold": KeyOf(s, 0); Seconds(s, 1); break;
            case "tap": Number(s, 0); Number(s, 1); break;
            case "drag": for (var i = 0; i < 4; i++) Number(s, i); Seconds(s, 4); break;
        }
    }

    /// <summary>
    /// Carries the script on; call once before every frame. A script's clock runs far ahead of the
    /// network, so no frame starts while a request is out: the reply is waited for in real time
    /// (up to the transport's own time limit) and handled in the frame that follows.
    /// </summary>
    public void BeforeFrame(GameApp app)
    {
        app.Platform.Http.AwaitPending();
        while (!Done)
        {
            if (_current is null)
            {
                if (_next >= _steps.Count) { Done = true; return; }
                _current = Run(app, _steps[_next++]).GetEnumerator();
            }
            if (_current.MoveNext()) return; // the step needs this frame
            _current = null;
        }
    }

    // Each yield lets one frame run.
    private IEnumerable<bool> Run(GameApp app, ScriptStep s)
    {
        var input = app.Input;
        var rate = Math.Max(1, app.Scene.Clock.targetFrameRate);
        switch (s.Verb)
        {
            case "wait":
                var until = app.Scene.Clock.time + Seconds(s, 0);
                while (app.Scene.Clock.time < until - 1e-9) yield return true;
                break;
            case "until":
                foreach (var f in Until(app, s)) yield return f;
                break;
            case "frames":
                for (var i = Count(s, 0); i > 0; i--) yield return true;
                break;
            case "click":
                var at = UiInput.WorldToScreen(ClickTarget(s).WorldCenter);
                foreach (var f in Tap(input, at)) yield return f;
                break;
            case "tap":
                foreach (var f in Tap(input, new Vector2(Number(s, 0), Number(s, 1)))) yield return f;
                break;
            case "drag":
                var from = new Vector2(Number(s, 0), Number(s, 1));
                var to = new Vector2(Number(s, 2), Number(s, 3));
                var steps = Math.Max(1, (int)Math.Ceiling(Seconds(s, 4) * rate));
                input.PointerMove(from);
                input.PointerPress(from);
                yield return true;
                for (var i = 1; i <= steps; i++)
                {
                    input.PointerMove(Vector2.Lerp(from, to, (float)i / steps));
                    yield return true;
                }
                input.PointerRelease(to);
                yield return true;
                break;
            case "press":
                input.KeyDown(KeyOf(s, 0));
                yield return true;
                input.KeyUp(KeyOf(s, 0));
                yield return true;
                break;
            case "hold":
                input.KeyDown(KeyOf(s, 0));
                var frames = Math.Max(1, (int)Math.Ceiling(Seconds(s, 1) * rate));
                for (var i = 0; i < frames; i++) yield return true;
                input.KeyUp(KeyOf(s, 0));
                yield return true;
                break;
            case "type":
                input.Type(s.Args[0]);
                yield return true;
                break;
            case "dump":
                UiDump.Write(app, s.Args[0]);
                break;
            case "quit":
                QuitRequested = true;
                Done = true;
                break;
            default:
                // A host's step (a screenshot, say) acts on the frame that follows it.
                _extra[s.Verb](s);
                yield return true;
                break;
        }
    }

    private static IEnumerable<bool> Until(GameApp app, ScriptStep s)
    {
        var id = Count(s, 0);
        var limit = app.Scene.Clock.time + UntilSeconds(s);
        while (!(UI_IDManager.FindObject(id)?.activeInHierarchy ?? false))
        {
            if (app.Scene.Clock.time >= limit - 1e-9)
                throw new ScriptException($"{s.Where}: the object with UI ID {id} was not shown within {UntilSeconds(s).ToString(CultureInfo.InvariantCulture)} s");
            yield return true;
        }
        // Shown means drawn: a widget first shown at the end of a frame takes touches from the next.
        yield return true;
    }

    private static double UntilSeconds(ScriptStep s) => s.Args.Length > 1 ? Seconds(s, 1) : DefaultUntilSeconds;

    private static IEnumerable<bool> Tap(UiInput input, Vector2 at)
    {
        input.PointerMove(at);
        input.PointerPress(at);
        yield return true;
        input.PointerRelease(at);
        yield return true;
    }

    private static Widget ClickTarget(ScriptStep s)
    {
        var id = Count(s, 0);
        var obj = UI_IDManager.FindObject(id) ?? throw new ScriptException($"{s.Where}: no object has UI ID {id}");
        if (!obj.activeInHierarchy) throw new ScriptException($"{s.Where}: the object with UI ID {id} is hidden");
        return obj.GetComponent<Widget>() ?? throw new ScriptException($"{s.Where}: the object with UI ID {id} has nothing to click");
    }

    private static float Number(ScriptStep s, int i)
        => float.TryParse(s.Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new ScriptException($"{s.Where}: \"{s.Args[i]}\" is not a number");

    private static double Seconds(ScriptStep s, int i)
        => double.TryParse(s.Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && v < 86400
            ? v : throw new ScriptException($"{s.Where}: \"{s.Args[i]}\" is not a number of seconds");

    private static int Count(ScriptStep s, int i)
        => int.TryParse(s.Args[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= 0
            ? v : throw new ScriptException($"{s.Where}: \"{s.Args[i]}\" is not a whole number");

    private static Key KeyOf(ScriptStep s, int i)
        => Enum.TryParse<Key>(s.Args[i], ignoreCase: true, out var k) && k != Key.None && !int.TryParse(s.Args[i], out _)
            ? k : throw new ScriptException($"{s.Where}: unknown key \"{s.Args[i]}\"");
}
