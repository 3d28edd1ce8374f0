namespace Zendrel.Client.Tests;

/// <summary>Signs hand-made content with the demo deployment's packing key, as the packer signs what it publishes.</summary>
public static class DemoSigner
{
    /// <summary>The text of the signature file of <paramref name="data"/>.</summary>
    public static string Signature(byte[] data)
    {
        using var key = ContentSignature.TryImportPrivateKey(ClientHost.DemoPacking.SigningKey)!;
        return ContentSignature.Sign(key, data);
    }

    /// <summary>Writes "<paramref name="path"/>.sig" for the file's current bytes.</summary>
    public static void SignBeside(string path) =>
        File.WriteAllText(path + ContentSignature.Ending, Signature(File.ReadAllBytes(path)));
}
