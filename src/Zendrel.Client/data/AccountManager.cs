using System.Collections;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.Web;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// The accounts signed in on this machine: a record per account in the stored preferences (the password field a
/// reference into the secure store, so no password is kept in the clear), the index of their game ids, each
/// account's avatar file below "headTexsCache", and all records as one buffer for the sign-in screen. Main thread only.
/// </summary>
[LuaBind]
public class AccountManager : Singleton<AccountManager>
{
    public const string IndexKey = "KDJIEIEIOJOWOFOJDIF";
    public const string RecordKeyPrefix = "KDJIEIEI2323DDIF";
    /// <summary>Bytes of one entry of <see cref="GetAllAccounts"/>.</summary>
    public const int EntrySize = 212;
    /// <summary>Sign-in through an outside service that supplies the player's picture.</summary>
    public const ushort ServiceLoginType = 4;
    /// <summary>Starts the password field's protected form: the name of the secure-store entry holding it.</summary>
    internal const string SecureReference = "secure:";

    string cachePath = "";

    [LuaHide]
    public AccountManager() { }

    /// <summary>The avatar files' folder, ending in "/".</summary>
    public string CachePath => cachePath;

    protected override void Awake()
    {
        cachePath = Application.PersistentDataPath + "/headTexsCache/";
        Directory.CreateDirectory(cachePath);
    }

    public static string RecordKey(uint gameID) => RecordKeyPrefix + gameID;

    /// <summary>The name the account's password has in the secure store.</summary>
    internal static string PasswordName(uint gameID) => "account.password." + gameID;

    public string HeadPath(uint gameID) => cachePath + "head" + gameID + ".png";

    static SecureStore Secrets => EngineHost.Current?.SecureStore ?? throw new InvalidOperationException("no engine host is running");

    /// <summary>Saves the account's record (replacing an earlier one) and adds it to the index; refused with an
    /// <see cref="ArgumentException"/> before anything is saved when a text field holds "/".</summary>
    public void UpdateAccount(uint gameID, ushort loginType, double score, string account, string password, string nickName, ushort faceID, Texture2D? head)
    {
        var plain = new AccountRecord(gameID, loginType, score, account, password, nickName, faceID);
        plain.Format();
        var stored = plain;
        if (password.Length > 0)
        {
            Secrets.Set(PasswordName(gameID), password);
            stored = plain with { Password = SecureReference + PasswordName(gameID) };
        }
        PlayerPrefsX.SetStringArray(RecordKey(gameID), [stored.Format()]);
        if (loginType == ServiceLoginType) StartCoroutine(SaveServiceHead(gameID));
        var index = ReadIndex();
        if (index != null)
        {
            var known = index.Contains(gameID);
            Log.Info("exitsID=" + known);
            if (!known) WriteIndex([.. index, gameID]);
        }
        else
        {
            WriteIndex([gameID]);
        }
        Prefs.Save();
    }

    /// <summary>Every saved account with a readable record, in index order, as 212-byte entries ready to be read.</summary>
    public ByteBuffer GetAllAccounts()
    {
        var buffer = new ByteBuffer();
        foreach (var id in ReadIndex() ?? [])
        {
            Log.Info("gameID=" + id);
            if (ReadRecord(id) is not { } record) continue;
            Log.Info("gameid=" + record.GameId + " loginType=" + record.LoginType + " score=" + record.Score + " szAccount=" + record.Account
                + " szNickName=" + record.NickName + " szFaceID=" + record.FaceId);
            buffer.WriteUInt32(record.GameId);
            buffer.WriteUInt16(record.LoginType);
            buffer.WriteDouble(record.Score);
            buffer.WriteString(record.Account, 33);
            buffer.WriteString(record.Password, 33);
            buffer.WriteString(record.NickName, 32);
            buffer.WriteUInt16(record.FaceId);
        }
        Log.Info("length=" + buffer.getLength());
        return new ByteBuffer(buffer.ToBytes());
    }

    public int getAccountCount()
    {
        var index = ReadIndex() ?? [];
        foreach (var id in index) Log.Info("gameID=" + id);
        return index.Length;
    }

    /// <summary>Calls back with the account's avatar file when it exists and reads as a picture.</summary>
    public void GetUserHeadTexture(uint gameID, LuaTable? lt, LuaFunction? callback)
    {
        var path = HeadPath(gameID);
        if (!File.Exists(path))
        {
            callback?.Dispose();
            return;
        }
        StartCoroutine(ReadHead(path, lt, callback));
    }

    /// <summary>Writes the picture as the account's avatar file; a failure is logged.</summary>
    public void SaveTexture(uint gameID, Texture2D tex)
    {
        try
        {
            AtomicFile.WriteAllBytes(HeadPath(gameID), tex.Image.EncodePng());
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    /// <summary>Removes the account from the index, its record, password and avatar file.</summary>
    public void RemoveAccount(uint gameID)
    {
        if (ReadIndex() is { } index) WriteIndex(index.Where(id => id != gameID).ToArray());
        Prefs.DeleteKey(RecordKey(gameID));
        Secrets.Delete(PasswordName(gameID));
        File.Delete(HeadPath(gameID));
        Prefs.Save();
    }

    IEnumerator ReadHead(string path, LuaTable? lt, LuaFunction? callback)
    {
        var request = WebRequest.Get("file://" + path);
        yield return request;
        if (request.Error != null || callback == null)
        {
            if (request.Error != null) Log.Warning("avatar file " + path + " Error " + request.Error);
            callback?.Dispose();
            yield break;
        }
        if (HeadManager.DecodePicture(request, path) is { } picture) HeadManager.CallBack(lt, callback, picture);
        else callback.Dispose();
    }

    IEnumerator SaveServiceHead(uint gameID)
    {
        yield return new WaitForSeconds(1);
        var user = MyUserInfo.Instance;
        while (user?.sdkInfo_HeadTexture == null)
        {
            yield return null;
            user = MyUserInfo.Instance;
        }
        SaveTexture(gameID, user.sdkInfo_HeadTexture);
    }

    /// <summary>The record of the id with its password, or null (logged) when it is missing, damaged or its
    /// password cannot be read back.</summary>
    AccountRecord? ReadRecord(uint gameID)
    {
        var key = RecordKey(gameID);
        if (!Prefs.HasKey(key)) return null;
        if (PlayerPrefsX.GetStringArray(key) is not [var text] || AccountRecord.Parse(text) is not { } record || record.GameId != gameID)
        {
            Log.Error("saved account " + gameID + " has a damaged record and is skipped");
            return null;
        }
        if (!record.Password.StartsWith(SecureReference, StringComparison.Ordinal)) return record;
        if (record.Password != SecureReference + PasswordName(gameID))
        {
            Log.Error("saved account " + gameID + " names another account's password and is skipped");
            return null;
        }
        if (Secrets.Get(PasswordName(gameID)) is not { } password)
        {
            Log.Error("saved account " + gameID + " has no readable password in the secure store and is skipped");
            return null;
        }
        return record with { Password = password };
    }

    /// <summary>The saved game ids, or null when there is no index; a damaged index is logged and read as none.</summary>
    static uint[]? ReadIndex()
    {
        if (!Prefs.HasKey(IndexKey)) return null;
        try
        {
            return PlayerPrefsX.GetIntArray(IndexKey).Select(id => unchecked((uint)id)).ToArray();
        }
        catch (FormatException e)
        {
            Log.Error("the saved accounts' index is damaged (" + e.Message + "); no account is offered");
            return [];
        }
    }

    static void WriteIndex(uint[] ids) => PlayerPrefsX.SetIntArray(IndexKey, ids.Select(id => unchecked((int)id)).ToArray());
}
