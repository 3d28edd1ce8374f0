/*
 * Posts sign-in forms to a running web server and checks the JSON answers, the tickets in them and
 * the record file the accounts are kept in. The small helpers send one kind of sign-in each;
 * Accepted and Refused then read the answer, and Accepted also proves the ticket. WeChat cases
 * first fetch a token through the demo open platform, as a sign-in needs both a token and an open
 * id.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Zendrel.Server.Http;

namespace Zendrel.Server.Tests;

/// <summary>Sign-in at the platform: accounts with their password, guests by their device's secret, WeChat users by
/// the open id WeChat confirms; each answer's ticket is good for its user at the link servers.</summary>
public class DemoAccountTests : WebServerTest
{
    /// <summary>
    /// Built from the same platform settings and clock as the server, so tickets the server issued
    /// can be checked here without asking it.
    /// </summary>
    SignInTickets Tickets => new(RunningWebServer.Platform, Web.Clock);
    string RecordPath => Path.Combine(Web.DataFolder, SignInAccounts.FileName);

    /// <summary>
    /// Sends the fields as a multipart form. The HTTP status is not looked at, because refusals are
    /// read from the code in the JSON body.
    /// </summary>
    async Task<JsonElement> SignInAsync(params (string Name, string Value)[] fields)
    {
        using var form = new MultipartFormDataContent();
        foreach (var (name, value) in fields) form.Add(new StringContent(value), name);
        using var response = await Http.PostAsync(DemoAccount.Path, form);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    Task<JsonElement> AccountAsync(string account, string password) =>
        SignInAsync(("action", "AccountSignIn"), ("account", account), ("password", password));

    Task<JsonElement> GuestAsync(string secret) => SignInAsync(("action", "GuestSignIn"), ("secret", secret));

    /// <summary>The user id of a successful answer, after checking its ticket is good for exactly that user.</summary>
    uint Accepted(JsonElement answer)
    {
        // Checks the code first, since a refused answer may have no data to read.
        Assert.Equal(DemoAccount.CodeOk, answer.GetProperty("code").GetInt32());
        var data = answer.GetProperty("data");
        var userId = data.GetProperty("userid").GetUInt32();
        var ticket = data.GetProperty("ticket").GetString();
        // The neighbouring id must give OtherUser, which shows that the ticket is bound to one
        // user and not merely well formed.
        Assert.Equal((TicketCheck.Valid, TicketCheck.OtherUser), (Tickets.Check(ticket, userId), Tickets.Check(ticket, userId + 1)));
        // Twelve hours, in seconds: 43200.
        Assert.Equal(12 * 3600, data.GetProperty("expiresIn").GetInt32());
        return userId;
    }

    static (int Code, string Message) Refused(JsonElement answer) => (answer.GetProperty("code").GetInt32(), answer.GetProperty("msg").GetString()!);

    [Fact]
    public async Task An_accounts_first_sign_in_registers_it_and_later_ones_need_its_password()
    {
        var first = Accepted(await AccountAsync("星河玩家", "s3cret-密码"));
        // Read before the second account is made, so the first entry examined below is certainly
        // this account.
        var record = await File.ReadAllBytesAsync(RecordPath);
        var again = await AccountAsync("星河玩家", "s3cret-密码");
        // The same password under another name has to give another user.
        var other = Accepted(await AccountAsync("another", "s3cret-密码"));

        Assert.Equal(first, Accepted(again));
        Assert.Equal("星河玩家", again.GetProperty("data").GetProperty("nickname").GetString());
        Assert.NotEqual(first, other);
        var stored = JsonDocument.Parse(record).RootElement.GetProperty("accounts")[0];
        Assert.True(stored.GetProperty("iterations").GetInt32() >= 100_000);
        // The salt is stored as hex, two digits for each byte.
        Assert.Equal(SignInAccounts.SaltBytes * 2, stored.GetProperty("salt").GetString()!.Length);
        // Only the ASCII part of the password is searched for, as JSON may write the Chinese
        // characters as escapes.
        Assert.DoesNotContain("s3cret", System.Text.Encoding.UTF8.GetString(record));
        Assert.DoesNotContain(Web.Log, l => l.Contains("s3cret", StringComparison.Ordinal));
        // Unix file modes cannot be read on Windows; elsewhere only the owner may read or write
        // the record.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(RecordPath));
    }

    [Fact]
    public async Task A_wrong_password_is_refused_and_the_record_is_left_as_it_was()
    {
        Accepted(await AccountAsync("alice", "right"));
        var before = await File.ReadAllBytesAsync(RecordPath);
        // The write time also catches a rewrite with identical bytes, which comparing the content
        // would miss.
        var written = File.GetLastWriteTimeUtc(RecordPath);

        var wrong = await AccountAsync("alice", "wrong");
        // An empty password and a blank name each have their own message, distinct from the one
        // for a wrong password.
        var empty = await AccountAsync("alice", "");
        var noName = await AccountAsync("  ", "right");

        Assert.Equal((DemoAccount.CodeRefused, SignInAccounts.WrongPassword), Refused(wrong));
        Assert.Equal((DemoAccount.CodeRefused, SignInAccounts.BadPassword), Refused(empty));
        Assert.Equal((DemoAccount.CodeRefused, SignInAccounts.BadName), Refused(noName));
        Assert.False(wrong.TryGetProperty("data", out _));
        Assert.Equal(before, await File.ReadAllBytesAsync(RecordPath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(RecordPath));
        // The pattern also matches names with something before or after the file name, so a
        // temporary copy left beside the record would fail this.
        Assert.Single(Directory.GetFiles(Web.DataFolder, "*" + SignInAccounts.FileName + "*"));
    }

    [Fact]
    public async Task The_users_are_kept_across_a_restart_of_the_platform()
    {
        var alice = Accepted(await AccountAsync("alice", "right"));
        var secret = RandomNumberGenerator.GetHexString(64, lowercase: true);
        var guest = Accepted(await GuestAsync(secret));

        // A second instance on the same folder knows only what was written to disk, which is what
        // a restarted platform would know.
        var kept = new SignInAccounts(Web.DataFolder);

        Assert.Equal(alice, kept.SignInAccount("alice", "right").UserId);
        Assert.Equal(SignInAccounts.WrongPassword, kept.SignInAccount("alice", "wrong").Refusal);
        Assert.Equal(guest, kept.SignInGuest(secret).UserId);
        // A well-formed secret not seen before makes a new guest instead of being refused.
        Assert.NotEqual(guest, kept.SignInGuest(RandomNumberGenerator.GetHexString(64, lowercase: true)).UserId);
    }

    [Fact]
    public async Task A_guests_ticket_is_given_only_for_the_device_secret_that_made_the_guest()
    {
        // 64 lowercase hex digits is the form a guest secret must have.
        var secret = RandomNumberGenerator.GetHexString(64, lowercase: true);
        var guest = Accepted(await GuestAsync(secret));
        var again = await GuestAsync(secret);
        var otherDevice = Accepted(await GuestAsync(RandomNumberGenerator.GetHexString(64, lowercase: true)));

        Assert.Equal(guest, Accepted(again));
        Assert.Equal("游客" + guest, again.GetProperty("data").GetProperty("nickname").GetString());
        Assert.NotEqual(guest, otherDevice);
        // Each entry breaks the form in one way: empty, 63 digits, upper case, the guest's user id
        // in place of the secret, and 65 digits.
        foreach (var wrong in new[] { "", secret[..63], secret.ToUpperInvariant(), guest.ToString(), secret + "0" })
            Assert.Equal((DemoAccount.CodeRefused, SignInAccounts.BadSecret), Refused(await GuestAsync(wrong)));
        // The record has to recognise the device again without holding the secret as plain text.
        Assert.DoesNotContain(secret, await File.ReadAllTextAsync(RecordPath));
    }

    /// <summary>
    /// Goes through both steps of a WeChat authorisation: the user's approval gives a code, and the
    /// code is exchanged for an access token and the user's open id.
    /// </summary>
    async Task<(string Token, string OpenId)> WeChatTokenAsync(string user)
    {
        using var authorize = await Http.PostAsync(DemoOpenPlatform.AuthorizePath, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["appid"] = RunningWebServer.Settings.WebInterface.WeChatAppId, ["user"] = user,
        }));
        var code = JsonDocument.Parse(await authorize.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetString()!;
        using var exchange = await Http.GetAsync("/WS/NewMoblieInterface.ashx?action=WeChatAccessToken&code=" + code);
        var token = JsonDocument.Parse(await exchange.Content.ReadAsStringAsync()).RootElement;
        return (token.GetProperty("access_token").GetString()!, token.GetProperty("openid").GetString()!);
    }

    [Fact]
    public async Task A_WeChat_sign_in_is_for_the_open_id_WeChat_confirms_for_the_token()
    {
        var (token, openId) = await WeChatTokenAsync("微信玩家");
        var (otherToken, otherOpenId) = await WeChatTokenAsync("someone else");

        var answer = await SignInAsync(("action", "WeChatSignIn"), ("access_token", token), ("openid", openId));
        var user = Accepted(answer);
        // Both values are genuine but belong to different users, so the pair must be refused;
        // trusting the open id sent in the form would sign in as someone else.
        var named = Refused(await SignInAsync(("action", "WeChatSignIn"), ("access_token", token), ("openid", otherOpenId)));
        // Here the open id is real and the token made up, which gets the same refusal, so the
        // answer does not tell which part was wrong.
        var forged = Refused(await SignInAsync(("action", "WeChatSignIn"), ("access_token", "0123456789abcdef"), ("openid", openId)));
        var other = Accepted(await SignInAsync(("action", "WeChatSignIn"), ("access_token", otherToken), ("openid", otherOpenId)));
        // A new authorisation for the same user. Signing in with its token below must give the
        // same user id, since the user is known by the open id and not by the token.
        var (laterToken, _) = await WeChatTokenAsync("微信玩家");

        Assert.Equal("微信玩家", answer.GetProperty("data").GetProperty("nickname").GetString());
        Assert.Equal((DemoAccount.CodeWeChatRefused, DemoAccount.WeChatRefusedMessage), named);
        Assert.Equal((DemoAccount.CodeWeChatRefused, DemoAccount.WeChatRefusedMessage), forged);
        Assert.NotEqual(user, other);
        Assert.Equal(user, Accepted(await SignInAsync(("action", "WeChatSignIn"), ("access_token", laterToken), ("openid", openId))));
        Assert.DoesNotContain(Web.Log, l => l.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_unknown_action_is_a_bad_request()
    {
        using var form = new MultipartFormDataContent { { new StringContent("Register"), "action" } };
        using var response = await Http.PostAsync(DemoAccount.Path, form);

        Assert.Equal(400, (int)response.StatusCode);
        // The request is turned down before any account is recorded, so the file does not come
        // into being.
        Assert.False(File.Exists(RecordPath));
    }
}
