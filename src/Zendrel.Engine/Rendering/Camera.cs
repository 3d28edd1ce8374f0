using System.Numerics;
using Zendrel.Engine.Physics;

namespace Zendrel.Engine.Rendering;

/// <summary>A scene camera; the frame renderer draws through every enabled camera in order of depth.</summary>
public class Camera : Behaviour
{
    public CameraProjection Projection = CameraProjection.Perspective;
    public float FieldOfView = 60f;
    public float OrthographicSize = 5f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public float Depth;
    public CameraClear Clear = CameraClear.ColorAndDepth;
    public Color BackgroundColor = new(49, 77, 121);
    /// <summary>Normalised viewport (0..1, top-left origin).</summary>
    public RectF Viewport = new(0, 0, 1, 1);
    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask = -1;
    /// <summary>Draws after the UI roots, over the widgets (a model shown on a table panel).</summary>
    public bool OverUI;

    /// <summary>The enabled image effects beside this camera, run after it draws.</summary>
    internal List<ImageEffect> ImageEffects { get; } = [];

    CameraView? _view;

    /// <summary>How the camera sees now; the same object while nothing changed, so that drawing a frame allocates nothing.</summary>
    public CameraView View
    {
        get
        {
            var position = Transform.Position;
            var rotation = Transform.Rotation;
            if (_view is { } v && v.Projection == Projection && v.FieldOfView == FieldOfView && v.OrthographicSize == OrthographicSize
                && v.Near == Near && v.Far == Far && v.Position == position && v.Rotation == rotation && v.Viewport == Viewport
                && v.Depth == Depth && v.Clear == Clear && v.ClearColor == BackgroundColor)
                return v;
            return _view = new()
            {
                Projection = Projection,
                FieldOfView = FieldOfView,
                OrthographicSize = OrthographicSize,
                Near = Near,
                Far = Far,
                Position = position,
                Rotation = rotation,
                Viewport = Viewport,
                Depth = Depth,
                Clear = Clear,
                ClearColor = BackgroundColor,
            };
        }
    }

    /// <summary>This camera's viewport in screen pixels (Y down, as <see cref="Input.Input.MousePosition"/>).</summary>
    public RectF PixelRect => View.PixelViewport(Screen.Width, Screen.Height);

    /// <summary>The ray from the near plane through a screen point in pixels (Y down).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var near = Unproject(screenPoint, 0f);
        var far = Unproject(screenPoint, 1f);
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    /// <summary>The world point at screen (x, y) in pixels and z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var ray = ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        var forward = Transform.Forward;
        if (Projection == CameraProjection.Orthographic)
            return ray.Origin + forward * (screenPoint.Z - Vector3.Dot(ray.Origin - Transform.Position, forward));
        float along = Vector3.Dot(ray.Direction, forward);
        return Transform.Position + ray.Direction * (screenPoint.Z / (along > 1e-6f ? along : 1e-6f));
    }

    /// <summary>The screen pixel (Y down) a world point shows at; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var rect = PixelRect;
        var clip = Vector4.Transform(new Vector4(worldPoint, 1), ViewProjection(rect));
        float w = MathF.Abs(clip.W) > 1e-9f ? clip.W : 1e-9f;
        float x = clip.X / w, y = clip.Y / w;
        return new Vector3(rect.X + (x + 1) / 2 * rect.Width, rect.Y + (1 - y) / 2 * rect.Height, Vector3.Dot(worldPoint - Transform.Position, Transform.Forward));
    }

    Matrix4x4 ViewProjection(RectF rect)
    {
        var view = View;
        return view.ViewMatrix() * view.ProjectionMatrix(rect.Height > 0 ? rect.Width / rect.Height : 1f);
    }

    Vector3 Unproject(Vector2 screenPoint, float depth)
    {
        var rect = PixelRect;
        if (!Matrix4x4.Invert(ViewProjection(rect), out var inverse)) return Transform.Position;
        float x = rect.Width > 0 ? (screenPoint.X - rect.X) / rect.Width * 2 - 1 : 0;
        float y = rect.Height > 0 ? 1 - (screenPoint.Y - rect.Y) / rect.Height * 2 : 0;
        var point = Vector4.Transform(new Vector4(x, y, depth, 1), inverse);
        return new Vector3(point.X, point.Y, point.Z) / point.W;
    }
}
