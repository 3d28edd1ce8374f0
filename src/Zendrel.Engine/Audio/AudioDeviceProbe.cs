namespace Zendrel.Engine.Audio;

/// <summary>
/// Whether this machine has somewhere to play sound, asked before the sound system is opened: opening it with
/// nothing to open makes the system libraries print pages of errors to the terminal.
/// </summary>
public static class AudioDeviceProbe
{
    /// <summary>
    /// On Linux: a sound server's socket (PulseAudio, PipeWire) or an ALSA playback device. Other systems always
    /// have a default output, so there it is true and opening the device is the test.
    /// </summary>
    public static bool HasDevice() => !OperatingSystem.IsLinux() || HasSoundServer() || HasAlsaPlayback("/dev/snd");

    static bool HasSoundServer()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
               && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>ALSA names playback devices pcmC{card}D{device}p.</summary>
    public static bool HasAlsaPlayback(string folder)
    {
        try { return Directory.Exists(folder) && Directory.EnumerateFiles(folder, "pcmC*D*p").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
