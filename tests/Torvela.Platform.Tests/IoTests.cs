/*
 * Checks the PNG encoder by decoding its output independently, and the disk file store and folder
 * resources against real files. The PNG test walks the chunks, inflates the image data with
 * ZLibStream and compares it row by row with the source picture. The file tests work under a
 * temporary folder of their own, which Dispose removes afterwards. Failures are provoked on
 * purpose there, by a stream that runs out of room or a target that cannot be replaced, and the
 * folder is then listed to see what was left behind.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Torvela.Platform.Io;
using Torvela.Platform.Seams;

namespace Torvela.Platform.Tests;

public sealed class PngCodecTests
{
    private sealed record Chunk(string Type, byte[] Data);

    /// <summary>
    /// Splits a PNG into its chunks, starting after the 8-byte signature. A chunk is a 4-byte
    /// big-endian length, a 4-byte type, the data and a 4-byte CRC, so the step is 12 + length: a
    /// header with 13 data bytes takes 25, and the next chunk starts at 33.
    /// </summary>
    private static List<Chunk> ReadChunks(byte[] png)
    {
        var chunks = new List<Chunk>();
        var at = 8;
        while (at < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The CRC covers the type and the data but not the length field, so both are sliced
            // together.
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            var type = Encoding.ASCII.GetString(typeAndData[..4]);
            Assert.True(Crc32.HashToUInt32(typeAndData) == crc, $"bad CRC on {type}");
            chunks.Add(new Chunk(type, typeAndData[4..].ToArray()));
            at += 12 + length;
        }
        Assert.Equal(png.Length, at);
        return chunks;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(2, 5)]
    [InlineData(97, 13)]
    public void TheOutputDecodesBackToTheSamePixels(int width, int height)
    {
        var picture = new Picture(width, height);
        // The seed comes from the size, so a failing case repeats with the same pixels.
        var random = new Random(width * 31 + height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                picture.SetPixel(x, y, (byte)random.Next(256), (byte)x, (byte)y, (byte)random.Next(256));

        var png = PngCodec.Encode(picture);

        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal("IHDR", chunks[0].Type);
        Assert.Equal("IEND", chunks[^1].Type);
        Assert.Empty(chunks[^1].Data);

        var ihdr = chunks[0].Data;
        Assert.Equal(13, ihdr.Length);
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        Assert.Equal([8, 6, 0, 0, 0], ihdr[8..]);   // 8-bit RGBA, deflate, no filter method, no interlace

        // The image data is one zlib stream that may be spread over several IDAT chunks, so their
        // contents are joined before inflating.
        var compressed = chunks.Where(c => c.Type == "IDAT").SelectMany(c => c.Data).ToArray();
        using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();

        // Four bytes per pixel, with one filter byte in front of each row: a 3 x 2 picture
        // inflates to 2 * (1 + 12) = 26 bytes.
        var stride = width * 4;
        Assert.Equal(height * (1 + stride), rows.Length);
        for (var y = 0; y < height; y++)
        {
            // Filter type 0 stores the row unchanged, which is why the bytes can be compared
            // directly with the picture's pixels below.
            Assert.Equal(0, rows[y * (1 + stride)]);   // filter type of the row
            Assert.Equal(picture.Pixels.AsSpan(y * stride, stride).ToArray(), rows.AsSpan(y * (1 + stride) + 1, stride).ToArray());
        }
    }
}

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// The new Guid gives every test case its own folder, so cases cannot see each other's files.
    /// Nothing is created on disk until a test writes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvela-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void DiskFilesAreWrittenIntoNewFoldersAsUtf8WithoutAByteOrderMark()
    {
        var store = new DiskFileStore(Path.Combine(_dir, "data"), Path.Combine(_dir, "cache"));
        var path = Path.Combine(store.PersistentDataPath, "a", "b", "save.json");

        store.WriteAllText(path, "옷장 {}");

        Assert.True(store.Exists(path));
        // Compares raw bytes, because reading the file as text could swallow a byte order mark and
        // hide it.
        Assert.Equal(new UTF8Encoding(false).GetBytes("옷장 {}"), File.ReadAllBytes(path));
        Assert.Equal("옷장 {}", store.ReadAllText(path));

        // Overwrites a longer file; reading back exactly two bytes shows that no tail of the old
        // text remains.
        store.WriteAllBytes(path, [1, 2]);
        Assert.Equal([1, 2], store.ReadAllBytes(path));
        Assert.Throws<FileNotFoundException>(() => store.ReadAllText(Path.Combine(store.PersistentDataPath, "none.json")));
    }

    /// <summary>Takes the first bytes of a write, then fails as a full disk would.</summary>
    private sealed class FullDisk(Stream inner, int room) : Stream
    {
        /// <summary>
        /// Passes on only what still fits, then throws. The flush pushes the partial bytes to the
        /// inner stream first, so a half-written file really exists when the failure comes. room
        /// shrinks across calls, so the limit holds for the stream as a whole and not for a single
        /// write.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            var fits = Math.Min(count, room);
            inner.Write(buffer, offset, fits);
            inner.Flush();
            room -= fits;
            if (fits < count) throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ADiskWriteThatFailsHalfWayLeavesTheOldFileWholeAndNothingBesideIt()
    {
        var store = new DiskFileStore(Path.Combine(_dir, "data"), Path.Combine(_dir, "cache"));
        var path = Path.Combine(store.PersistentDataPath, "outfit.txt");
        store.WriteAllText(path, "worn outfit");
        // An owner-only mode is set by hand so that the last assertion can tell a mode carried
        // over from the old file from a default one.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        // Both writes exceed the 4 bytes of room: the text has 14 bytes and the array 6. Each
        // therefore breaks off after part of its content is written.
        store.WriteThrough = s => new FullDisk(s, room: 4);
        Assert.Throws<IOException>(() => store.WriteAllText(path, "another outfit"));
        Assert.Throws<IOException>(() => store.WriteAllBytes(path, [1, 2, 3, 4, 5, 6]));

        Assert.Equal("worn outfit", File.ReadAllText(path));
        // The listing must hold the target alone, so a leftover partial or temporary file would
        // fail here.
        Assert.Equal([path], Directory.GetFileSystemEntries(store.PersistentDataPath));

        // With the wrapper gone the same store must write normally again, so the earlier failures
        // may leave no state that blocks it.
        store.WriteThrough = null;
        store.WriteAllText(path, "another outfit");
        Assert.Equal("another outfit", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(store.PersistentDataPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path)); // kept from the old file
    }

    [Fact]
    public void ADiskWriteThatCannotReplaceItsTargetLeavesNoTemporaryFile()
    {
        var store = new DiskFileStore(Path.Combine(_dir, "data"), Path.Combine(_dir, "cache"));
        var path = Path.Combine(store.PersistentDataPath, "taken");
        // The target path is a folder with something in it, so a file cannot take its place. The
        // write fails at the target itself, not while the bytes are being written.
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        // ThrowsAny accepts whatever exception type the file system reports; what matters is the
        // state left on disk.
        Assert.ThrowsAny<Exception>(() => store.WriteAllText(path, "text"));

        Assert.Equal([path], Directory.GetFileSystemEntries(store.PersistentDataPath));
        Assert.True(Directory.Exists(Path.Combine(path, "inside")));
    }

    /// <summary>
    /// Builds a small package with ITM3 both with and without the ending, and B written before A so
    /// that a sorted listing differs from creation order. secret.txt lies beside the package
    /// folder, not in it. rootSuffix lets the root end in a slash.
    /// </summary>
    private FolderResources Package(string rootSuffix = "")
    {
        Directory.CreateDirectory(Path.Combine(_dir, "pkg", "GameTable"));
        File.WriteAllText(Path.Combine(_dir, "pkg", "GameTable", "ITM3.txt"), "items");
        File.WriteAllText(Path.Combine(_dir, "pkg", "GameTable", "ITM3"), "exact");
        File.WriteAllText(Path.Combine(_dir, "pkg", "GameTable", "B.txt"), "b");
        File.WriteAllText(Path.Combine(_dir, "pkg", "GameTable", "A.txt"), "a");
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "outside");
        return new FolderResources(Path.Combine(_dir, "pkg") + rootSuffix);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void FolderResourcesFindNamesWithOrWithoutTheTextEnding(string rootSuffix)
    {
        var res = Package(rootSuffix);

        // An exact file name wins over the one with .txt added; A exists only as A.txt, so it is
        // found through the ending. A missing name gives null, not an exception.
        Assert.Equal("exact", res.LoadText("GameTable/ITM3"));
        Assert.Equal("items", res.LoadText("GameTable/ITM3.txt"));
        Assert.Equal("a", res.LoadText("GameTable/A"));
        Assert.Null(res.LoadText("GameTable/Missing"));
        Assert.Equal(Encoding.UTF8.GetBytes("b"), res.LoadBytes("GameTable/B"));
        // List returns names relative to the package, with forward slashes and in sorted order;
        // the ITM3 without an ending is filtered out. An unknown folder gives an empty list.
        Assert.Equal(["GameTable/A.txt", "GameTable/B.txt", "GameTable/ITM3.txt"], res.List("GameTable", ".txt"));
        Assert.Empty(res.List("Nowhere", ".txt"));
    }

    /// <summary>
    /// Three ways out of the root: climbing directly, where adding .txt would reach the existing
    /// secret.txt, climbing from inside a subfolder, and an absolute path. Each must throw, not
    /// return null as a missing name does.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("GameTable/../../secret.txt")]
    [InlineData("/etc/passwd")]
    public void FolderResourcesNeverReadOutsideThePackage(string name)
    {
        var res = Package();
        Assert.Throws<ArgumentException>(() => res.LoadText(name));
    }
}
