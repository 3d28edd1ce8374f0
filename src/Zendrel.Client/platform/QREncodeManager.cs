using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>
/// QR codes for the scripts: encodes a text once (the image is cached until <see cref="ClearCode"/>), shows it on
/// a target's UI texture, writes it for sharing as "share_wechat.jpg" in the data folder and saves it to the gallery.
/// </summary>
[LuaBind]
public class QREncodeManager : Singleton<QREncodeManager>
{
    public const string ShareFileName = "share_wechat.jpg";

    /// <summary>The encoder; one of the same object is taken (or added) when none is set.</summary>
    public QRCodeEncoder? e_qrController;
    /// <summary>The last image encoded.</summary>
    public Texture2D? qrCodeImage;
    SceneObject? _target;
    CaptureAndSave? snapShot;
    QRCodeEncoder? subscribed;
    bool enabledBefore;

    [LuaHide]
    public QREncodeManager() { }

    protected override void OnEnable()
    {
        if (enabledBefore) return;
        enabledBefore = true;
        snapShot = SceneObject.FindObjectOfType<CaptureAndSave>() ?? SceneObject.AddComponent<CaptureAndSave>();
        snapShot.OnSuccess += Saved;
        snapShot.OnError += SaveFailed;
        e_qrController ??= GetComponent<QRCodeEncoder>() ?? SceneObject.AddComponent<QRCodeEncoder>();
        ListenToEncoder();
    }

    protected override void OnDestroy()
    {
        if (snapShot != null)
        {
            snapShot.OnSuccess -= Saved;
            snapShot.OnError -= SaveFailed;
        }
        if (subscribed != null) subscribed.onQREncodeFinished -= EncodeFinished;
    }

    /// <summary>Shows the QR code of encodeText on target's UI texture; the cached image when there is one.</summary>
    public void Encode(SceneObject target, string encodeText)
    {
        _target = target;
        try
        {
            if (qrCodeImage != null)
            {
                EncodeFinished(qrCodeImage);
                return;
            }
            if (e_qrController == null) return;
            ListenToEncoder();
            e_qrController.Encode(encodeText);
        }
        catch (Exception e)
        {
            Log.Error("QR Encode Error =>" + e.Message);
        }
    }

    /// <summary>Drops the cached image: the next <see cref="Encode"/> encodes its text.</summary>
    public void ClearCode() => qrCodeImage = null;

    /// <summary>Saves tex, when it is an image, to the gallery.</summary>
    public void SaveTextureToGallery(object? tex)
    {
        if (tex is Texture2D image) snapShot?.SaveTextureToGallery(image);
    }

    /// <summary>The scripts may set another encoder; it is listened to from its first use.</summary>
    void ListenToEncoder()
    {
        if (ReferenceEquals(subscribed, e_qrController)) return;
        if (subscribed != null) subscribed.onQREncodeFinished -= EncodeFinished;
        subscribed = e_qrController;
        if (subscribed != null) subscribed.onQREncodeFinished += EncodeFinished;
    }

    void EncodeFinished(Texture2D? image)
    {
        if (image != null)
        {
            qrCodeImage = image;
            if (_target?.GetComponent<UITexture>() is { } widget) widget.MainTexture = image;
            else Log.Warning("QREncodeManager: the target has no UI texture to show the code on");
        }
        else
        {
            Log.Warning("encode string error!");
        }
        var path = Application.PersistentDataPath + "/" + ShareFileName;
        Log.Info("filepath=>" + path);
        if (File.Exists(path)) File.Delete(path);
        if (image != null) AtomicFile.WriteAllBytes(path, image.Image.EncodeJpeg());
    }

    static void Saved(string text) => Log.Info("CaptureAndSaveEventListener : OnSuccess " + text);

    static void SaveFailed(string text) => Log.Info("CaptureAndSaveEventListener : OnError " + text);
}
