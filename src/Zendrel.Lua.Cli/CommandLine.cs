namespace Zendrel.Lua.Cli;

/// <summary>The stand-alone interpreter's command line: options, then the script and its arguments.</summary>
internal sealed record CommandLine(IReadOnlyList<CommandLine.Step> Steps, int ScriptIndex, bool ShowVersion)
{
    public enum StepKind { Execute, Require }

    /// <summary>A "-e" chunk or a "-l" module, run in order before the script.</summary>
    public readonly record struct Step(StepKind Kind, string Text);

    public const string Usage = """
        usage: zendrel-lua [options] [script [args]]
        Available options are:
          -e stat   execute string 'stat'
          -l mod    require library 'mod' into global 'mod'
          -l g=mod  require library 'mod' into global 'g'
          -v        show version information
          --        stop handling options
          -         execute stdin and stop handling options
        """;

    /// <summary>Index of the script in the arguments, or the argument count when there is none.</summary>
    public bool HasScript(int argumentCount) => ScriptIndex < argumentCount;

    /// <summary>Reads the options; null (and the reason) when they are not understood.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var steps = new List<Step>();
        bool version = false;
        int i = 0;
        for (; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--")
            {
                i++;
                break;
            }
            if (a == "-" || !a.StartsWith('-')) break;
            switch (a)
            {
                case "-v":
                    version = true;
                    break;
                case "-e" or "-l":
                    if (i + 1 >= args.Count)
                    {
                        error = $"'{a}' needs argument";
                        return null;
                    }
                    steps.Add(new Step(a == "-e" ? StepKind.Execute : StepKind.Require, args[++i]));
                    break;
                case var _ when a.Length > 2 && (a.StartsWith("-e") || a.StartsWith("-l")):
                    steps.Add(new Step(a[1] == 'e' ? StepKind.Execute : StepKind.Require, a[2..]));
                    break;
                default:
                    error = $"unrecognized option '{a}'";
                    return null;
            }
        }
        return new CommandLine(steps, i, version);
    }
}
