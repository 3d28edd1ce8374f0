using System.Collections;
using System.Security.Cryptography;
using Zendrel.Engine;
using Zendrel.Engine.Web;

namespace Zendrel;

// Downloaded lists and packages are checked against their detached signature (NAME.sig beside them) before
// they are used, when the deployment names the key they are signed with.
public partial class GameManager
{
    /// <summary>The key downloaded content is checked with; null when the deployment serves unsigned content.</summary>
    static ECDsa? ContentKey()
    {
        var key = DeploymentSettings.Current.Content.SigningPublicKey;
        return key.Length == 0 ? null : ContentSignature.TryImportPublicKey(key)
            ?? throw new InvalidOperationException("content.signingPublicKey is not a P-256 public key");
    }

    static void WarnIfContentIsUnchecked()
    {
        if (DeploymentSettings.Current.Content.SigningPublicKey.Length == 0)
            Log.Warning("content.signingPublicKey is empty: downloaded scripts and packages are not verified");
    }

    /// <summary>Fetches the signature of <paramref name="signedUrl"/> (same query) and checks <paramref name="data"/>
    /// with it off the main thread; <paramref name="result"/> holds null when the signature holds, else what failed.
    /// Nothing is fetched when content is unsigned.</summary>
    IEnumerator CheckSignature(string signedUrl, Func<Stream> data, SignatureCheck result)
    {
        using var key = ContentKey();
        if (key == null) yield break;
        var request = WebRequest.Get(SignatureUrl(signedUrl));
        yield return request;
        if (request.Error != null)
        {
            result.Problem = "no signature: " + request.Error;
            yield break;
        }
        var signature = request.Text;
        var check = Task.Run(() =>
        {
            using var stream = data();
            return ContentSignature.Verify(key, stream, signature);
        });
        while (!check.IsCompleted) yield return null;
        result.Problem = check.IsCompletedSuccessfully
            ? check.Result ? null : "the signature does not match"
            : "cannot be read: " + check.Exception!.InnerException!.Message;
    }

    /// <summary>"base/files.txt?v=1" is signed by "base/files.txt.sig?v=1".</summary>
    static string SignatureUrl(string signedUrl)
    {
        var query = signedUrl.IndexOf('?');
        return query < 0 ? signedUrl + ContentSignature.Ending : signedUrl[..query] + ContentSignature.Ending + signedUrl[query..];
    }

    sealed class SignatureCheck
    {
        public string? Problem;
    }
}
