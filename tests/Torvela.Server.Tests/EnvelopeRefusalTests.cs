/*
 * Sends the service envelopes sealed by hand and checks how it refuses or reads them. The Seal
 * helpers encrypt raw bytes or text under the fixture's key, so a case can go wrong after
 * deciphering as well as before it. Each unreadable envelope must get the same 400 reply, make no
 * account and leave a single log line. One good envelope sealed the same way must be read, which
 * shows that the refusals come from the contents and not from the helper.
 */
using System.Security.Cryptography;
using System.Text;
using Torvela.Protocol;

namespace Torvela.Server.Tests;

public class EnvelopeRefusalTests
{
    private static string Seal(byte[] plain)
    {
        // The zero IV and the PKCS7 padding have to match what the service deciphers with. If they
        // part, every sealed case below is refused for the wrong reason, and only
        // The_envelope_written_by_hand_is_read tells.
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(ServerFixture.Key);
        return Convert.ToBase64String(aes.EncryptCbc(plain, new byte[16], PaddingMode.PKCS7));
    }

    private static string Seal(string json) => Seal(Encoding.UTF8.GetBytes(json));

    private const string Login = """{"select":"login","GoogleID":"g-1","UserIDLoginKey":null,"LoginKey":"-1"}""";

    /// <summary>
    /// The padding case keeps the first 16 bytes, which decipher to {"select":"login with no
    /// padding block. The last byte is then 'n', 110, which PKCS7 cannot mean in a 16-byte block.
    /// </summary>
    public static TheoryData<string, string?> Unreadable => new()
    {
        { "no data field", null },
        { "not Base64", "%%%not base64%%%" },
        { "empty", "" },
        { "not whole blocks", Convert.ToBase64String(new byte[20]) },
        { "another key", WireCipher.Encrypt(Login, "fedcba9876543210fedcba9876543210") },
        { "bad padding", Convert.ToBase64String(Convert.FromBase64String(Seal(Login))[..16]) },
        { "not UTF-8", Seal([0x7B, 0xFF, 0xFE, 0x7D]) },
        { "not JSON", Seal("select=login") },
        { "a JSON array", Seal("""["login"]""") },
        { "a nested value", Seal("""{"select":"login","GoogleID":{"a":"b"}}""") },
        { "a number value", Seal("""{"select":"login","GoogleID":7}""") },
        { "a repeated key", Seal("""{"select":"login","select":"getcharinfo","GoogleID":"g"}""") },
        { "text after the object", Seal(Login + "x") },
        { "whitespace-padded garbage", Seal("   ") },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task An_envelope_that_cannot_be_read_gets_the_one_plain_400_and_changes_nothing(string why, string? envelope)
    {
        using var s = new ServerFixture();
        var reply = await s.Service.HandleAsync(envelope);
        Assert.True(reply == GameService.Unreadable, why);
        Assert.Equal((400, "Bad Request"), (reply.Status, reply.Body));
        Assert.Null(s.Store.FindAccount(1));
        Assert.Contains("result=unreadable", Assert.Single(s.Log));
    }

    [Fact]
    public async Task The_envelope_written_by_hand_is_read()
    {
        using var s = new ServerFixture();
        var reply = await s.Service.HandleAsync(Seal(Login));
        Assert.StartsWith("login?1&", WireCipher.Decrypt(reply.Body, ServerFixture.Key));
    }

    [Fact]
    public async Task The_log_has_one_line_per_request_and_never_the_key_login_key_or_envelope()
    {
        using var s = new ServerFixture();
        var envelope = Seal(Login);
        var f = s.LoginFields();
        s.CharInfo(f[1], f[1], f[4]);
        await s.Service.HandleAsync(envelope);

        Assert.Equal(3, s.Log.Count);
        Assert.Matches(@"^login user=\d+ result=1 \d+\.\d ms$", s.Log[0]);
        Assert.Matches(@"^getcharinfo user=\d+ result=1 \d+\.\d ms$", s.Log[1]);
        foreach (var line in s.Log)
        {
            Assert.DoesNotContain(f[4], line);
            Assert.DoesNotContain(ServerFixture.Key, line);
            // The first 12 characters are enough to catch an envelope logged whole or cut short.
            Assert.DoesNotContain(envelope[..12], line);
        }
    }
}
