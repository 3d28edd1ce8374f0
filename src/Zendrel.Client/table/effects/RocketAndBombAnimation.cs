using Zendrel.Engine.Rendering;

namespace Zendrel;

/// <summary>
/// A rocket or bomb effect: shakes the "Camera" under its grandparent with its <see cref="ShakeCamera"/>, then plays
/// its clip and goes like <see cref="AnimationDestroy"/>.
/// </summary>
public class RocketAndBombAnimation : AnimationDestroy
{
    public override void PlayEffectAnimation()
    {
        if (GetComponent<ShakeCamera>() is { } shake)
        {
            shake.BindCamera(Transform.Parent?.Parent?.Find("Camera")?.SceneObject.GetComponent<Camera>());
            shake.SetShakeCamera();
        }
        base.PlayEffectAnimation();
    }
}
