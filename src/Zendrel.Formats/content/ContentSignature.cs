using System.Security.Cryptography;
using NSec.Cryptography;

namespace Zendrel;

/// <summary>
/// Detached signatures of published content: Ed25519, kept beside the signed file as "NAME.sig", one line of
/// base64. Ed25519 signatures are deterministic: the same bytes and key give the same signature on any machine.
/// Public keys are base64 SubjectPublicKeyInfo, private keys base64 PKCS#8.
/// </summary>
public static class ContentSignature
{
    public const string Ending = ".sig";

    const int SignatureLength = 64;

    static SignatureAlgorithm Algorithm => SignatureAlgorithm.Ed25519;

    /// <summary>The verifying key, or null when the text is not an Ed25519 public key.</summary>
    public static PublicKey? TryImportPublicKey(string base64) =>
        TryDecode(base64) is { } der && PublicKey.TryImport(Algorithm, der, KeyBlobFormat.PkixPublicKey, out var key) ? key : null;

    /// <summary>The signing key, or null when the text is not an Ed25519 private key.</summary>
    public static Key? TryImportPrivateKey(string base64) =>
        TryDecode(base64) is { } der && Key.TryImport(Algorithm, der, KeyBlobFormat.PkixPrivateKey, out var key) ? key : null;

    /// <summary>True when the text is a key of the ECDSA P-256 kind that content was signed with before: public
    /// (SubjectPublicKeyInfo) or private (PKCS#8).</summary>
    public static bool IsEcdsaKey(string base64)
    {
        if (TryDecode(base64) is not { } der) return false;
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(der, out _);
            return true;
        }
        catch (CryptographicException)
        {
        }
        try
        {
            key.ImportPkcs8PrivateKey(der, out _);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>What is wrong with the key text of the setting <paramref name="setting"/>, or null when it is empty or an
    /// Ed25519 key of the kind asked for. The message names the setting, never the key.</summary>
    public static string? KeyProblem(string setting, string base64, bool privateKey)
    {
        if (base64.Length == 0) return null;
        if (privateKey)
        {
            using var key = TryImportPrivateKey(base64);
            if (key != null) return null;
        }
        else if (TryImportPublicKey(base64) != null) return null;
        var kind = privateKey ? "PKCS#8 of an Ed25519 private key" : "SubjectPublicKeyInfo of an Ed25519 public key";
        return IsEcdsaKey(base64)
            ? $"{setting} is an ECDSA P-256 key, the kind content was signed with before; content is now signed with Ed25519: "
              + "make a new pair with the packer's keygen, put its public key into content.signingPublicKey and its private key into the packing settings' signingKey, and pack the content again"
            : $"{setting} must be empty or the base64 {kind}";
    }

    /// <summary>The text of the signature file of <paramref name="data"/>.</summary>
    public static string Sign(Key key, ReadOnlySpan<byte> data) => Convert.ToBase64String(Algorithm.Sign(key, data)) + "\n";

    /// <summary>True when <paramref name="signatureText"/> is a signature file whose signature holds for <paramref name="data"/>.</summary>
    public static bool Verify(PublicKey key, ReadOnlySpan<byte> data, string? signatureText)
    {
        Span<byte> signature = stackalloc byte[SignatureLength];
        return Convert.TryFromBase64String(signatureText?.Trim() ?? "", signature, out var length) && length == SignatureLength
            && Algorithm.Verify(key, data, signature);
    }

    /// <summary>True when the private key belongs to the public key (both given as their base64 texts).</summary>
    public static bool IsPair(string privateKeyBase64, string publicKeyBase64)
    {
        using var privateKey = TryImportPrivateKey(privateKeyBase64);
        var publicKey = TryImportPublicKey(publicKeyBase64);
        return privateKey != null && publicKey != null && privateKey.PublicKey.Equals(publicKey);
    }

    /// <summary>A new key pair as the settings hold it.</summary>
    public static (string PrivateKey, string PublicKey) NewKeyPair()
    {
        using var key = Key.Create(Algorithm, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        return (Convert.ToBase64String(key.Export(KeyBlobFormat.PkixPrivateKey)), Convert.ToBase64String(key.PublicKey.Export(KeyBlobFormat.PkixPublicKey)));
    }

    static byte[]? TryDecode(string base64)
    {
        try
        {
            return Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
