/*
 * Checks the key pair that signs content: the public key sits in the players' settings and the
 * private key in the packing settings. Parse takes both through JSON and then CheckAgainst, so a
 * key can be refused when its own text is read or when the two are compared. The theories feed it
 * broken, mismatched, empty and old-kind keys, and the last test signs and verifies directly.
 */
using System.Security.Cryptography;

namespace Zendrel.Client.Tests;

public class ContentSigningSettingsTests
{
    /// <summary>
    /// Made once for the class and unrelated to the demo pair, so one of its keys beside a demo key
    /// is a mismatch of two well-formed keys.
    /// </summary>
    static readonly (string Private, string Public) Other = ContentSignature.NewKeyPair();

    static readonly ECDsa OldKind = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>
    /// Correct base64 and a correct key container, but of another algorithm, so the refusal has to
    /// come from the kind of key.
    /// </summary>
    static string RsaPublic()
    {
        using var key = RSA.Create(2048);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>
    /// Sets the keys on copies of the demo settings, then writes and parses both again so that the
    /// parsers see them. CheckAgainst comes last because it needs both sides; it throws when the
    /// private key doesn't belong to the public one.
    /// </summary>
    static (DeploymentSettings Players, PackingSettings Packing) Parse(string publicKey, string privateKey)
    {
        var players = DeploymentSettings.Parse(ClientHost.DemoSettings.ToJson(), "demo copy");
        players.Content.SigningPublicKey = publicKey;
        var packing = PackingSettings.Parse(ClientHost.DemoPacking.ToJson(), "demo copy");
        packing.SigningKey = privateKey;
        players = DeploymentSettings.Parse(players.ToJson(), "deploy.json");
        packing = PackingSettings.Parse(packing.ToJson(), "packing.json");
        packing.CheckAgainst(players, "packing.json");
        return (players, packing);
    }

    /// <summary>
    /// Each row has a label, the two keys and the text the message must contain. The first five
    /// leave one side empty so that a single key is at fault. Forty base64 characters still decode,
    /// to 30 bytes, so the cut key fails as a key and not as text.
    /// </summary>
    public static TheoryData<string, string, string, string> BadKeys => new()
    {
        { "public key not base64", "not base64!", "", "content.signingPublicKey" },
        { "public key a private key", Other.Private, "", "content.signingPublicKey" },
        { "public key of RSA", RsaPublic(), "", "content.signingPublicKey" },
        { "private key cut short", "", Other.Private[..40], "packing.json: signingKey" },
        { "private key a public key", "", Other.Public, "packing.json: signingKey" },
        { "not a pair", ClientHost.DemoSettings.Content.SigningPublicKey, Other.Private, "packing.json: signingKey is not the private key of the players' content.signingPublicKey" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_bad_key_or_a_mismatched_pair_is_refused_naming_the_key_and_not_its_value(string what, string publicKey, string privateKey, string named)
    {
        var e = Assert.Throws<SettingsException>(() => Parse(publicKey, privateKey));

        Assert.Contains(named, e.Message);
        // An empty string is contained in every string, so the check runs just for a key that was
        // given.
        if (privateKey.Length > 0) Assert.DoesNotContain(privateKey, e.Message);
        Assert.True(publicKey.Length == 0 || !e.Message.Contains(publicKey, StringComparison.Ordinal), what);
    }

    /// <summary>
    /// The pair is compared when both keys are present; a key without its partner, as in rows two
    /// and three, is accepted.
    /// </summary>
    public static TheoryData<string, string> GoodKeys => new()
    {
        { ClientHost.DemoSettings.Content.SigningPublicKey, ClientHost.DemoPacking.SigningKey },
        { Other.Public, "" },
        { "", Other.Private },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(GoodKeys))]
    public void Either_key_may_be_empty_and_a_pair_is_accepted(string publicKey, string privateKey)
    {
        var (players, packing) = Parse(publicKey, privateKey);

        Assert.Equal(publicKey, players.Content.SigningPublicKey);
        Assert.Equal(privateKey, packing.SigningKey);
    }

    public static TheoryData<string, string, string> OldKindKeys => new()
    {
        { "content.signingPublicKey", Convert.ToBase64String(OldKind.ExportSubjectPublicKeyInfo()), "" },
        { "packing.json: signingKey", "", Convert.ToBase64String(OldKind.ExportPkcs8PrivateKey()) },
    };

    [Theory]
    [MemberData(nameof(OldKindKeys))]
    public void A_key_of_the_old_ECDSA_kind_is_refused_saying_so_and_how_to_make_a_new_pair(string named, string publicKey, string privateKey)
    {
        var e = Assert.Throws<SettingsException>(() => Parse(publicKey, privateKey));

        Assert.Contains(named + " is an ECDSA P-256 key, the kind content was signed with before", e.Message);
        Assert.Contains("keygen", e.Message);
        Assert.DoesNotContain(publicKey.Length > 0 ? publicKey : privateKey, e.Message);
    }

    [Fact]
    public void A_signature_holds_for_its_exact_bytes_only_and_is_the_same_each_time()
    {
        using var signer = ContentSignature.TryImportPrivateKey(ClientHost.DemoPacking.SigningKey)!;
        var verifier = ContentSignature.TryImportPublicKey(ClientHost.DemoSettings.Content.SigningPublicKey)!;
        byte[] data = [1, 2, 3, 4];
        var signature = ContentSignature.Sign(signer, data);

        Assert.Single(signature.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(signature, ContentSignature.Sign(signer, data));
        // A freshly imported key gives the same text, so the signature depends on key and data
        // alone.
        using (var again = ContentSignature.TryImportPrivateKey(ClientHost.DemoPacking.SigningKey)!)
            Assert.Equal(signature, ContentSignature.Sign(again, data));
        Assert.True(ContentSignature.Verify(verifier, data, signature));
        // The line ending isn't part of what is verified: the signature still holds with CRLF.
        Assert.True(ContentSignature.Verify(verifier, data, signature.TrimEnd() + "\r\n"));
        Assert.False(ContentSignature.Verify(verifier, [1, 2, 3, 5], signature));
        // A shortened, empty or null signature gives false and no exception.
        Assert.False(ContentSignature.Verify(verifier, data, signature[..^4] + "\n"));
        Assert.False(ContentSignature.Verify(verifier, data, ""));
        Assert.False(ContentSignature.Verify(verifier, data, null));
    }
}
