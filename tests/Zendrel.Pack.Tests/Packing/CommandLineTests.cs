/*
 * Runs the packer as a separate process, so that argument parsing, exit codes and printed messages
 * are tested along with the build itself.
 */
namespace Zendrel.Pack.Tests;

public sealed class CommandLineTests : IDisposable
{
    readonly PackSource _source = new();

    public void Dispose() => _source.Dispose();

    [Fact]
    public void BuildExitsZeroWithASummaryAndNonZeroNamingTheFault()
    {
        // The demo deployment's settings, copied next to the packer.
        var settings = Path.Combine(AppContext.BaseDirectory, DeploymentSettings.DefaultFileName);
        var packer = Path.Combine(AppContext.BaseDirectory, "Zendrel.Pack.dll");

        var good = Tools.Run("dotnet", _source.Folder, packer, "build", _source.Source, _source.Output, "--settings", settings, "--encrypt-scripts")!.Value;
        Assert.True(good.ExitCode == 0, good.Output);
        Assert.Contains("Game_2", good.Output);
        Assert.True(File.Exists(_source.OutputPath("lua/Main.luac")));

        _source.Write("hall/lua/Bad.lua", "if then\n");
        // This run omits --encrypt-scripts, so a successful build would publish Main.lua instead
        // of Main.luac. Main.luac still being there afterwards shows that the failed build left
        // the earlier output alone.
        var bad = Tools.Run("dotnet", _source.Folder, packer, "build", _source.Source, _source.Output, "--settings", settings)!.Value;
        Assert.Equal(1, bad.ExitCode);
        Assert.Contains(Path.Combine(_source.Source, "hall/lua/Bad.lua") + ": line 1", bad.Output);
        Assert.True(File.Exists(_source.OutputPath("lua/Main.luac")));
    }
}
