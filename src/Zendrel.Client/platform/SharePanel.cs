using System.Collections;
using Zendrel.Engine;
using Zendrel.Engine.Web;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>The share panel's component: when first enabled it asks the web interface for the login data once, as a
/// check that the platform answers, and only logs the answer. Sharing itself is the facade's.</summary>
[LuaBind]
public class SharePanel : Behaviour
{
    bool _asked;

    protected override void OnEnable()
    {
        if (_asked) return;
        _asked = true;
        StartCoroutine(Check());
    }

    static IEnumerator Check()
    {
        var request = WebRequest.Get(AppConst.HTTP_URL + "/WS/NewMoblieInterface.ashx?action=GetMobileLoginData&" + Util.urlUnLoginSignParam());
        yield return request;
        if (request.Error != null) Log.Warning("SharePanel: " + request.Error);
        else Log.Info("SharePanel: " + request.Text);
    }
}
