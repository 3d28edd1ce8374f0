/*
 * Signs in through the hall's panel and checks the outcome on the screen, in the script state and
 * at the game server. Each test owns its DemoHall, so accounts, connections and logs start afresh.
 * SignInAs fills in the form, and Lua reads or sets script globals that the panels don't show,
 * such as the ticket. Signing out between two attempts lets a test compare the second with the
 * first.
 */
using Zendrel.Engine;

namespace Zendrel.Client.Tests;

/// <summary>The hall's sign-in against the platform's web interface and the game server: tickets, refusals and coins.</summary>
public class HallSignInTests
{
    /// <summary>
    /// Gives the first value the chunk returns, or null when it returns nothing or nil.
    /// </summary>
    static object? Lua(DemoHall hall, string code) => hall.Host.Scripts.Lua.getLuaState()!.DoString(code)?.FirstOrDefault();

    static void SignInAs(DemoHall hall, string account, string password)
    {
        var signIn = hall.Panel("SignIn");
        hall.Type(UiProbe.Child(signIn, "Card/Account"), account);
        hall.Type(UiProbe.Child(signIn, "Card/Password"), password);
        hall.Click(signIn, "Card/Button_Login");
    }

    [Fact]
    public void A_wrong_password_is_shown_plainly_and_nothing_logs_in()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        // This sign-in succeeds with pw1, which is what makes pw2 the wrong password later.
        SignInAs(hall, "小明", "pw1");
        hall.Panel("Hall");
        Util.CallMethod("HallManager", "SignOut");
        // The old connection must be gone first, or the later check for no connections could fail
        // on a leftover of the first sign-in.
        hall.Host.StepUntil(() => hall.Servers.Game.Connections.Count == 0);

        SignInAs(hall, "小明", "pw2");
        var box = LoadingManager.Instance!.SystemBoxUI!;
        hall.Host.StepUntil(() => box.ActiveSelf);
        // A few frames more give an unwanted login time to show up before the checks.
        hall.Host.Step(5);

        Assert.Equal("密码错误", UiProbe.Text(box, "Label_System"));
        Assert.Empty(hall.Servers.Game.Connections);
        Assert.Null(hall.Host.Panels.GetPanel("Hall"));
        Assert.Equal("", UiProbe.Text(hall.Panel("SignIn"), "Card/Label_Status"));
        Assert.DoesNotContain(hall.Host.Scripts.Client.Log.Entries.Select(e => e.Message), l => l.Contains("pw1", StringComparison.Ordinal) || l.Contains("pw2", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_device_signs_in_as_the_same_guest_and_the_hall_shows_the_servers_balance()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
        hall.Panel("Hall");
        var guest = hall.Servers.Game.Connections.Single().User!.UserId;
        Util.CallMethod("HallManager", "SignOut");
        // Changed while signed out: 10,000 coins at the start plus 4,321 give the 14,321 expected
        // in the hall.
        hall.Servers.Game.Coins.Settle(guest, 4_321);
        // The wallet does not answer: the figure shown is the login result's.
        hall.Web.Faults.Fail(Zendrel.Server.Http.DemoWallet.Path, 503);

        hall.Click(hall.Panel("SignIn"), "Card/Button_Guest");
        var main = hall.Panel("Hall");
        // Waits until the wallet's outcome is logged, so the balance is checked after the failed
        // request had its chance to alter it.
        hall.Host.StepUntil(() => hall.Host.Scripts.Client.Log.Entries.Any(e => e.Message.StartsWith("wallet:", StringComparison.Ordinal)));

        // Connections without a user are passed over, as one may be listed beside the signed-in
        // one.
        Assert.Equal(guest, hall.Servers.Game.Connections.Single(c => c.User is not null).User!.UserId);
        Assert.Equal("14,321", UiProbe.Text(main, "TopBar/Coins/Label_Coins"));
        Assert.Equal("游客" + guest, UiProbe.Text(main, "TopBar/Label_Name"));
        var ticket = (string)Lua(hall, "return GlobalUserItem.ticket")!;
        Assert.DoesNotContain(hall.Host.Scripts.Client.Log.Entries.Select(e => e.Message), l => l.Contains(ticket, StringComparison.Ordinal));
    }

    [Fact]
    public void An_expired_ticket_is_fetched_again_and_the_login_goes_through()
    {
        using var hall = new DemoHall();
        hall.StartScripts();
        SignInAs(hall, "alice", "pw-alice");
        hall.Panel("Hall");
        // Lua integers arrive boxed as long, so the value is unboxed as long before it is
        // narrowed; a direct cast to uint would throw.
        var user = (uint)(long)Lua(hall, "return GlobalUserItem.userId")!;
        var expired = ClientHost.DemoTickets.Issue(user, DateTimeOffset.UtcNow - TimeSpan.FromMinutes(1));

        // The callback stores its code in a global, which the next line polls until it is no
        // longer nil.
        Lua(hall, $"GlobalUserItem.ticket = '{expired}'; NetGServer.Login(function(code) relogged = code end)");
        hall.Host.StepUntil(() => Lua(hall, "return relogged") is not null);

        // Code 0 reports success, and the changed ticket below shows that it came from a fetched
        // one, not the expired one.
        Assert.Equal(0L, Lua(hall, "return relogged"));
        Assert.NotEqual(expired, Lua(hall, "return GlobalUserItem.ticket"));
        Assert.Equal(user, hall.Servers.Game.Connections.Single(c => c.User is not null).User!.UserId);
    }
}
