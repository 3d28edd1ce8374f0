namespace Zendrel.Engine.Tweens;

/// <summary>What a tween drives.</summary>
public enum TweenProperty
{
    LocalPosition, Position,
    /// <summary>Local Euler angles, blended angle by angle (so 0 to 360 is a whole turn).</summary>
    LocalRotation,
    /// <summary>World Euler angles, blended angle by angle.</summary>
    Rotation,
    /// <summary>A turn of a number of degrees about a local axis, from the rotation at the start.</summary>
    RotateAround,
    LocalScale,
    /// <summary>The alpha of the widget, else the panel, else the renderer's material colour.</summary>
    Alpha,
    /// <summary>The colour of the widget, else the renderer's material colour.</summary>
    Color,
    FloatValue, VectorValue,
    MaterialFloat, MaterialColor, MaterialVector,
    /// <summary>A kick of the local position that swings back to where it started.</summary>
    PunchPosition,
    PunchRotation,
    PunchScale,
    /// <summary>Nothing moves; the completion callback runs when the time is up.</summary>
    DelayedCall,
}
