using System.Security.Cryptography;
using Torvela.Core;
using Torvela.Net;
using Torvela.Tests.Support;

namespace Torvela.Tests.Net;

public class EnvelopeTests
{
    // Cipher texts made with the openssl command-line tool (aes-256-cbc, this key, a zero IV), not with this code.
    public static TheoryData<string, string> Vectors => new()
    {
        { "", "iqNiQf3o3wVNwyXGxpW4ng==" },
        { "abcdefghijklmnop", "LKoD/7w/RZ+EJ0VagzQLfyF3QQrDAuyiXS7+fmFzOhU=" },  // 16 bytes: a whole block of padding
        { "getcharinfo?1&7`0,328,151&9`1,2&", "FduFjTS47oZZvfngo7/068cSAVawlKnM9ymvJxOQBZsOUzCrm0zDG4j+Z6LOPmND" },
        { "미나 😀", "Sl1+rPS27AkSBvOSnG10CQ==" },                                // UTF-8 without a byte-order mark
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Enciphering_matches_an_independent_implementation_and_deciphers_back(string plain, string cipher)
    {
        Assert.Equal(cipher, AES256.AESEncrypt256(plain, Wire.Key));
        Assert.Equal(plain, AES256.Decrypt256(cipher, Wire.Key));
    }

    [Fact]
    public void Sixteen_bytes_encipher_to_44_characters()
        => Assert.Equal(44, AES256.AESEncrypt256("0123456789ABCDEF", Wire.Key).Length);

    [Fact]
    public void The_login_request_before_any_login_ends_with_a_null_user_and_key_minus_one()
    {
        // Written out by hand: upper-case escapes for the Korean letters, the slash as itself.
        const string json = """{"select":"login","GoogleID":"g-1","GoogleUserNickName":"NoNamea1b2","UserNickName":"\uBBF8\uB098/Mina","UserIDLoginKey":null,"LoginKey":"-1"}""";
        const string openssl = "Q9O+tETWD54F3VFqzyGCCLSepH2Wuo+yGfeSgkq2Yr6YAasLNtodnscTMl46q7kIDqzcbxNjarfJuXqqVaZmeF6wpwzYX6YczQO+czlk4LIX6bdje7fe7RsNGRD7wHO1kTqVqImgxZdf3HZ809YYcsg6xLgt5hJot0fm7ct3/i1awWJ0MMY5MOMXs+NAvlLT";
        TestGame.Boot(g => { g.SignIn.Manual = true; g.Config = g.Config with { tempkey = Wire.Key }; });
        var dic = new OrderedDictionary<string, string?>
        {
            ["select"] = "login", ["GoogleID"] = "g-1", ["GoogleUserNickName"] = "NoNamea1b2", ["UserNickName"] = "미나/Mina",
        };

        var envelope = Main.m_PHPServerLayer.Envelope(dic);

        Assert.Equal(openssl, envelope);
        Assert.Equal(json, AES256.Decrypt256(envelope, Wire.Key));
        Assert.Equal(6, dic.Count); // the caller's dictionary itself is extended
        Assert.Equal(envelope, AES256.AESEncrypt256(json, Wire.Key)); // the same text every time: fixed IV
        Assert.Equal(envelope, AES256.GetEncryptString(dic, Wire.Key)); // the cipher adds nothing of its own
        Assert.Equal(6, dic.Count);
        Assert.Throws<ArgumentException>(() => Main.m_PHPServerLayer.Envelope(dic)); // the keys are already there
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("")]                              // the empty body of a failed connection
    [InlineData("AAAAAAAAAAAAAAAAAAAA")]          // 15 bytes: not whole blocks
    [InlineData("LKoD/7w/RZ+EJ0VagzQLfw==")]      // a block whose padding does not check out
    public void Deciphering_what_is_not_an_envelope_raises(string input)
        => Assert.Throws<CryptographicException>(() => AES256.Decrypt256(input, Wire.Key));

    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdef0123456789abcdef0")]  // 33 bytes
    public void A_key_of_a_length_aes_refuses_fails_both_ways(string key)
    {
        Assert.Throws<CryptographicException>(() => AES256.AESEncrypt256("x", key));
        Assert.Throws<CryptographicException>(() => AES256.Decrypt256("iqNiQf3o3wVNwyXGxpW4ng==", key));
    }
}
