/*
 * Packs the repository's real content with the settings in its deploy folder, so a content mistake
 * that the small made-up sources cannot show fails here.
 */
namespace Zendrel.Pack.Tests;

public sealed class DemoContentTests
{
    [Fact]
    public void RepositoryContentBuildsWithTheDemoDeployment()
    {
        var repository = new DirectoryInfo(Repository.Root);
        var output = Directory.CreateTempSubdirectory("zendrel-pack-demo-").FullName;
        try
        {
            var settings = DeploymentSettings.Load(Path.Combine(repository.FullName, "deploy", DeploymentSettings.DefaultFileName));
            var packing = PackingSettings.Load(Path.Combine(repository.FullName, "deploy", PackingSettings.DefaultFileName));
            // The build gets a subfolder that does not exist yet, inside the temporary one.
            // Scripts are encrypted, which is why the hall's entry script is looked for as
            // Main.luac.
            var report = ContentPacker.Build(new PackOptions(Path.Combine(repository.FullName, "content"), Path.Combine(output, "out"), settings, packing) { EncryptScripts = true });
            Assert.Equal("hall", report.Roots[0].Name);
            Assert.True(File.Exists(Path.Combine(output, "out", "lua", "Main.luac")));
            Assert.True(File.Exists(Path.Combine(output, "out", "Zips", "hall.zip")));
        }
        finally
        {
            Directory.Delete(output, recursive: true);
        }
    }
}
