using System.Security.Cryptography;

namespace Zendrel;

/// <summary>
/// Detached signatures of published content: ECDSA P-256 over SHA-256, kept beside the signed file as
/// "NAME.sig", one line of base64 (IEEE P1363 form). Public keys are base64 SubjectPublicKeyInfo, private keys
/// base64 PKCS#8.
/// </summary>
public static class ContentSignature
{
    public const string Ending = ".sig";

    static readonly string P256Oid = ECCurve.NamedCurves.nistP256.Oid.Value!;

    /// <summary>The verifying key, or null when the text is not a P-256 public key.</summary>
    public static ECDsa? TryImportPublicKey(string base64) =>
        TryImport(base64, (key, der) => key.ImportSubjectPublicKeyInfo(der, out _));

    /// <summary>The signing key, or null when the text is not a P-256 private key.</summary>
    public static ECDsa? TryImportPrivateKey(string base64) =>
        TryImport(base64, (key, der) => key.ImportPkcs8PrivateKey(der, out _));

    /// <summary>The text of the signature file of <paramref name="data"/>.</summary>
    public static string Sign(ECDsa key, ReadOnlySpan<byte> data) =>
        Convert.ToBase64String(key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)) + "\n";

    /// <summary>True when <paramref name="signatureText"/> is a signature file whose signature holds for <paramref name="data"/>.</summary>
    public static bool Verify(ECDsa key, Stream data, string? signatureText) =>
        TryDecode(signatureText) is { } signature
        && key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    public static bool Verify(ECDsa key, ReadOnlySpan<byte> data, string? signatureText) =>
        TryDecode(signatureText) is { } signature
        && key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    /// <summary>True when the private key belongs to the public key (both given as their base64 texts).</summary>
    public static bool IsPair(string privateKeyBase64, string publicKeyBase64)
    {
        using var privateKey = TryImportPrivateKey(privateKeyBase64);
        using var publicKey = TryImportPublicKey(publicKeyBase64);
        return privateKey != null && publicKey != null
            && privateKey.ExportSubjectPublicKeyInfo().AsSpan().SequenceEqual(publicKey.ExportSubjectPublicKeyInfo());
    }

    /// <summary>A new key pair as the settings hold it.</summary>
    public static (string PrivateKey, string PublicKey) NewKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (Convert.ToBase64String(key.ExportPkcs8PrivateKey()), Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()));
    }

    static byte[]? TryDecode(string? signatureText)
    {
        var signature = new byte[64];
        return Convert.TryFromBase64String(signatureText?.Trim() ?? "", signature, out var length) && length == signature.Length ? signature : null;
    }

    static ECDsa? TryImport(string base64, Action<ECDsa, byte[]> import)
    {
        byte[] der;
        try
        {
            der = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return null;
        }
        var key = ECDsa.Create();
        try
        {
            import(key, der);
            if (key.ExportParameters(false).Curve.Oid?.Value == P256Oid) return key;
        }
        catch (CryptographicException)
        {
        }
        key.Dispose();
        return null;
    }
}
