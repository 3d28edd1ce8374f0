/*
 * Converts points between world space and screen pixels from the camera's current view and the
 * screen size. One way goes through the view and projection matrices; the way back rebuilds the
 * point in camera space by trigonometry, then rotates and moves it into the world.
 */
using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>
/// Screen points of a camera on the running host's screen: x and y in pixels (y down), z the distance
/// in front of the camera along its forward axis.
/// </summary>
public static class CameraPoints
{
    public static Vector3 WorldToScreenPoint(this Camera camera, Vector3 world)
    {
        var view = camera.View;
        var viewport = view.PixelViewport(Screen.Width, Screen.Height);
        var clip = Vector4.Transform(new Vector4(world, 1), view.ViewMatrix() * view.ProjectionMatrix(viewport.Width / viewport.Height));
        var depth = Vector3.Dot(world - view.Position, Vector3.Transform(Vector3.UnitZ, view.Rotation));
        // A perspective point level with the camera has W = 0 and no screen position, so x and y
        // become NaN while depth stays usable.
        if (clip.W == 0) return new Vector3(float.NaN, float.NaN, depth);
        return new Vector3(
            viewport.X + (clip.X / clip.W + 1) / 2 * viewport.Width,
            viewport.Y + (1 - clip.Y / clip.W) / 2 * viewport.Height,
            depth);
    }

    public static Vector3 ScreenToWorldPoint(this Camera camera, Vector3 screen)
    {
        var view = camera.View;
        var viewport = view.PixelViewport(Screen.Width, Screen.Height);
        var aspect = viewport.Width / viewport.Height;
        var ndcX = (screen.X - viewport.X) / viewport.Width * 2 - 1;
        var ndcY = 1 - (screen.Y - viewport.Y) / viewport.Height * 2;
        // Dividing by 360 halves the angle while turning it into radians: 60 degrees at z = 10
        // gives 10 * tan(30°), about 5.77.
        var halfHeight = view.Projection == CameraProjection.Perspective
            ? screen.Z * MathF.Tan(Math.Clamp(view.FieldOfView, 1f, 179f) * MathF.PI / 360f)
            : view.OrthographicSize;
        var local = new Vector3(ndcX * halfHeight * aspect, ndcY * halfHeight, screen.Z);
        return view.Position + Vector3.Transform(local, view.Rotation);
    }
}
