namespace Orbfall.Arena;

/// <summary>The cannon's horizontal limits.</summary>
public sealed class Boundary
{
    public float xMin;
    public float xMax;
}
