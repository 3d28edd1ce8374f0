/*
 * Tests saving accounts, reading them back as a packed buffer, and storing their avatar pictures.
 * The constructor starts a script host with a ReadAccounts function, which turns the buffer into
 * text that the tests can compare. Accounts are saved through Lua or directly through Manager, and
 * both routes reach the same instance. Checks then look at the preference keys, the secure store
 * and the files in DataFolder.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Lua;

namespace Zendrel.Client.Tests;

/// <summary>The saved accounts as the sign-in scripts use them, and what they leave in the data folder.</summary>
public sealed class AccountManagerTests : IDisposable
{
    readonly ScriptHost _host = new();

    public AccountManagerTests()
    {
        // An entry is 4 + 2 + 8 + 66 + 66 + 64 + 2 = 212 bytes, which is why the loop divides the
        // length by 212. The reads must keep this order and these widths, or every later field
        // shifts.
        _host.Start(moduleCode: """
            function ReadAccounts()
                local buffer = LuaHelper.GetAccountManager():GetAllAccounts()
                local list = {}
                for i = 1, buffer:getLength() // 212 do
                    list[i] = table.concat({ buffer:ReadUInt32(), buffer:ReadUInt16(), buffer:ReadDouble(), buffer:ReadString(66),
                        buffer:ReadString(66), buffer:ReadString(64), buffer:ReadUInt16() }, '|')
                end
                return buffer:getLength(), table.concat(list, ';')
            end
            """);
        Zendrel.Lua.LuaVm vm = Vm;
        // ReadAccounts looks up the global LuaHelper when it is called, so setting it after the
        // module has loaded is early enough.
        vm.DoString("LuaHelper = Zendrel.LuaHelper");
    }

    public void Dispose() => _host.Dispose();

    LuaVm Vm => _host.Lua.getLuaState()!;

    object?[] Run(string code) => Vm.DoString(code) ?? [];

    static AccountManager Manager => AccountManager.Instance!;

    string DataFolder => Application.PersistentDataPath;

    [Fact]
    public void Records_land_under_the_keys_with_the_password_in_the_secure_store()
    {
        Run("""
            local m = LuaHelper.GetAccountManager()
            m:UpdateAccount(1001, 1, 2500.5, 'alice', 'pa55-Alice!', '爱丽丝', 3, nil)
            m:UpdateAccount(77, 2, 0, 'bob', '', 'Bob', 0, nil)
            """);

        // The index lists the ids in the order they were saved, not sorted.
        Assert.Equal([1001, 77], PlayerPrefsX.GetIntArray(AccountManager.IndexKey));
        // A record is seven fields joined by slashes. The password field holds only a reference
        // made of "secure:" and the store key, which ends in the account id.
        Assert.Equal(["1001/1/2500.5/alice/secure:account.password.1001/爱丽丝/3"], PlayerPrefsX.GetStringArray("KDJIEIEI2323DDIF1001"));
        // An empty password gets no reference, so its field stays empty and two slashes meet.
        Assert.Equal(["77/2/0/bob//Bob/0"], PlayerPrefsX.GetStringArray("KDJIEIEI2323DDIF77"));
        Assert.True(File.Exists(Path.Combine(DataFolder, SecureStore.KeyFileName)));
        Assert.True(File.Exists(Path.Combine(DataFolder, PrefsStore.FileName)));
        Assert.Equal(2L, Run("return LuaHelper.GetAccountManager():getAccountCount()")[0]);
    }

    [Fact]
    public void Three_accounts_read_back_as_212_byte_entries_in_index_order_and_no_password_is_in_the_clear()
    {
        const string secret = "Zq7-secret-pw";
        // Id 5 is saved twice. The second save replaces the record but keeps its place in the
        // index, so three entries remain and 3 * 212 = 636 bytes come back.
        Run($"""
            local m = AccountManager.Instance
            m:UpdateAccount(5, 1, 10, 'first', '{secret}', '一号', 1, nil)
            m:UpdateAccount(6, 1, -3.25, 'second', '{secret}2', '二号', 199, nil)
            m:UpdateAccount(7, 4, 1e12, 'third', '{secret}3', '三号', 0, nil)
            m:UpdateAccount(5, 1, 99, 'first', '{secret}', '一号改', 2, nil)
            """);
        _host.Step(3);

        var read = Run("return ReadAccounts()");

        Assert.Equal(636L, read[0]);
        Assert.Equal($"5|1|99.0|first|{secret}|一号改|2;6|1|-3.25|second|{secret}2|二号|199;7|4|1000000000000.0|third|{secret}3|三号|0", read[1]);
        Assert.Equal([5, 6, 7], PlayerPrefsX.GetIntArray(AccountManager.IndexKey));
        Assert.Contains("exitsID=True", _host.Lines(LogKind.Info));
        Assert.Contains("length=636", _host.Lines(LogKind.Info));
        // Writes pending preferences out first, so that the scan below covers them too.
        Prefs.Save();
        foreach (var file in Directory.EnumerateFiles(DataFolder, "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            // Searches for the password as UTF-8 and as UTF-16 bytes. The other two passwords
            // start with the same text, so this one search finds any of the three.
            foreach (var encoding in new Encoding[] { Encoding.UTF8, Encoding.Unicode })
                Assert.False(Contains(bytes, encoding.GetBytes(secret)), file + " holds a password in the clear");
        }
        Assert.DoesNotContain(_host.Log.Entries, e => e.Message.Contains(secret));
    }

    [Theory]
    [InlineData("account", "a/b", "x", "n")]
    [InlineData("password", "a", "x/y", "n")]
    [InlineData("nickName", "a", "x", "n/m")]
    public void A_field_holding_a_slash_is_refused_before_anything_is_saved(string field, string account, string password, string nick)
    {
        // The slash separates the fields of a record, so one inside a field would break its
        // parsing. The refusal must come before the index, the record or the secure store is
        // touched, as the checks below confirm.
        var e = Assert.Throws<LuaScriptException>(() => Run($"AccountManager.Instance:UpdateAccount(9, 1, 0, '{account}', '{password}', '{nick}', 0, nil)"));

        Assert.Contains("its " + field + " holds \"/\"", e.Message);
        Assert.False(Prefs.HasKey(AccountManager.IndexKey));
        Assert.False(Prefs.HasKey("KDJIEIEI2323DDIF9"));
        Assert.False(File.Exists(Path.Combine(DataFolder, SecureStore.StoreFileName)));
    }

    public static TheoryData<string> Damages => ["altered", "moved", "store gone", "record named elsewhere", "fields broken"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_record_or_unreadable_password_is_skipped_and_logged_and_the_others_load(string damage)
    {
        Manager.UpdateAccount(1, 1, 1, "one", "pw-one", "One", 1, null);
        Manager.UpdateAccount(2, 1, 2, "two", "pw-two", "Two", 2, null);
        Manager.UpdateAccount(3, 1, 3, "three", "pw-three", "Three", 3, null);
        var store = Path.Combine(DataFolder, SecureStore.StoreFileName);
        // The store is a JSON object that maps key names to Base64 text, which lets each case
        // damage a single entry.
        var entries = JsonNode.Parse(File.ReadAllText(store))!.AsObject();
        switch (damage)
        {
            case "altered":
                var sealedValue = Convert.FromBase64String((string)entries["account.password.2"]!);
                // Flips one bit of the last byte. The value is still valid Base64 of the same
                // length, so only a check of its content can reject it.
                sealedValue[^1] ^= 1;
                entries["account.password.2"] = Convert.ToBase64String(sealedValue);
                File.WriteAllText(store, entries.ToJsonString());
                break;
            case "moved":
                // Entry 2 takes the old value of 3 before 3 takes that of 1, so both hold intact
                // values written for another key. Neither may load, which shows that a value is
                // tied to its key name.
                entries["account.password.2"] = (string)entries["account.password.3"]!;
                entries["account.password.3"] = (string)entries["account.password.1"]!;
                File.WriteAllText(store, entries.ToJsonString());
                break;
            case "store gone":
                File.Delete(store);
                break;
            case "record named elsewhere":
                // The record of account 2 points at the password of account 1. That entry is
                // readable, but it belongs to another id and must be refused.
                PlayerPrefsX.SetStringArray("KDJIEIEI2323DDIF2", ["2/1/2/two/secure:account.password.1/Two/2"]);
                break;
            case "fields broken":
                // Leaves six fields where a record needs seven.
                PlayerPrefsX.SetStringArray("KDJIEIEI2323DDIF2", ["2/1/two/pw/Two/2"]);
                break;
        }

        var read = Run("return ReadAccounts()");

        // Moving spoils accounts 2 and 3, and losing the store spoils all three since each has a
        // password there. The other cases touch only account 2.
        var survivors = damage switch { "moved" => "1", "store gone" => "", _ => "1;3" };
        // Keeps the id before the first bar of each entry. Dropping empty entries makes a read
        // with no accounts compare equal to the empty string.
        Assert.Equal(survivors, string.Join(';', ((string)read[1]!).Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split('|')[0])));
        Assert.Contains(_host.Log.Entries, e => e.Kind == LogKind.Error && e.Message.Contains("saved account 2"));
    }

    [Fact]
    public void A_record_with_a_plain_text_password_is_still_read()
    {
        // Writes the index and record directly, bypassing UpdateAccount, to get a password field
        // without the "secure:" prefix. Such a field is returned as it stands.
        PlayerPrefsX.SetIntArray(AccountManager.IndexKey, [42]);
        PlayerPrefsX.SetStringArray("KDJIEIEI2323DDIF42", ["42/1/7.5/old/plainpw/Old/4"]);

        Assert.Equal("42|1|7.5|old|plainpw|Old|4", Run("return ReadAccounts()")[1]);
    }

    [Fact]
    public void Avatar_files_are_saved_under_headTexsCache_and_read_back_through_the_callback()
    {
        var picture = new Texture2D(new Image(4, 4));
        picture.Image.Fill(new Color(10, 200, 30, 255));
        Manager.SaveTexture(1001, picture);
        // The second argument decides the callback's shape: with a table it receives the table and
        // the texture, with nil only the texture. Id 555 has no saved file, so its callback is not
        // called and got.missing stays nil.
        Run("""
            got = {}
            local m = AccountManager.Instance
            m:GetUserHeadTexture(1001, { tag = 'row' }, function(t, tex) got.table = t.tag got.width = tex.Width end)
            m:GetUserHeadTexture(1001, nil, function(tex) got.plain = tex.Height end)
            m:GetUserHeadTexture(555, nil, function(tex) got.missing = true end)
            """);
        _host.StepUntil(() => Run("return got.width ~= nil and got.plain ~= nil")[0] is true, "the avatar files read");

        var path = DataFolder + "/headTexsCache/head1001.png";
        Assert.Equal(new Color(10, 200, 30, 255), Image.Load(path).GetPixel(1, 1));
        Assert.Equal(new object?[] { "row", 4L, 4L, null }, Run("return got.table, got.width, got.plain, got.missing"));
    }

    [Fact]
    public void A_service_sign_in_saves_the_services_picture_once_it_arrives()
    {
        Manager.UpdateAccount(8, AccountManager.ServiceLoginType, 0, "wx", "", "微信", 0, null);
        // With no picture available, 45 frames pass and nothing is written. The save is still
        // waiting, so assigning the texture later produces the file within two frames.
        _host.Step(45);
        var path = Manager.HeadPath(8);
        Assert.False(File.Exists(path));

        MyUserInfo.Instance!.sdkInfo_HeadTexture = new Texture2D(new Image(2, 2));
        _host.Step(2);

        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Accounts_survive_a_restart_of_the_player()
    {
        Manager.UpdateAccount(12, 1, 5, "keep", "pw-keep", "Keep", 7, null);
        var folder = DataFolder;
        var copy = Directory.CreateTempSubdirectory("zendrel-accounts-").FullName;
        try
        {
            // Copies the files while the first run is still alive and without calling Prefs.Save,
            // so UpdateAccount itself must already have put everything on disk. Subfolders are not
            // copied.
            foreach (var file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            using var run = ClientRun.Begin();
            // The second host works on the copy, so the account can only come from the files.
            using var host = new EngineHost(new EngineHostOptions { PersistentDataPath = copy });
            new SceneObject(ManagerName.Game);
            var buffer = AccountManager.Instance!.GetAllAccounts();
            Assert.Equal(212, buffer.getLength());
            Assert.Equal(12u, buffer.ReadUInt32());
            // Skips the 2-byte and 8-byte fields and the 66-byte account name, which leaves the
            // buffer at the password.
            buffer.ReadBytes(10 + 66);
            Assert.Equal("pw-keep", buffer.ReadString(66));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }


    static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
