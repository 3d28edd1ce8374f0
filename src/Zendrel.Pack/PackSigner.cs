using NSec.Cryptography;

namespace Zendrel.Pack;

/// <summary>Signs with the packing key. Ed25519 signatures are deterministic, so the same build signs alike on any machine.</summary>
sealed class PackSigner(Key key) : IDisposable
{
    /// <summary>The signer of the packing key; null when the key is empty and the build is unsigned.</summary>
    public static PackSigner? For(PackingSettings packing)
    {
        if (ContentSignature.KeyProblem("signingKey", packing.SigningKey, privateKey: true) is { } problem)
            throw new PackException("packing settings: " + problem);
        return packing.SigningKey.Length == 0 ? null : new PackSigner(ContentSignature.TryImportPrivateKey(packing.SigningKey)!);
    }

    /// <summary>The text of the signature file of <paramref name="data"/>.</summary>
    public string Sign(byte[] data) => ContentSignature.Sign(key, data);

    public void Dispose() => key.Dispose();
}
