/*
 * Renders a finished pack report to the console as one table row per content root, followed by a
 * release totals line.
 */
using Spectre.Console;

namespace Zendrel.Pack;

/// <summary>The end-of-build table: per content root its version, files and bytes and what changed.</summary>
public static class Summary
{
    const int ShownPaths = 5;

    public static void Write(IAnsiConsole console, PackReport report)
    {
        var table = new Table().AddColumns("root", "version", "files", "bytes", "changed");
        // Cells are parsed as markup, so a '[' in a name or path must be escaped.
        foreach (var root in report.Roots)
            table.AddRow(
                Markup.Escape(root.Name), root.Version.ToString(), root.Files.ToString(), root.Bytes.ToString("N0"),
                Markup.Escape(Describe(root.Changed)));
        console.Write(table);
        // The interpolated call escapes its own values.
        console.MarkupLineInterpolated(
            $"release {report.Release}: {report.Files} files, {report.Bytes:N0} bytes; {report.Written.Count} output files written, {report.Removed.Count} removed");
    }

    /// <summary>
    /// Seven paths give the first five, then "and 2 more"; exactly five are listed in full.
    /// </summary>
    static string Describe(IReadOnlyList<string> paths) => paths.Count switch
    {
        0 => "-",
        <= ShownPaths => string.Join(", ", paths),
        _ => string.Join(", ", paths.Take(ShownPaths)) + $" and {paths.Count - ShownPaths} more",
    };
}
