namespace Zendrel.Player;

/// <summary>A start-up problem reported to the user as one line, with the exit code to end with.</summary>
public sealed class StartFailure(string message, int exitCode = StartFailure.BadInput) : Exception(message)
{
    public const int BadInput = 2;
    public const int NoDisplay = 3;

    public int ExitCode { get; } = exitCode;
}
