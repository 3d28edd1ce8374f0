using System.Text.Json;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>WeChat's token record for a sign-in code; a field it lacks stays empty.</summary>
[LuaBind]
public sealed class Access_token
{
    public string access_token = "";
    public string expires_in = "";
    public string refresh_token = "";
    public string openid = "";
    public string scope = "";
    public string unionid = "";
}

/// <summary>The open platform's JSON records read by field name: texts as they are, other values as their JSON text.</summary>
static class WeChatRecord
{
    /// <summary>The object's fields, or null when the text is no JSON object.</summary>
    public static Dictionary<string, string>? Fields(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            return document.RootElement.EnumerateObject().ToDictionary(p => p.Name,
                p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText(), StringComparer.Ordinal);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>WeChat's refusal ("errcode" other than 0) as "errcode errmsg", or null for none.</summary>
    public static string? Refusal(Dictionary<string, string> fields) =>
        fields.TryGetValue("errcode", out var code) && code != "0" ? code + " " + fields.GetValueOrDefault("errmsg", "") : null;

    public static Access_token Token(Dictionary<string, string> f) => new()
    {
        access_token = f.GetValueOrDefault("access_token", ""), expires_in = f.GetValueOrDefault("expires_in", ""),
        refresh_token = f.GetValueOrDefault("refresh_token", ""), openid = f.GetValueOrDefault("openid", ""),
        scope = f.GetValueOrDefault("scope", ""), unionid = f.GetValueOrDefault("unionid", ""),
    };

    public static WXuserInfo Profile(Dictionary<string, string> f) => new()
    {
        openid = f.GetValueOrDefault("openid", ""), nickname = f.GetValueOrDefault("nickname", ""), sex = f.GetValueOrDefault("sex", ""),
        province = f.GetValueOrDefault("province", ""), city = f.GetValueOrDefault("city", ""), country = f.GetValueOrDefault("country", ""),
        headimgurl = f.GetValueOrDefault("headimgurl", ""), privilege = f.GetValueOrDefault("privilege", ""), unionid = f.GetValueOrDefault("unionid", ""),
    };
}
