/*
 * Runs argument lists through the real command line with a callback that keeps the parsed options
 * and starts no player. Each case then compares the browser and recording paths that came out with
 * the expected pair.
 */
namespace Zendrel.Player.Tests;

/// <summary>The command line's choice of the microphone's stand-in and of the web views' browser.</summary>
public sealed class VoiceAndWebOptionsTests
{
    static PlayerOptions Parse(params string[] args)
    {
        PlayerOptions? given = null;
        // The callback runs during Invoke, so given is filled only once this line has passed.
        Assert.Equal(0, PlayerCommandLine.Create(options => { given = options; return 0; }).Parse(args).Invoke());
        return given!;
    }

    /// <summary>
    /// Absolute paths come out unchanged, relative ones resolved against the current directory, and
    /// the word none becomes the NoChromium constant.
    /// </summary>
    public static TheoryData<string[], string?, string?> Cases => new()
    {
        { [], null, null },
        { ["--chromium", "none"], PlayerOptions.NoChromium, null },
        { ["--chromium", "/opt/chromium/chrome", "--microphone-wav", "/tmp/say.wav"], "/opt/chromium/chrome", "/tmp/say.wav" },
        { ["--chromium", "bin/chrome", "--microphone-wav", "say.wav"], Path.GetFullPath("bin/chrome"), Path.GetFullPath("say.wav") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_options_name_the_browser_and_the_recording_as_full_paths(string[] args, string? chromium, string? microphone)
    {
        var options = Parse(args);

        Assert.Equal((chromium, microphone), (options.Chromium, options.MicrophoneWav));
    }
}
