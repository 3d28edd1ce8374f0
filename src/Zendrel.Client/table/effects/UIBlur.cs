using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel;

/// <summary>
/// Turns its widget into a blurred view of what lies behind it: while enabled the widget draws with a material of
/// the Gaussian blur shader <see cref="shaderName"/>, given <see cref="blurSize"/> as "_blurSizeXY" every frame, over
/// a copy of the screen at 1/<see cref="downsample"/> of its size. The widget's colour tints the blur by its alpha.
/// </summary>
public class UIBlur : Behaviour
{
    const string BlurSizeName = "_blurSizeXY";

    /// <summary>Screen pixels between the blur's taps.</summary>
    public float blurSize = 5;
    public string shaderName = BuiltInPrograms.UIGaussianBlur;
    public int downsample = 4;

    UIWidget? _widget;
    Material? _material;
    Material? _before;

    /// <summary>The material handed to the widget while the blur is on.</summary>
    public Material? BlurMaterial => _material;

    protected override void OnEnable()
    {
        _widget = GetComponent<UIWidget>();
        if (_widget == null)
        {
            Log.Warning("UIBlur on '" + SceneObject.Name + "' has no widget to blur behind");
            return;
        }
        _material ??= new Material(shaderName);
        _material.ShaderName = shaderName;
        _material.GrabDownsample = Math.Max(1, downsample);
        _material.SetFloat(BlurSizeName, blurSize);
        if (!ReferenceEquals(_widget.Material, _material)) _before = _widget.Material;
        _widget.Material = _material;
    }

    protected override void Update() => _material?.SetFloat(BlurSizeName, blurSize);

    protected override void OnDisable()
    {
        if (_widget is { IsDestroyed: false } widget && ReferenceEquals(widget.Material, _material)) widget.Material = _before;
        _widget = null;
    }
}
