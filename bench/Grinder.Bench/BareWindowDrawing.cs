using System.Numerics;

namespace Grinder.Bench;

/// <summary>One way of drawing the bare scene's 3D part each frame, counting what a frame drew.</summary>
public abstract class BareWindowDrawing : IDisposable
{
    /// <summary>Triangles the last frame submitted.</summary>
    public int Triangles { get; protected set; }

    /// <summary>Draw calls of the last frame's 3D part.</summary>
    public int Draws { get; protected set; }

    /// <summary>Draw calls of the last frame that read a texture.</summary>
    public int TexturedDraws { get; protected set; }

    /// <summary>Draws the scene with the riders at <paramref name="riders"/>, inside BeginMode3D; of the riders only those in <paramref name="visible"/> (indices, in order) where the way culls.</summary>
    public abstract void Draw(Vector3[] riders, ReadOnlySpan<int> visible);

    /// <summary>False for the older box-only ways, which draw every rider.</summary>
    public virtual bool CullsRiders => true;

    /// <summary>Draws the frame's 2D part, after EndMode3D.</summary>
    public abstract void DrawLabels();

    protected void Count(int triangles, bool textured)
    {
        Triangles += triangles;
        Draws++;
        if (textured) TexturedDraws++;
    }

    protected void ResetCounts() => Triangles = Draws = TexturedDraws = 0;

    public abstract void Dispose();
}
