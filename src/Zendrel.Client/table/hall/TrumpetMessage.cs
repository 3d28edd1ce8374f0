namespace Zendrel;

/// <summary>One announcement of the banner; a <paramref name="self"/> message is shown once, then dropped.</summary>
public sealed record TrumpetMessage(bool sex, bool self, string nickname, string msg)
{
    /// <summary>The banner's text, made once: rotation shows the same messages again and again.</summary>
    public string Shown { get; } = nickname + ":" + msg;
}
