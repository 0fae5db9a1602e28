/*
 * Packs a batch of presence entries into one byte array for the shared stream and unpacks it on
 * the servers that read it. Write and TryRead walk the same layout in step: a 13-byte header
 * (version, origin, count), then for each entry 16 fixed bytes, and unless it is a leave 16 more
 * and three length-prefixed texts. A field added, moved or resized in one has to change in the
 * other. No state is kept between calls; the offset is carried along by hand.
 */
using System.Buffers.Binary;
using System.Text;
using Torvela.Protocol;

namespace Torvela.Server.Presence;

/// <summary>
/// The entries one server sends the others in one message, as bytes: the sending server's origin,
/// then each entry as kept there, with the time it was seen. A leave is an entry on
/// <see cref="GameRules.LeftTownStage"/> that carries the lobby id and the time alone.
/// </summary>
public static class TownBatch
{
    /// <summary>
    /// Goes up with any change of layout, since a reader turns away every other number whole
    /// instead of misreading it.
    /// </summary>
    private const byte Version = 1;

    public static byte[] Write(long origin, IReadOnlyList<PresenceEntry> entries)
    {
        var size = 1 + 8 + 4;
        // An upper bound, as each text's length is counted at its longest, 5 bytes. An entry with
        // three empty texts reserves 13 + 32 + 15 = 60 bytes and fills 48.
        foreach (var e in entries)
            size += 4 + 4 + 8 + (e.Stage == GameRules.LeftTownStage ? 0
                : 4 + 4 + 8 + 3 * 5 + Encoding.UTF8.GetByteCount(e.Costume) + Encoding.UTF8.GetByteCount(e.NickName) + Encoding.UTF8.GetByteCount(e.Chat));
        var bytes = new byte[size];
        var at = 0;
        bytes[at++] = Version;
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(at), origin);
        at += 8;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), entries.Count);
        at += 4;
        foreach (var e in entries)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), e.LobbyId);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 4), e.Stage);
            BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(at + 8), e.Seen.UtcTicks);
            at += 16;
            if (e.Stage == GameRules.LeftTownStage) continue;
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at), e.X);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(at + 4), e.Y);
            BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(at + 8), e.ChatLine);
            at += 16;
            at = Text(bytes, at, e.Costume);
            at = Text(bytes, at, e.NickName);
            at = Text(bytes, at, e.Chat);
        }
        // Cuts off the unused reserve, because TryRead refuses a message with bytes left over. A
        // batch of leaves alone fits exactly and is returned uncopied.
        return at == size ? bytes : bytes[..at];
    }

    /// <summary>
    /// Reads a message into <paramref name="entries"/>; false, with nothing added, for one that is
    /// not whole (cut short, or written by a server of another version).
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out long origin, List<PresenceEntry> entries)
    {
        origin = 0;
        var before = entries.Count;
        if (bytes.Length < 13 || bytes[0] != Version) return false;
        origin = BinaryPrimitives.ReadInt64LittleEndian(bytes[1..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[9..]);
        var at = 13;
        // The count is only believed as far as the bytes go: each entry checks what is left before
        // it reads.
        for (var i = 0; i < count; i++)
        {
            if (bytes.Length - at < 16) return Undo(entries, before);
            var id = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
            var stage = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 4)..]);
            var ticks = BinaryPrimitives.ReadInt64LittleEndian(bytes[(at + 8)..]);
            at += 16;
            // The DateTimeOffset constructor would throw on ticks out of range; here they refuse
            // the message like any other damage.
            if (ticks < DateTimeOffset.MinValue.UtcTicks || ticks > DateTimeOffset.MaxValue.UtcTicks) return Undo(entries, before);
            var seen = new DateTimeOffset(ticks, TimeSpan.Zero);
            if (stage == GameRules.LeftTownStage)
            {
                entries.Add(new PresenceEntry(id, "", 0, 0, "", "", stage, seen));
                continue;
            }
            if (bytes.Length - at < 16) return Undo(entries, before);
            var x = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            var y = BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 4)..]);
            var line = BinaryPrimitives.ReadInt64LittleEndian(bytes[(at + 8)..]);
            at += 16;
            if (!float.IsFinite(x) || !float.IsFinite(y)
                || !TryText(bytes, ref at, out var costume) || !TryText(bytes, ref at, out var nick) || !TryText(bytes, ref at, out var chat))
                return Undo(entries, before);
            entries.Add(new PresenceEntry(id, nick, x, y, costume, chat, stage, seen, line));
        }
        return at == bytes.Length || Undo(entries, before);
    }

    /// <summary>
    /// Takes back only what this call added, so entries the caller already had stay.
    /// </summary>
    private static bool Undo(List<PresenceEntry> entries, int count)
    {
        entries.RemoveRange(count, entries.Count - count);
        return false;
    }

    // A length of up to five 7-bit groups, then the text in UTF-8.
    private static int Text(byte[] bytes, int at, string text)
    {
        var length = (uint)Encoding.UTF8.GetByteCount(text);
        // Lowest 7 bits first, the high bit saying that more follow: 300 becomes AC 02.
        for (; length >= 0x80; length >>= 7) bytes[at++] = (byte)(length | 0x80);
        bytes[at++] = (byte)length;
        return at + Encoding.UTF8.GetBytes(text, bytes.AsSpan(at));
    }

    private static bool TryText(ReadOnlySpan<byte> bytes, ref int at, out string text)
    {
        text = "";
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            // A fifth byte is read at shift 28; a sixth is refused.
            if (at >= bytes.Length || shift > 28) return false;
            var b = bytes[at++];
            length |= (b & 0x7f) << shift;
            if (b < 0x80) break;
        }
        // The fifth byte can reach the sign bit, hence the test for a negative length. Comparing
        // with the bytes left avoids an overflow in at + length.
        if (length < 0 || length > bytes.Length - at) return false;
        text = Encoding.UTF8.GetString(bytes.Slice(at, length));
        at += length;
        return true;
    }
}
