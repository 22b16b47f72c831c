/*
 * Keeps a line's points and look as plain data, listed in RenderLists.lines while enabled.
 */
using System.Numerics;

namespace Orbfall.Platform;

public sealed class LineRenderer : Drawable<LineRenderer>
{
    public Vector3[] positions = Array.Empty<Vector3>();
    public int positionCount;
    public float width = 0.1f;
    public Color color = Color.white;
    public bool useWorldSpace = true;

    internal override List<LineRenderer> ListOf(RenderLists lists) => lists.lines;

    public void SetPosition(int index, Vector3 p)
    {
        // Setting index 2 on an empty line gives three points, the first two at zero.
        if (index >= positions.Length) Array.Resize(ref positions, index + 1);
        positions[index] = p;
        if (index >= positionCount) positionCount = index + 1;
    }
}
