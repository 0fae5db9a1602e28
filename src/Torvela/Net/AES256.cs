using Torvela.Protocol;

namespace Torvela.Net;

/// <summary>
/// The request envelope: the request dictionary written as JSON, enciphered and Base64-encoded;
/// and the inverse for replies.
/// </summary>
public static class AES256
{
    public static string GetEncryptString(OrderedDictionary<string, string?> _dic, string key) => AESEncrypt256(WireJson.Write(_dic), key);

    public static string AESEncrypt256(string Input, string key) => WireCipher.Encrypt(Input, key);

    public static string Decrypt256(string Input, string key) => WireCipher.Decrypt(Input, key);
}
