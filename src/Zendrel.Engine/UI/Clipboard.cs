namespace Zendrel.Engine.UI;

/// <summary>
/// The text clipboard text inputs copy to and paste from. It stays inside the process until the window (or a
/// platform service) installs its own reader and writer.
/// </summary>
public static class Clipboard
{
    private static string _local = "";

    public static Func<string>? Reader { get; set; }
    public static Action<string>? Writer { get; set; }

    public static string Text
    {
        get => Reader?.Invoke() ?? _local;
        set
        {
            _local = value ?? "";
            Writer?.Invoke(_local);
        }
    }
}
