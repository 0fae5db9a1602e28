/*
 * Checks how a picture is handed to the desktop's opener and how the --outfit-from option is
 * validated. The opener is a shell script written into a temporary folder, and DesktopShare finds
 * it through a made-up PATH, so no real program is opened. The script writes down its argument,
 * which the test then reads back.
 */
using Torvela.App;
using Torvela.Platform.Logging;

namespace Torvela.Desktop.Tests.Capture;

public sealed class DesktopShareTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("torvela-share-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Answers only for PATH and gives null for other variables, so the machine's own environment
    /// plays no part.
    /// </summary>
    private DesktopShare ShareWith(string path) => new(new Logger(), n => n == "PATH" ? path : null);

    [Fact]
    public void The_opener_on_path_gets_the_file_and_without_one_nothing_runs()
    {
        if (OperatingSystem.IsWindows()) return; // the opener is a shell script
        var bin = Directory.CreateDirectory(Path.Combine(_root, "bin")).FullName;
        var record = Path.Combine(_root, "opened.txt");
        var opener = Path.Combine(bin, DesktopShare.OpenerName);
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s' \"$1\" > '{record}'\n");
        // Has a file of the right name without execute permission, which the search must pass
        // over.
        var notExecutable = Directory.CreateDirectory(Path.Combine(_root, "plain")).FullName;
        File.WriteAllText(Path.Combine(notExecutable, DesktopShare.OpenerName), "");

        Assert.False(ShareWith(notExecutable + Path.PathSeparator + Path.Combine(_root, "none")).Open("/tmp/x.png"));

        // Made executable only now, after the check that nothing could be opened.
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var share = ShareWith(notExecutable + Path.PathSeparator + bin);
        Assert.Equal(opener, share.Opener());
        // The space in the name shows that the path arrives as one argument.
        Assert.True(share.Open("/tmp/shared img.png"));
        // The opener runs as a process of its own and may finish after Open has returned, so its
        // record is awaited for up to 10 seconds.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(record) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.Equal("/tmp/shared img.png", File.ReadAllText(record));
        Assert.False(share.Share("/tmp/shared img.png", "s", "t")); // no sheet: the game shows its own window
    }

    [Fact]
    public void Outfit_from_names_an_existing_picture()
    {
        var picture = Path.Combine(_root, "friend.png");
        File.WriteAllBytes(picture, [1]);
        Assert.Equal(picture, CommandLine.Parse(["--outfit-from", picture]).OutfitFrom);
        var e = Assert.Throws<SettingsException>(() => CommandLine.Parse(["--outfit-from", Path.Combine(_root, "gone.png")]));
        Assert.Contains("option --outfit-from: no file", e.Message);
        // Here the option comes last, with no value after it.
        Assert.Throws<SettingsException>(() => CommandLine.Parse(["--outfit-from"]));
    }
}
