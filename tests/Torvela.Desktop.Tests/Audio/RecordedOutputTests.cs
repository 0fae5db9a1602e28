/*
 * Runs the game as its own process against a private sound server, records what the server's null
 * sink receives, and checks the samples for loudness or gaps. Each test gives Record its script
 * steps; Record starts the server, the recorder and the game in that order, and returns the raw
 * samples with a byte offset for each named moment. Peak and LongestSilence then measure the
 * samples by those offsets. Start keeps each process, its error text and any output copy in shared
 * fields, which Said reads for failure messages and Dispose uses to stop everything.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Torvela.Desktop.Tests.Audio;

/// <summary>
/// The game's real sound output, heard through a sound server of the test's own whose only
/// output is a null sink, and recorded from that sink's monitor.
/// </summary>
public sealed class RecordedOutputTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Samples are 16-bit, so one second is 44100 * 2 * 2 = 176400 bytes. The sample size is set
    /// apart from these constants, by the recorder's s16le format.
    /// </summary>
    private const int Rate = 44100, Channels = 2, BytesPerSecond = Rate * Channels * 2;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    private readonly string _dir = Directory.CreateTempSubdirectory("torvela-sound-").FullName;
    private readonly List<Process> _started = new();
    private readonly Dictionary<Process, System.Text.StringBuilder> _errors = new();
    /// <summary>
    /// Holds an entry only for a process started with stdoutTo.
    /// </summary>
    private readonly Dictionary<Process, Task> _copies = new();

    public void Dispose()
    {
        // Stopped in reverse: the game and the recorder before their sound server.
        for (var i = _started.Count - 1; i >= 0; i--)
        {
            var p = _started[i];
            try
            {
                // The whole tree is killed because the process started may be xvfb-run, with the
                // game running beneath it.
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        // Comes last, since the processes keep their socket, state and recording in this folder.
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task The_music_is_heard_while_its_switch_is_on_and_silence_follows_when_it_is_switched_off()
    {
        string[] marks = ["on-from", "on-to", "off-from", "off-to"];
        var run = await Record(marks, m =>
        [
            "until 101 30", "click 101", "until 733 30",
            "wait 1", $"shot {m("on-from")}", "wait 2", $"shot {m("on-to")}",
            "click 733", "until 2203 5", "click 2203",
            "wait 1", $"shot {m("off-from")}", "wait 2", $"shot {m("off-to")}",
        ]);
        // A null result ends the test here, and it passes without having checked anything.
        if (run is not var (sound, at)) return;
        var on = Peak(sound, at["on-from"], at["on-to"]);
        var off = Peak(sound, at["off-from"], at["off-to"]);
        output.WriteLine($"peak while the music is on: {on}; after it is switched off: {off}");
        // A sample reaches about 32767 at most, so 1000 is some 3 % of full scale and 50 about
        // 0.15 %.
        Assert.True(on > 1000, $"the music was not heard while its switch was on (peak {on})");
        Assert.True(off < 50, $"sound was heard after the music was switched off (peak {off})");
    }

    [Fact]
    public async Task The_music_plays_on_without_a_gap_through_the_title_the_dressing_room_the_town_and_back()
    {
        // One mark is enough: LongestSilence starts at the first sound it finds, so the quiet
        // before the music begins is not counted, but each change of screen after it is.
        var run = await Record(["end"], m =>
        [
            "until 101 30", "wait 1", "click 101", "until 733 30", "wait 2",
            "click 735", "until 2702 30", "wait 2", "click 2702", "until 733 30", "wait 2",
            "click 732", "until 2301 5", "click 2301", "wait 2",
            $"shot {m("end")}",
        ]);
        if (run is not var (sound, at)) return;
        var (gap, where) = LongestSilence(sound, at["end"]);
        output.WriteLine($"longest silence in the music: {gap * 1000:0} ms, {where:0.00} s in");
        // 0.05 s is 8820 bytes, or 2205 frames.
        Assert.True(gap <= 0.05, $"the music stopped for {gap * 1000:0} ms, {where:0.00} s into the recording");
    }

    // Plays the game with a script whose shots mark moments, recording the sound output.
    // Null when this machine cannot (no sound server, no display): the one case that checks nothing.
    private async Task<(byte[] sound, Dictionary<string, long> marks)?> Record(string[] markNames, Func<Func<string, string>, string[]> steps)
    {
        var pulseaudio = OnPath("pulseaudio");
        var parec = OnPath("parec");
        if (pulseaudio is null || parec is null)
        {
            // The one case that checks nothing: no sound server on this machine (./test installs it).
            output.WriteLine("pulseaudio or parec is not installed: the game's sound output was not recorded");
            return null;
        }
        // Null when DISPLAY is set, as the game can then open its window directly, but also when
        // xvfb-run is missing. The next check reads DISPLAY again to tell the two apart.
        var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } ? null : OnPath("xvfb-run");
        if (display is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("no display and no xvfb-run: the game's window cannot open, so nothing was recorded");
            return null;
        }

        // The order matters: this returns only once the socket exists, the recorder connects to
        // that socket, and the game starts after both so that its first sound can be caught.
        var socket = StartSoundServer(pulseaudio);
        var recording = Path.Combine(_dir, "out.raw");
        // The name rec.monitor follows from sink_name=rec in StartSoundServer, so the two must
        // change together. The low latency keeps the file's length close to the moment being
        // marked.
        var recorder = Start(parec, ["-s", "unix:" + socket, "-d", "rec.monitor", "--raw", "--format=s16le", $"--rate={Rate}", $"--channels={Channels}", "--latency-msec=20"],
            null, stdoutTo: recording);

        // Each shot marks a moment: the recording's length when its picture appears.
        string Mark(string name) => Path.Combine(_dir, name + ".png");
        var script = Path.Combine(_dir, "steps.txt");
        // The quit step is added here, so callers list only their own steps; the empty last entry
        // ends the file with a newline.
        File.WriteAllText(script, string.Join('\n', [.. steps(Mark), "quit", ""]));
        var home = Path.Combine(_dir, "home");
        var env = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
            ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"),
            ["PULSE_SERVER"] = "unix:" + socket,
        };
        var game = GameProgram.Dll;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        string[] gameArgs = [game, "--lang", "en", "--script", script];
        var player = display is null
            ? Start(dotnet, gameArgs, env, stdoutTo: null)
            : Start(display, ["-a", "-s", "-screen 0 1280x720x24", dotnet, .. gameArgs], env, stdoutTo: null);

        var marks = new Dictionary<string, long>();
        var clock = Stopwatch.StartNew();
        // Stops early when the game exits or the limit passes; the count asserted below tells that
        // from success.
        while (marks.Count < markNames.Length && !player.HasExited && clock.Elapsed < RunLimit)
        {
            // A mark is taken once, when its picture is first seen. If the recording then holds
            // 352800 bytes, the moment lies 2 s into it.
            foreach (var m in markNames)
                if (!marks.ContainsKey(m) && File.Exists(Mark(m))) marks[m] = new FileInfo(recording).Length;
            await Task.Delay(10);
        }
        Assert.True(marks.Count == markNames.Length,
            $"the game reached {marks.Count} of its {markNames.Length} marks in {clock.Elapsed.TotalSeconds:0} s; it said: {Said(player)}");
        Assert.True(player.WaitForExit(20_000), "the game did not quit after its script");
        // The recorder is stopped from here once the game is gone. Its closed pipe ends the copy
        // task, which closes the file; awaiting that task before the read makes sure the last
        // bytes are in it.
        recorder.Kill();
        Assert.True(recorder.WaitForExit(5000), "the recorder did not stop");
        await _copies[recorder].WaitAsync(TimeSpan.FromSeconds(5));

        return (File.ReadAllBytes(recording), marks);
    }

    // The longest run of near-silent frames (both channels) from the first sound heard up to a
    // byte offset, in seconds, and where it starts.
    private static (double seconds, double at) LongestSilence(byte[] sound, long until)
    {
        const int quiet = 16, frame = Channels * 2;
        // Cut down to whole frames (10 bytes become 8), so that reading the second channel at i +
        // 2 stays inside the array.
        var end = Math.Min(sound.Length, until) / frame * frame;
        long first = -1, runStart = -1, longest = 0, longestAt = 0;
        for (long i = 0; i < end; i += frame)
        {
            // Widened to int first, because Math.Abs throws on the short -32768.
            var silent = Math.Abs((int)BitConverter.ToInt16(sound, (int)i)) < quiet && Math.Abs((int)BitConverter.ToInt16(sound, (int)i + 2)) < quiet;
            if (first < 0)
            {
                if (!silent) first = i;
                continue;
            }
            // A run opens at its first silent frame and is measured when sound returns: silent
            // from byte 400 up to 1200 gives 800. A later run of equal length does not replace it.
            if (silent && runStart < 0) runStart = i;
            else if (!silent && runStart >= 0)
            {
                if (i - runStart > longest) (longest, longestAt) = (i - runStart, runStart);
                runStart = -1;
            }
        }
        Assert.True(first >= 0, "no sound was heard at all");
        // A run still open at the end counts too; without this, music that stopped for good would
        // pass as having no gap.
        if (runStart >= 0 && end - runStart > longest) (longest, longestAt) = (end - runStart, runStart);
        return ((double)longest / BytesPerSecond, (double)longestAt / BytesPerSecond);
    }

    // The loudest sample between two byte offsets, a quarter second in from each end so that the
    // marks' lag does not matter.
    private static int Peak(byte[] sound, long from, long to)
    {
        // A quarter second is 44100 bytes. Marks at 0 and 352800 (2 s apart) leave 44100 to
        // 308700, or 1.5 s; the assertion below needs half a second, so marks must lie at least 1
        // s apart.
        var margin = BytesPerSecond / 4;
        // Clearing the two low bits rounds down to a 4-byte frame, so no read straddles two
        // samples.
        var start = (from + margin) & ~3L;
        var end = Math.Min(sound.Length, to - margin) & ~3L;
        Assert.True(end - start >= BytesPerSecond / 2, $"too little was recorded between the marks ({from} to {to} of {sound.Length} bytes)");
        var peak = 0;
        for (var i = start; i < end; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(sound, (int)i)));
        return peak;
    }

    // A sound server on a socket of this test alone, with a null sink as its only output.
    private string StartSoundServer(string pulseaudio)
    {
        var socket = Path.Combine(_dir, "native");
        var env = new Dictionary<string, string>
        {
            ["HOME"] = _dir,
            ["PULSE_RUNTIME_PATH"] = Path.Combine(_dir, "run"),
            ["PULSE_STATE_PATH"] = Path.Combine(_dir, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
        };
        // With -n the default setup is not loaded, so the sink and the socket come from the two -L
        // modules. The idle time of -1 keeps the server from quitting while no client is
        // connected, and anonymous access lets in clients that do not share its cookie.
        var server = Start(pulseaudio,
        [
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=true", "--use-pid-file=false", "--log-target=stderr",
            "-L", $"module-null-sink sink_name=rec rate={Rate} channels={Channels}",
            "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
        ], env, stdoutTo: null);
        var clock = Stopwatch.StartNew();
        // The socket's appearance is the sign that clients can connect. An exited server is
        // checked for in each round, so that its error text is reported instead of a timeout.
        while (!File.Exists(socket))
        {
            Assert.False(server.HasExited, "the sound server stopped at once: " + Said(server));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the sound server did not open its socket within 10 s");
            Thread.Sleep(20);
        }
        return socket;
    }

    private Process Start(string file, IEnumerable<string> args, Dictionary<string, string>? env, string? stdoutTo)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) info.Environment[k] = v;
        var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
        // Listed at once, so that Dispose stops the process even if a later step throws.
        _started.Add(p);
        var said = new System.Text.StringBuilder();
        _errors[p] = said;
        // Runs on another thread than Said, hence the lock on the builder; null data only marks
        // the end of the stream.
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (said) said.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        if (stdoutTo is not null)
        {
            var target = File.Create(stdoutTo);
            // Copied as it comes, so the file's length tells how much has been recorded so far.
            _copies[p] = Task.Run(async () =>
            {
                await using (target)
                {
                    var buffer = new byte[4096];
                    int n;
                    while ((n = await p.StandardOutput.BaseStream.ReadAsync(buffer)) > 0)
                    {
                        await target.WriteAsync(buffer.AsMemory(0, n));
                        // Flushed after each block because the marks read the length on disk,
                        // where bytes still held in a buffer would not show.
                        await target.FlushAsync();
                    }
                }
            });
        }
        else
        {
            // The output is read and dropped, since a child whose pipe fills up would block.
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
        }
        return p;
    }

    private string Said(Process p)
    {
        var said = _errors[p];
        lock (said) return said.ToString();
    }

    private static string? OnPath(string name)
    {
        // Folders are tried in PATH order and the first match wins; an unset PATH gives null.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
