using Torvela.App;

namespace Torvela.Tests.App;

public class PlayerFoldersTests
{
    // Saved pictures go where the desktop keeps pictures, never beside the game's database.
    [Theory]
    [InlineData("/home/mina/Bilder\n", null, "/home/mina/Bilder/Torvela")]      // the desktop's own name for it
    [InlineData("/home/mina\n", null, "/home/mina/Pictures/Torvela")]           // xdg-user-dir's answer when none is set
    [InlineData(null, null, "/home/mina/Pictures/Torvela")]                     // no xdg-user-dir
    [InlineData("Pictures", null, "/home/mina/Pictures/Torvela")]               // not a folder path
    [InlineData("/home/mina/Bilder", "p1", "/home/mina/Bilder/Torvela/p1")]     // a profile keeps its own
    public void Pictures_go_to_a_Torvela_folder_of_the_desktops_pictures_folder(string? named, string? profile, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/mina", ["XDG_DATA_HOME"] = "/home/mina/.local/share" };
        var folders = PlayerFolders.For(profile, v => env.GetValueOrDefault(v), _ => named);
        Assert.Equal(expected, folders.Pictures);
        Assert.DoesNotContain(folders.Data, folders.Pictures!, StringComparison.Ordinal);
    }
}
