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

    public CameraView View => new()
    {
        Projection = Projection,
        FieldOfView = FieldOfView,
        OrthographicSize = OrthographicSize,
        Near = Near,
        Far = Far,
        Position = Transform.Position,
        Rotation = Transform.Rotation,
        Viewport = Viewport,
        Depth = Depth,
        Clear = Clear,
        ClearColor = BackgroundColor,
    };
}
