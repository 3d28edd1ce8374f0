using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel;

/// <summary>
/// Gives the material of its widget the time as "_UTime" every frame, so a light-flow shader sweeps its light
/// across. A widget with no material of its own gets one of the built-in "UI/LightFlow".
/// </summary>
public class LightFlow : Behaviour
{
    const string TimeName = "_UTime";

    /// <summary>The widget lit: a UI texture or any other widget; the one on this object when not set.</summary>
    public UIWidget? uiTexture;

    protected override void Start()
    {
        uiTexture ??= GetComponent<UIWidget>();
        if (uiTexture == null) Log.Warning("LightFlow on '" + SceneObject.Name + "' has no widget to light");
        else uiTexture.Material ??= new Material(BuiltInPrograms.UILightFlow);
    }

    protected override void Update()
    {
        if (uiTexture is { IsDestroyed: false, Material: { } material }) material.SetFloat(TimeName, Time.TimeSinceStart);
    }
}
