using Zendrel.Engine;

namespace Zendrel;

// The share code: free text with the marker and three values in bracket pairs, read from the clipboard.
public partial class GameManager
{
    const string ShareCodeMarker = "Velmora吱口令";

    /// <summary>Hands a share code found on the clipboard to the hall ("HallManager"."EnableZhikouling") and clears
    /// the clipboard; does nothing while the hall panel is not shown.</summary>
    public void CheckClipboardData()
    {
        try
        {
            if (SceneObject.Find("HallPanel") == null)
            {
                Log.Warning("HallPanel is null!");
                return;
            }
            var pieces = AppPlatform.GetClipboardData().Split('[', ']');
            if (pieces.Length < 8) return;
            Log.Info(pieces[3] + " " + pieces[5] + " " + pieces[7]);
            if (pieces[1].Trim() != ShareCodeMarker) return;
            AppPlatform.ClipDataToClipboard("");
            Util.CallMethod("HallManager", "EnableZhikouling", pieces[3], pieces[5], pieces[7]);
        }
        catch (Exception e)
        {
            Log.Error("GameManager CheckClipboardData Exception " + e.Message);
        }
    }
}
