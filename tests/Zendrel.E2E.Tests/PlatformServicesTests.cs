using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.UI;
using Zendrel.Player;

namespace Zendrel.E2E.Tests;

/// <summary>
/// WeChat sign-in, a coin purchase and the invite code in the player against its embedded platform, with the dialogs
/// of the desktop's WeChat and WeChat Pay clicked as a player clicks them; then no secret of the deployment is in the
/// log or the data folder.
/// </summary>
[Collection(InProcessPlayerCollection.Name)]
public class PlatformServicesTests
{
    /// <summary>
    /// Looked up anew on each use, so a click goes to the dialog open at that moment and not to one
    /// kept from an earlier step.
    /// </summary>
    static SceneObject Dialog => DesktopDialog.Find().SceneObject;

    /// <summary>Waits for the desktop's dialog of that title, takes its screenshot and presses its main button.</summary>
    static void Confirm(InProcessPlayer player, string title, string screenshot)
    {
        // Waiting for the title, not just for a dialog, keeps the click from confirming the wrong
        // request when sign-in and payment follow each other.
        player.StepUntil(() => DesktopDialog.Find().Title == title, "the dialog " + title);
        player.Step(2);
        player.Screenshot(screenshot);
        player.Click(Dialog, "Dialog/Card/Button_1");
    }

    [Fact]
    public void WeChat_sign_in_then_a_coin_purchase_and_the_invite_code_with_no_secret_left_behind()
    {
        using var data = new TempFolder();
        var folder = data.File("data");
        // A using block inside the method, because the folder has to outlive the player: its files
        // are read after the player is disposed and before the temporary folder goes.
        using (var player = InProcessPlayer.Open(InProcessPlayer.HasDisplay, dataFolder: folder))
        {
            var signIn = player.Panel("SignIn");
            player.Screenshot("player-signin-wechat");
            player.Click(signIn, "Card/Button_WeChat");
            Confirm(player, DesktopWeChat.SignInTitle, "player-wechat-confirm");

            var hall = player.Panel("Hall");
            var nickname = DeploymentSettings.Current.Activity.WeChatUser;
            player.StepUntil(() => UiProbe.Text(hall, "TopBar/Label_Name") == nickname, "the hall signed in with WeChat");
            Assert.Equal(nickname, MyUserInfo.Instance!.sdkInfo_nickname);
            Assert.StartsWith("o", MyUserInfo.Instance.sdkInfo_openid);
            // This balance is the base for the purchase check: Product_2 has to raise it by
            // 30,000, from 10,000 to 40,000.
            player.StepUntil(() => UiProbe.Text(hall, "TopBar/Coins/Label_Coins") == "10,000", "the wallet's coins");

            player.Click(hall, "TopBar/Coins");
            var shop = player.Panel("Shop");
            player.Screenshot("player-shop");
            player.Click(shop, "Card/Product_2/Button_WeChat");
            Confirm(player, DesktopPayApps.WeChatTitle, "player-wechat-pay");
            player.StepUntil(() => UiProbe.Text(hall, "TopBar/Coins/Label_Coins") == "40,000", "the coins credited");
            player.StepUntil(() => UiProbe.Text(shop, "Card/Label_Status").StartsWith("购买成功", StringComparison.Ordinal), "the shop's success line");
            player.Screenshot("player-shop-paid");
            Assert.Contains("用户支付操作完成!", player.LogText);

            player.Click(shop, "Card/Button_Close");
            // The settings button belongs to the hall, so the test goes on only when the panel
            // manager no longer knows the shop.
            player.StepUntil(() => AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel)!.GetPanel("Shop") == null, "the shop closed");
            player.Click(hall, "TopBar/Button_Settings");
            var invite = player.Panel("Invite");
            // The panel can exist before its code has been made, so the wait is for the texture;
            // the two frames after it let the code reach the screen.
            player.StepUntil(() => UiProbe.Child(invite, "Card/QRCode").GetComponent<UITexture>()!.MainTexture != null, "the invite code");
            player.Step(2);
            var shot = player.Screenshot("player-invite");
            // Each channel must be below 60, so a white or coloured square without the code's dark
            // modules counts nothing and fails the threshold of 3000.
            var dark = player.CountPixels(shot, player.Root.DesignPosition(UiProbe.Child(invite, "Card/QRCode").Transform), new Vector2(180, 180), c => c.R < 60 && c.G < 60 && c.B < 60);
            Assert.True(dark > 3000, $"the QR code is drawn ({dark} dark pixels)");
            Assert.True(File.Exists(Path.Combine(folder, QREncodeManager.ShareFileName)));

            NoSecretIn(player.LogText, "the log");
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            NoSecretIn(File.ReadAllText(file), file);
    }

    /// <summary>Every secret of the deployment: the players', the packing and the platform settings'.</summary>
    static IEnumerable<(string Name, string Value)> Secrets()
    {
        // Each settings file is read again from the test's output folder, so the search uses the
        // configured values and not what the running player holds.
        var players = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName));
        var packing = PackingSettings.Load(Path.Combine(AppContext.BaseDirectory, PackingSettings.DefaultFileName));
        var platform = PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, PlatformSettings.DefaultFileName));
        return
        [
            ("signing.urlSignKey", players.Signing.UrlSignKey), ("app.encryptKey", players.App.EncryptKey),
            ("net.gameValidateKey", players.Net.GameValidateKey), ("net.chatValidateKey", players.Net.ChatValidateKey),
            ("net.zValidateKey", players.Net.ZValidateKey), ("analytics.devKey", players.Analytics.DevKey),
            ("zipPassword", packing.ZipPassword), ("signingKey", packing.SigningKey),
            ("weChatAppSecret", platform.WeChatAppSecret), ("weChatPayKey", platform.WeChatPayKey),
        ];
    }

    static void NoSecretIn(string text, string where)
    {
        // The failure message gives the setting's name and the place, not the value, so a failing
        // run does not print the secret itself.
        foreach (var (name, value) in Secrets())
            Assert.False(text.Contains(value, StringComparison.Ordinal), $"{where} holds {name}");
    }
}
