using Torvela.Core;
using Torvela.Protocol;
using Torvela.Protocol.Catalogue;

namespace Torvela.Net;

/// <summary>
/// The request envelope: the request dictionary with the two login keys appended, written as
/// JSON, enciphered and Base64-encoded; and the inverse for replies.
/// </summary>
public static class AES256
{
    /// <summary>Appends "UserIDLoginKey" and "LoginKey" to <paramref name="_dic"/> itself and returns its envelope.</summary>
    public static string GetEncryptString(OrderedDictionary<string, string?> _dic)
    {
        var profile = Main.m_UserData;
        _dic.Add(RequestKeys.UserIDLoginKey, profile.m_ID);
        _dic.Add(RequestKeys.LoginKey, Request.Number(profile.iLoginKey));
        return AESEncrypt256(WireJson.Write(_dic), Main.m_PHPServerLayer.tempkey);
    }

    public static string AESEncrypt256(string Input, string key) => WireCipher.Encrypt(Input, key);

    public static string Decrypt256(string Input, string key) => WireCipher.Decrypt(Input, key);
}
