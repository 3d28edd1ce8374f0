/*
 * Checks the MyUserInfo record from Lua and from C#: copying a WeChat profile into it, clearing
 * it, and the device, editor and network identities it reports. The device id is kept in a file in
 * the data folder, so these tests read or damage that file directly. The choice of network address
 * is tested on made-up interface lists, because the real one depends on the machine.
 */
using Zendrel.Engine;
using Zendrel.Engine.Rendering;

namespace Zendrel.Client.Tests;

/// <summary>The signed-in player's record and the device's identities.</summary>
public sealed class MyUserInfoTests : IDisposable
{
    readonly ScriptHost _host = new();

    public MyUserInfoTests() => _host.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A script that returns nothing may give null, which becomes an empty array here.
    /// </summary>
    object?[] Run(string code) => _host.Lua.getLuaState()!.DoString(code) ?? [];

    /// <summary>
    /// Used for the expected field count. The Lua loop below lists the same names, so the two must
    /// change together.
    /// </summary>
    static readonly string[] ProfileFields =
        ["country", "province", "headimgurl", "unionid", "openid", "nickname", "city", "sex", "language"];

    [Fact]
    public void The_WeChat_profile_is_copied_field_by_field_and_DataClear_forgets_everything()
    {
        // The profile has no language to copy: privilege ends up in sdkInfo_language, which is why
        // the expected text ends in chinese. sdkInfo_openid and sdkInfo_openID are separate fields
        // and are both filled.
        var results = Run("""
            local info = Zendrel.LuaHelper.GetUserInfoManager()
            local wx = WXuserInfo.New()
            wx.openid, wx.nickname, wx.sex, wx.province, wx.city = 'o-1', '小明', '1', '广东', '广州'
            wx.country, wx.headimgurl, wx.privilege, wx.unionid = 'CN', 'http://h/1.png', 'chinese', 'u-1'
            info:SetSDKInfo(wx)
            info.dwUserID, info.dwGameID, info.sdkInfo_token, info.sdkInfo_refresh_token = 100234, 88888, 't', 'r'
            info.sdkInfo_openID, info.sdkInfo_userID = 'O', 'U'
            local copied = {}
            for _, f in ipairs({ 'country', 'province', 'headimgurl', 'unionid', 'openid', 'nickname', 'city', 'sex', 'language' }) do
                copied[#copied + 1] = info['sdkInfo_' .. f]
            end
            return table.concat(copied, ',')
            """);
        var info = MyUserInfo.Instance!;
        // Set so that DataClear has a texture to drop.
        info.sdkInfo_HeadTexture = new Texture2D(new Image(2, 2));

        Assert.Equal("CN,广东,http://h/1.png,u-1,o-1,小明,广州,1,chinese", results[0]);
        Assert.Equal((100234u, 88888u), (info.dwUserID, info.dwGameID));

        Run("MyUserInfo.Instance:DataClear()");

        Assert.Equal((0u, 0u), (info.dwUserID, info.dwGameID));
        Assert.Null(info.sdkInfo_HeadTexture);
        // Finds the text fields by reflection: the nine of the profile plus token, refresh_token,
        // openID and userID make 13. A new sdkInfo_ text field fails the count until this test
        // fills it too.
        var texts = typeof(MyUserInfo).GetFields().Where(f => f.Name.StartsWith("sdkInfo_") && f.FieldType == typeof(string)).ToList();
        Assert.Equal(ProfileFields.Length + 4, texts.Count);
        Assert.All(texts, f => Assert.Equal("", f.GetValue(info)));
    }

    [Fact]
    public void The_device_id_is_stable_for_the_data_folder_and_new_for_another()
    {
        var first = (string)Run("return MyUserInfo.Instance:GetSysemUdid()")[0]!;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, MyUserInfo.Instance!.GetSysemUdid());
        // The file holds exactly the id, without a line break.
        Assert.Equal(first, File.ReadAllText(Path.Combine(Application.PersistentDataPath, SystemInfo.DeviceIdFileName)));

        // A second host brings its own data folder, so no stored id is found there and a new one
        // is made.
        using var other = new TestHost();
        var second = SystemInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", second);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void A_damaged_device_id_file_is_replaced_by_a_new_id()
    {
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, SystemInfo.DeviceIdFileName), "not an id");

        var id = MyUserInfo.Instance!.GetSysemUdid();

        Assert.Matches("^[0-9a-f]{32}$", id);
        // Asking again gives the same id, so the replacement was kept and not made anew for each
        // call.
        Assert.Equal(id, MyUserInfo.Instance.GetSysemUdid());
    }

    [Fact]
    public void The_editor_id_is_the_field()
    {
        Run("MyUserInfo.Instance.editorUdid = 'editor-1'");

        Assert.Equal("editor-1", Run("return MyUserInfo.Instance:GetEditorUdid()")[0]);
    }

    /// <summary>
    /// The first interface that is named en0 or has an address decides. lo with no address is
    /// passed over, but en0 ends the search even when empty, so the eth0 after it is not used. With
    /// eth0 first, its A1 wins over en0's B2.
    /// </summary>
    public static TheoryData<(string, string)[], string> Interfaces => new()
    {
        { [("lo", ""), ("eth0", "0242AC110002")], "0242AC110002" },
        { [("en0", ""), ("eth0", "0242AC110002")], "" },
        { [("lo", ""), ("wlan0", "")], "" },
        { [], "" },
        { [("eth0", "A1"), ("en0", "B2")], "A1" },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void The_mac_address_is_that_of_the_first_interface_named_en0_or_having_one((string, string)[] interfaces, string expected) =>
        Assert.Equal(expected, MyUserInfo.FirstMacAddress(interfaces));

    /// <summary>
    /// The pattern takes pairs of capital hexadecimal digits without separators, or nothing for a
    /// machine where no address is found.
    /// </summary>
    [Fact]
    public void The_machines_mac_address_is_a_hexadecimal_text_or_empty() =>
        Assert.Matches("^([0-9A-F]{2})*$", (string)Run("return MyUserInfo.Instance:GetMacAddress()")[0]!);
}
