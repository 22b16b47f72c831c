namespace Orbfall.Content;

/// <summary>Tuning values of the arena that a scene editor would hold.</summary>
public static class Tuning
{
    /// <summary>World units shown above and below the camera.</summary>
    public const float CameraHalfHeight = 5f;
}
