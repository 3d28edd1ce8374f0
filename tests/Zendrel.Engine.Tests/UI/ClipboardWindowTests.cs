/*
 * Checks that Clipboard.Text and Raylib's clipboard hold the same text in both directions,
 * non-ASCII characters included; the shared window has to be fetched before either is touched.
 */
using Zendrel.Engine.UI;
using Rl = Raylib_cs;

namespace Zendrel.Engine.Tests;

/// <summary>With a window open, the clipboard is the window system's.</summary>
public class ClipboardWindowTests
{
    [SkippableFact]
    public void Text_copied_reaches_the_window_system_and_text_it_holds_is_pasted()
    {
        SharedWindow.Get("clipboard window test");

        Clipboard.Text = "房间号 [123456]";
        Assert.Equal("房间号 [123456]", Rl.Raylib.GetClipboardText_());

        Rl.Raylib.SetClipboardText("from the window system");
        Assert.Equal("from the window system", Clipboard.Text);
    }
}
