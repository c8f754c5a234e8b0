/*
 * Turns a MeshKey into vertices and indices for one procedural solid. Build picks the generator by
 * shape, and each generator fills a fresh MeshBuilder, then converts it to MeshData, so no state
 * is kept between calls. Box works through Face, cylinders and cones add Cap discs, and spheres
 * and capsule ends come from LatheRings. Corners go to Quad and Triangle counter-clockwise as seen
 * from the side the normal points to, so a reordered call would turn that surface inside out.
 * Angles around Y start at +Z and turn towards +X.
 */
using System.Numerics;

namespace Grinder.Engine.Rendering;

/// <summary>
/// Generates the procedural meshes, centred on the origin with their axis along +Y. Texture coordinates
/// run 0..1 over each face (box), around the side (round shapes: U around, V along the axis).
/// </summary>
public static class MeshGeometry
{
    /// <summary>
    /// Reads just the fields that MeshKey.Create fills for the shape; the rest are zero there,
    /// including Segments for boxes and planes. A cone is a cylinder whose top radius is 0. Create
    /// also clamps segments to 3..128, which the round generators rely on because they divide by
    /// it.
    /// </summary>
    public static MeshData Build(MeshKey key) => key.Shape switch
    {
        MeshShape.Box => Box(key.Size),
        MeshShape.Plane => Plane(key.Size.X, key.Size.Z),
        MeshShape.Sphere => Sphere(key.Radius, key.Segments),
        MeshShape.Cylinder => Cylinder(key.Radius, key.Radius, key.Height, key.Segments),
        MeshShape.Cone => Cylinder(key.Radius, 0f, key.Height, key.Segments),
        MeshShape.Capsule => Capsule(key.Radius, key.Height, key.Segments),
        MeshShape.Torus => Torus(key.Radius, key.TubeRadius, key.Segments),
        _ => throw new ArgumentOutOfRangeException(nameof(key), key.Shape, "Unknown mesh shape."),
    };

    public static MeshData Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // In each call the last two directions must satisfy right x up = normal, since Face
        // derives both the winding and the texture orientation from them.
        Face(b, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, h);
        Face(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        Face(b, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX, h);
        Face(b, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        Face(b, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, h);
        return b.ToMeshData();
    }

    public static MeshData Plane(float width, float length)
    {
        var b = new MeshBuilder();
        var hx = width * 0.5f;
        var hz = length * 0.5f;
        // Starting at the +Z edge and going round through +X keeps the winding counter-clockwise
        // from above, with V growing towards -Z.
        var a = b.Add(new Vector3(-hx, 0f, hz), Vector3.UnitY, new Vector2(0f, 0f));
        var c = b.Add(new Vector3(hx, 0f, hz), Vector3.UnitY, new Vector2(1f, 0f));
        var d = b.Add(new Vector3(hx, 0f, -hz), Vector3.UnitY, new Vector2(1f, 1f));
        var e = b.Add(new Vector3(-hx, 0f, -hz), Vector3.UnitY, new Vector2(0f, 1f));
        b.Quad(a, c, d, e);
        return b.ToMeshData();
    }

    public static MeshData Sphere(float radius, int segments)
    {
        var b = new MeshBuilder();
        // Half as many rings as segments gives the same angular step both ways, since pole to pole
        // is half a turn: 24 segments make 12 rings of 15 degrees. The minimum of 2 keeps an
        // equator ring when segments is 3.
        var rings = Math.Max(segments / 2, 2);
        // The last two arguments are V at the final ring and then V at the first, so V is 0 at the
        // bottom pole and 1 at the top.
        LatheRings(b, radius, segments, rings, 0f, 0f, MathF.PI, 0f, 1f);
        return b.ToMeshData();
    }

    /// <summary>A cylinder (equal radii) or a cone (top radius 0) with flat caps.</summary>
    public static MeshData Cylinder(float bottomRadius, float topRadius, float height, int segments)
    {
        var b = new MeshBuilder();
        var half = height * 0.5f;
        // The side normal tilts up by the radius lost per unit of height: a cone of radius 0.5 and
        // height 1 has slope 0.5, so its normal's Y is about 0.45. Equal radii give 0. The floor
        // on height avoids dividing by zero for a flat shape.
        var slope = (bottomRadius - topRadius) / Math.Max(height, 1e-6f);
        var first = b.VertexCount;
        // One column more than segments: the last repeats the first position with U = 1, so the
        // texture ends at the seam instead of running backwards across the final quad.
        for (var i = 0; i <= segments; i++)
        {
            var u = (float)i / segments;
            var (sin, cos) = MathF.SinCos(u * MathF.Tau);
            var n = Vector3.Normalize(new Vector3(sin, slope, cos));
            b.Add(new Vector3(sin * bottomRadius, -half, cos * bottomRadius), n, new Vector2(u, 0f));
            b.Add(new Vector3(sin * topRadius, half, cos * topRadius), n, new Vector2(u, 1f));
        }
        for (var i = 0; i < segments; i++)
        {
            var k = first + i * 2;
            // Vertices alternate bottom, top, so k and k + 2 are neighbours on the bottom edge. On
            // a cone k + 1 and k + 3 share the tip position but keep their own normals.
            b.Quad(k, k + 2, k + 3, k + 1);
        }
        Cap(b, bottomRadius, -half, -1f, segments);
        if (topRadius > 0f) Cap(b, topRadius, half, 1f, segments);
        return b.ToMeshData();
    }

    /// <summary>A capsule of total <paramref name="height"/>; shorter than its diameter it becomes a sphere.</summary>
    public static MeshData Capsule(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        var straight = Math.Max(height - 2f * radius, 0f);
        var half = straight * 0.5f;
        var rings = Math.Max(segments / 4, 2);
        var total = Math.Max(height, 2f * radius);
        // Share of V given to each end cap. Radius 0.5 and height 2 give 0.25, so the straight
        // side spans V 0.25 to 0.75; at or below the diameter it is 0.5 and the two halves meet at
        // the equator.
        var capV = radius / total;
        LatheRings(b, radius, segments, rings, 0f, half, MathF.PI * 0.5f, 1f - capV, 1f);
        // Without a straight part both hemispheres already meet at the origin, so a side wall
        // would have no height.
        if (straight > 0f)
        {
            var first = b.VertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var u = (float)i / segments;
                var (sin, cos) = MathF.SinCos(u * MathF.Tau);
                var n = new Vector3(sin, 0f, cos);
                b.Add(new Vector3(sin * radius, -half, cos * radius), n, new Vector2(u, capV));
                b.Add(new Vector3(sin * radius, half, cos * radius), n, new Vector2(u, 1f - capV));
            }
            for (var i = 0; i < segments; i++)
            {
                var k = first + i * 2;
                b.Quad(k, k + 2, k + 3, k + 1);
            }
        }
        LatheRings(b, radius, segments, rings, MathF.PI * 0.5f, -half, MathF.PI * 0.5f, 0f, capV);
        return b.ToMeshData();
    }

    public static MeshData Torus(float radius, float tubeRadius, int segments)
    {
        var b = new MeshBuilder();
        // The tube needs at least 3 sides to enclose a volume; 3 to 5 segments would otherwise
        // yield 1 or 2.
        var sides = Math.Max(segments / 2, 3);
        for (var i = 0; i <= segments; i++)
        {
            var u = (float)i / segments;
            var (su, cu) = MathF.SinCos(u * MathF.Tau);
            for (var j = 0; j <= sides; j++)
            {
                var v = (float)j / sides;
                var (sv, cv) = MathF.SinCos(v * MathF.Tau);
                // Unit length by construction: V = 0 points away from the Y axis and V = 0.25
                // points straight up.
                var n = new Vector3(su * cv, sv, cu * cv);
                var centre = new Vector3(su * radius, 0f, cu * radius);
                b.Add(centre + n * tubeRadius, n, new Vector2(u, v));
            }
        }
        var stride = sides + 1;
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                // Vertices are stored ring by ring, sides + 1 apiece, so adding stride moves to
                // the next ring. No start offset is needed because the builder was empty.
                var k = i * stride + j;
                b.Quad(k, k + stride, k + stride + 1, k + 1);
            }
        }
        return b.ToMeshData();
    }

    // One face of a box: normal n, v along "up", u along "right" (right x up = n).
    private static void Face(MeshBuilder b, Vector3 n, Vector3 up, Vector3 right, Vector3 half)
    {
        var c = n * half;
        var r = right * half;
        var u = up * half;
        var a = b.Add(c - r - u, n, new Vector2(0f, 0f));
        var d = b.Add(c + r - u, n, new Vector2(1f, 0f));
        var e = b.Add(c + r + u, n, new Vector2(1f, 1f));
        var f = b.Add(c - r + u, n, new Vector2(0f, 1f));
        b.Quad(a, d, e, f);
    }

    /// <summary>
    /// Adds a disc as a triangle fan with its own vertices, because the rim needs a flat normal
    /// that the side wall's vertices don't have. The texture is projected flat, with the centre at
    /// (0.5, 0.5) and the rim on a circle of radius 0.5.
    /// </summary>
    private static void Cap(MeshBuilder b, float radius, float y, float side, int segments)
    {
        var n = new Vector3(0f, side, 0f);
        var centre = b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos((float)i / segments * MathF.Tau);
            b.Add(new Vector3(sin * radius, y, cos * radius), n, new Vector2(0.5f + sin * 0.5f, 0.5f + cos * 0.5f));
        }
        for (var i = 0; i < segments; i++)
        {
            // Increasing angle is counter-clockwise seen from above, so the downward cap swaps its
            // two rim vertices.
            if (side > 0f) b.Triangle(centre, first + i, first + i + 1);
            else b.Triangle(centre, first + i + 1, first + i);
        }
    }

    // Rings of a sphere from polar angle start to start + span (0 = top), centre shifted by yOffset, V mapped into [v0, v1].
    private static void LatheRings(MeshBuilder b, float radius, int segments, int rings, float start, float yOffset, float span, float v1, float v0)
    {
        // A capsule calls this twice on one builder, so indices must be offset by what is already
        // there.
        var first = b.VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var t = (float)r / rings;
            var polar = start + span * t;
            var (sp, cp) = MathF.SinCos(polar);
            var v = v0 + (v1 - v0) * t;
            for (var i = 0; i <= segments; i++)
            {
                var u = (float)i / segments;
                var (sin, cos) = MathF.SinCos(u * MathF.Tau);
                var n = new Vector3(sin * sp, cp, cos * sp);
                b.Add(n * radius + new Vector3(0f, yOffset, 0f), n, new Vector2(u, v));
            }
        }
        var stride = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var i = 0; i < segments; i++)
            {
                var k = first + r * stride + i;
                // Rings run downwards, so k + stride is the lower edge and has to come first to
                // keep the outward winding.
                b.Quad(k + stride, k + stride + 1, k + 1, k);
            }
        }
    }
}
