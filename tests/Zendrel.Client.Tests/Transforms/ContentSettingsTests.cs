/*
 * Checks the format rules for the content and signing keys, first on the demo deployment file and
 * then on single values. Validate adds its findings to a list instead of throwing, so an empty
 * list means that a key is accepted.
 */
namespace Zendrel.Client.Tests;

public class ContentSettingsTests
{
    static string DemoSettingsPath()
    {
        // Climbs from the test binaries towards the root and takes the nearest match, so it does
        // not depend on the depth of the build folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "deploy", DeploymentSettings.DefaultFileName);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("the demo deployment settings file was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_demo_deployment_has_keys_of_the_required_form()
    {
        var settings = DeploymentSettings.Load(DemoSettingsPath());

        // Compares lengths only; the theories below cover the characters.
        Assert.Equal(ContentSettings.WavCodeLength, settings.Content.WavCode.Length);
        Assert.Equal(SigningSettings.UrlSignKeyLength, settings.Signing.UrlSignKey.Length);
    }

    /// <summary>
    /// The second and third rows are one symbol short and one too long. The next four have the
    /// right length and fail only by their last character.
    /// </summary>
    [Theory]
    [InlineData("/({$,':%.?-=?/)+}$]", true)]
    [InlineData("/({$,':%.?-=?/)+}$", false)]
    [InlineData("/({$,':%.?-=?/)+}$]]", false)]
    [InlineData("/({$,':%.?-=?/)+}$a", false)]
    [InlineData("/({$,':%.?-=?/)+}$7", false)]
    [InlineData("/({$,':%.?-=?/)+}$ ", false)]
    [InlineData("/({$,':%.?-=?/)+}$é", false)]
    [InlineData("", false)]
    public void Content_key_must_be_19_ascii_symbols(string wavCode, bool valid)
    {
        var problems = new List<string>();

        new ContentSettings { WavCode = wavCode }.Validate("content", problems);

        Assert.Equal(valid, problems.Count == 0);
        // Passes on an empty list, so it constrains only the rejected rows: each problem must
        // start with the section and property name.
        Assert.All(problems, p => Assert.StartsWith("content.wavCode", p));
    }

    [Theory]
    [InlineData("st4km7570xdve0eq3wmzoc8oj", true)]
    [InlineData("st4km7570xdve0eq3wmzoc8o", false)]
    [InlineData("St4km7570xdve0eq3wmzoc8oj", false)]
    [InlineData("st4km7570xdve0eq3wmzoc8o-", false)]
    [InlineData("", false)]
    public void Signing_key_must_be_25_lower_case_letters_and_digits(string key, bool valid)
    {
        var problems = new List<string>();

        new SigningSettings { UrlSignKey = key }.Validate("signing", problems);

        Assert.Equal(valid, problems.Count == 0);
        Assert.All(problems, p => Assert.StartsWith("signing.urlSignKey", p));
    }
}
