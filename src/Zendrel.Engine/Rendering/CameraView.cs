using System.Numerics;

namespace Zendrel.Engine.Rendering;

public enum CameraProjection { Perspective, Orthographic }

/// <summary>What a camera clears in its viewport before drawing.</summary>
public enum CameraClear { ColorAndDepth, DepthOnly, Nothing }

/// <summary>
/// How a camera sees the world. The camera looks along its local +Z with +Y up, as scene transforms do;
/// <see cref="Viewport"/> is in 0..1 of the target with Y from the top.
/// </summary>
public sealed record CameraView
{
    public CameraProjection Projection { get; init; } = CameraProjection.Perspective;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; init; } = 60f;
    /// <summary>Half the visible height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; init; } = 5f;
    public float Near { get; init; } = 0.3f;
    public float Far { get; init; } = 1000f;
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public RectF Viewport { get; init; } = new(0, 0, 1, 1);
    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth { get; init; }
    public CameraClear Clear { get; init; } = CameraClear.ColorAndDepth;
    public Color ClearColor { get; init; } = new(49, 77, 121);

    /// <summary>World to view space (right-handed, looking down -Z), mirroring Z of the camera's local space.</summary>
    public Matrix4x4 ViewMatrix()
    {
        var world = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
        if (!Matrix4x4.Invert(world, out var toLocal)) toLocal = Matrix4x4.Identity;
        return toLocal * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>View to clip space for a viewport of the given aspect ratio; depth maps to 0..1.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float near = MathF.Max(Near, 1e-4f), far = MathF.Max(Far, near + 1e-3f);
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1f;
        return Projection == CameraProjection.Perspective
            ? Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, near, far)
            : Matrix4x4.CreateOrthographic(2 * OrthographicSize * aspect, 2 * OrthographicSize, near, far);
    }

    /// <summary>The viewport in pixels of a target of the given size.</summary>
    public RectF PixelViewport(int width, int height) =>
        RectF.FromEdges(Viewport.Left * width, Viewport.Top * height, Viewport.Right * width, Viewport.Bottom * height)
            .Intersect(new RectF(0, 0, width, height));
}
