using System.Net.NetworkInformation;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>The signed-in player's record: the ids the scripts set at sign-in, the WeChat profile and the device's identities.</summary>
[LuaBind]
public class MyUserInfo : Singleton<MyUserInfo>
{
    public uint dwUserID;
    /// <summary>The id the player is shown and known by in the games.</summary>
    public uint dwGameID;
    /// <summary>The device identifier used where the editor stands in for a device.</summary>
    public string editorUdid = "";
    /// <summary>The player's picture from an outside sign-in service, once it arrived.</summary>
    public Texture2D? sdkInfo_HeadTexture;
    public string sdkInfo_country = "";
    public string sdkInfo_province = "";
    public string sdkInfo_headimgurl = "";
    public string sdkInfo_unionid = "";
    public string sdkInfo_openid = "";
    public string sdkInfo_nickname = "";
    public string sdkInfo_city = "";
    public string sdkInfo_sex = "";
    public string sdkInfo_language = "";
    public string sdkInfo_refresh_token = "";
    public string sdkInfo_openID = "";
    public string sdkInfo_userID = "";
    public string sdkInfo_token = "";

    [LuaHide]
    public MyUserInfo() { }

    /// <summary>Copies the WeChat profile; its privilege list lands in sdkInfo_language.</summary>
    public void SetSDKInfo(WXuserInfo wxInfo)
    {
        ArgumentNullException.ThrowIfNull(wxInfo);
        sdkInfo_country = wxInfo.country;
        sdkInfo_province = wxInfo.province;
        sdkInfo_headimgurl = wxInfo.headimgurl;
        sdkInfo_unionid = wxInfo.unionid;
        sdkInfo_openid = wxInfo.openid;
        sdkInfo_nickname = wxInfo.nickname;
        sdkInfo_city = wxInfo.city;
        sdkInfo_sex = wxInfo.sex;
        sdkInfo_language = wxInfo.privilege;
    }

    /// <summary>Forgets the signed-in player: ids 0, no picture, every profile text empty.</summary>
    public void DataClear()
    {
        dwUserID = 0;
        dwGameID = 0;
        sdkInfo_HeadTexture = null;
        sdkInfo_country = sdkInfo_province = sdkInfo_headimgurl = sdkInfo_unionid = sdkInfo_openid = "";
        sdkInfo_nickname = sdkInfo_city = sdkInfo_sex = sdkInfo_language = sdkInfo_refresh_token = "";
        sdkInfo_openID = sdkInfo_userID = sdkInfo_token = "";
    }

    /// <summary>The device's identifier, stable for this data folder.</summary>
    public string GetSysemUdid() => SystemInfo.DeviceUniqueIdentifier;

    public string GetEditorUdid() => editorUdid;

    /// <summary>The physical address of the first network interface named "en0" or having one; empty when none has.</summary>
    public string GetMacAddress() =>
        FirstMacAddress(NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.Description, n.GetPhysicalAddress().ToString())));

    internal static string FirstMacAddress(IEnumerable<(string Description, string Address)> interfaces)
    {
        foreach (var (description, address) in interfaces)
            if (description == "en0" || address.Length > 0) return address;
        return "";
    }

    public void ApplicationQuit() => Application.Quit();
}
