using System.Security.Cryptography;
using System.Text;

namespace Zendrel.Pack;

/// <summary>
/// Publishes the signature "NAME.sig" beside a list or package. ECDSA signatures differ on every signing, so a
/// signature already in the output that holds for the same bytes is kept: an unchanged build stays byte-identical.
/// </summary>
sealed class PackSigner(ECDsa key, StagedOutput output) : IDisposable
{
    /// <summary>The signer of the packing key; null when the key is empty and the build is unsigned.</summary>
    public static PackSigner? For(PackingSettings packing, StagedOutput output)
    {
        if (packing.SigningKey.Length == 0) return null;
        var key = ContentSignature.TryImportPrivateKey(packing.SigningKey)
            ?? throw new PackException("packing settings: signingKey must be empty or the base64 PKCS#8 of an ECDSA P-256 private key");
        return new PackSigner(key, output);
    }

    public void Sign(string outputRelative, byte[] data)
    {
        var signaturePath = outputRelative + ContentSignature.Ending;
        var existing = output.ReadOutputText(signaturePath);
        var text = existing != null && ContentSignature.Verify(key, data, existing) ? existing : ContentSignature.Sign(key, data);
        output.Write(signaturePath, "signatures/" + signaturePath, Encoding.ASCII.GetBytes(text));
    }

    public void Dispose() => key.Dispose();
}
