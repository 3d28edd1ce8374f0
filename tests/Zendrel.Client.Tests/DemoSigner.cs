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

    /// <summary>Serves <paramref name="record"/> at the top of the content folder <paramref name="content"/>, signed.</summary>
    public static void PutRecord(string content, ReleaseRecord record)
    {
        var json = record.ToJson();
        File.WriteAllBytes(Path.Combine(content, ReleaseRecord.FileName), json);
        File.WriteAllText(Path.Combine(content, ReleaseRecord.FileName + ContentSignature.Ending), Signature(json));
    }

    /// <summary>Binds the current bytes of <paramref name="relative"/> into the next release of the packed record in <paramref name="content"/>.</summary>
    public static void Rebind(string content, string relative)
    {
        Assert.True(ReleaseRecord.TryParse(File.ReadAllBytes(Path.Combine(content, ReleaseRecord.FileName)), out var record, out var problem), problem);
        var digests = new Dictionary<string, string>(record!.Digests, StringComparer.Ordinal)
        {
            [relative] = ReleaseRecord.Digest(File.ReadAllBytes(Path.Combine(content, relative))),
        };
        PutRecord(content, record with { Release = record.Release + 1, Digests = digests });
    }
}
