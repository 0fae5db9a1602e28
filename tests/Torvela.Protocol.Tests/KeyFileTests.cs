/*
 * Writes small key files to a temporary folder and checks what KeyFile.Read returns or refuses. An
 * accepted key is the trimmed first line and measures 16, 24 or 32 bytes in UTF-8, not characters.
 * The caller supplies the function that turns a problem into an exception, so these tests choose
 * the exception type themselves.
 */
namespace Torvela.Protocol.Tests;

public sealed class KeyFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so cases do not see each other's key file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("torvela-key-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("0123456789abcdef\n", "0123456789abcdef")]
    [InlineData("0123456789abcdef01234567\r\nsecond line", "0123456789abcdef01234567")]
    [InlineData("  0123456789abcdef0123456789abcdef  \n", "0123456789abcdef0123456789abcdef")]
    [InlineData("\uFEFF0123456789abcdef", "0123456789abcdef")]         // a byte order mark is not part of the key
    [InlineData("가나다라마a\n", "가나다라마a")]                          // 16 bytes of UTF-8 in 6 characters
    public void The_first_line_trimmed_is_the_key(string text, string key)
    {
        var path = Path.Combine(_folder, "key");
        File.WriteAllText(path, text);
        Assert.Equal(key, KeyFile.Read(path, problem => new InvalidOperationException(problem)));
    }

    [Theory]
    [InlineData("", "has no key on its first line")]
    [InlineData("   \n0123456789abcdef\n", "has no key on its first line")]
    [InlineData("0123456789abcde\n", "must be 16, 24 or 32 bytes of UTF-8")]
    [InlineData("0123456789abcdef0\n", "must be 16, 24 or 32 bytes of UTF-8")]
    [InlineData("0123456789abcdef0123456789abcdef0\n", "must be 16, 24 or 32 bytes of UTF-8")]
    [InlineData("가나다라마바\n", "must be 16, 24 or 32 bytes of UTF-8")] // 6 characters, 18 bytes
    [InlineData(null, "cannot read")]                                  // no such file
    [InlineData("/", "cannot read")]                                   // a folder
    public void A_key_the_cipher_would_refuse_is_refused_naming_the_file_not_the_key(string? text, string problem)
    {
        var path = Path.Combine(_folder, "key");
        // A "/" is a marker for making a folder at the path, and null leaves the path absent;
        // other texts become the file's content.
        if (text == "/") Directory.CreateDirectory(path);
        else if (text is not null) File.WriteAllText(path, text);
        var e = Assert.Throws<InvalidOperationException>(() => KeyFile.Read(path, p => new InvalidOperationException(p)));
        Assert.Contains(problem, e.Message);
        Assert.Contains(path, e.Message);
        // The marker is skipped because a slash can occur in the path, which the message must
        // contain.
        if (text is { Length: > 1 }) Assert.DoesNotContain(text.Trim(), e.Message);
    }
}
