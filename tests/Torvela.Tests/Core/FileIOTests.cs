/*
 * Checks that short texts written through Main.m_FileIO come back as expected from the test game's
 * file store. Writing replaces the file and adds a line break, while reading returns only the
 * first line, or null when there is none. The game is started first, because the path is built
 * from its data folder.
 */
using Torvela.Core;
using Torvela.Tests.Support;

namespace Torvela.Tests.Core;

public class FileIOTests
{
    /// <summary>
    /// Each row lists the texts written one after another to the same file, then the line expected
    /// back.
    /// </summary>
    public static TheoryData<string[], string?> Cases => new()
    {
        { ["1`0"], "1`0" },                       // read back without the added line break
        { ["first\nsecond"], "first" },           // only the first line
        { ["first\r\nsecond"], "first" },
        { ["first\rsecond"], "first" },
        { ["old", "new"], "new" },                // writing again replaces
        { ["맑은 날"], "맑은 날" },
        { [""], "" },                             // an empty line is a line
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Written_text_reads_back_as_its_first_line(string[] writes, string? expected)
    {
        var game = TestGame.Boot(g => g.SignIn.Manual = true);
        foreach (var w in writes) Main.m_FileIO.writeStringToFile(w, "CurCostumeState");
        Assert.Equal(expected, Main.m_FileIO.readStringFromFile("CurCostumeState"));
        // written as UTF-8 without a byte-order mark, in the player's data folder
        var bytes = game.Files.Files[Main.m_FileIO.pathForDocumentsFile("CurCostumeState")];
        // The length is checked first, because an empty text leaves a file too short to hold a
        // mark.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB);
        Assert.StartsWith(game.Files.PersistentDataPath, Main.m_FileIO.pathForDocumentsFile("x"));
    }

    [Fact]
    public void Missing_and_empty_files_read_as_nothing_and_an_unreadable_one_raises()
    {
        var game = TestGame.Boot(g => g.SignIn.Manual = true);
        Assert.Null(Main.m_FileIO.readStringFromFile("OptionState"));
        // Written past m_FileIO, which would add a line break; a file holding one empty line reads
        // as "", not as null.
        game.Files.WriteAllText(Main.m_FileIO.pathForDocumentsFile("OptionState"), "");
        Assert.Null(Main.m_FileIO.readStringFromFile("OptionState"));
        // A read failure must reach the caller as an exception, so that it is not taken for a file
        // that does not exist yet.
        game.Files.Broken.Add(Main.m_FileIO.pathForDocumentsFile("OptionState"));
        Assert.Throws<IOException>(() => Main.m_FileIO.readStringFromFile("OptionState"));
    }
}
