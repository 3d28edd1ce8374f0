/*
 * Draws rectangles, images and meshes on the CPU into the colour and depth buffers of a
 * SoftwareSurface. Each operation narrows its work to a pixel rectangle inside the surface's
 * current clip, then tests pixel centres, asking the surface about angled clips only when some are
 * in force. Meshes go triangle by triangle through transform, near-plane cut and projection before
 * pixels are filled. Only meshes use the depth buffer; rectangles and images simply blend over
 * what is there, so their call order decides what ends up on top.
 */
using System.Numerics;

namespace Zendrel.Engine.Rendering;

/// <summary>The drawing operations of the headless backend, sampling textures by nearest texel.</summary>
internal static class SoftwareRasterizer
{
    public static void FillRect(SoftwareSurface surface, RectF rect, Color color)
    {
        var area = PixelRect.Covering(rect).Intersect(surface.Clip);
        bool edges = surface.HasEdges;
        for (int y = area.Y0; y < area.Y1; y++)
        {
            // Four entries per pixel, row by row; the loop header advances it even for pixels the
            // edge test skips, keeping it in step with x.
            int offset = (y * surface.Width + area.X0) * 4;
            for (int x = area.X0; x < area.X1; x++, offset += 4)
                if (!edges || surface.Inside(x, y)) surface.Color.BlendAt(offset, color);
        }
    }

    /// <summary>Inverse mapping: each covered pixel centre is rotated back into the destination rectangle.</summary>
    public static void DrawImage(SoftwareSurface surface, Image image, RectF source, RectF destination,
        float rotationDegrees, Vector2 origin, Color tint)
    {
        // Both destination sizes are divisors below. Negative source sizes pass, because they mean
        // a flip.
        if (destination.Width == 0 || destination.Height == 0 || source.Width == 0 || source.Height == 0) return;
        float radians = rotationDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var pivot = destination.Position + origin;

        // Turns p about the pivot; passing the negated sine undoes the turn. With y pointing down,
        // 90 degrees takes offset (1, 0) to (0, 1), which is clockwise on screen.
        Vector2 Rotate(Vector2 p, float c, float s)
        {
            var d = p - pivot;
            return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        }

        var a = Rotate(new(destination.Left, destination.Top), cos, sin);
        var b = Rotate(new(destination.Right, destination.Top), cos, sin);
        var c = Rotate(new(destination.Right, destination.Bottom), cos, sin);
        var d = Rotate(new(destination.Left, destination.Bottom), cos, sin);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var bounds = RectF.FromEdges(min.X, min.Y, max.X, max.Y);
        var area = PixelRect.Covering(bounds).Intersect(surface.Clip);

        // A negative source size mirrors the image, while source.X and source.Y stay the low edge:
        // with X 32 and width -16, u = 0.25 becomes 0.75 and reads texel 44.
        bool flipX = source.Width < 0, flipY = source.Height < 0;
        float sw = MathF.Abs(source.Width), sh = MathF.Abs(source.Height);
        bool edges = surface.HasEdges;
        for (int y = area.Y0; y < area.Y1; y++)
            for (int x = area.X0; x < area.X1; x++)
            {
                if (edges && !surface.Inside(x, y)) continue;
                var local = Rotate(new Vector2(x + 0.5f, y + 0.5f), cos, -sin);
                float u = (local.X - destination.X) / destination.Width;
                float v = (local.Y - destination.Y) / destination.Height;
                // The far edges are excluded, so unrotated images placed side by side do not both
                // draw a pixel centre on their shared edge.
                if (u < 0 || u >= 1 || v < 0 || v >= 1) continue;
                if (flipX) u = 1 - u;
                if (flipY) v = 1 - v;
                // Texels outside the image repeat its border here, unlike the wrapping in Sample.
                int tx = Math.Clamp((int)MathF.Floor(source.X + u * sw), 0, image.Width - 1);
                int ty = Math.Clamp((int)MathF.Floor(source.Y + v * sh), 0, image.Height - 1);
                surface.Color.BlendAt((y * surface.Width + x) * 4, image.ColorAt((ty * image.Width + tx) * 4) * tint);
            }
    }

    private readonly record struct ClipVertex(Vector4 Position, Vector2 Uv, Vector4 Color);

    public static void DrawMesh(SoftwareSurface surface, PixelRect viewport, Matrix4x4 worldViewProjection, Mesh mesh,
        ShaderKind shader, Image? texture, Material material)
    {
        var tint = material.Color.ToVector();
        // Materials from the transparent queue upwards are still tested against depth but do not
        // write it, so they never hide what is drawn later.
        bool writeDepth = material.RenderQueue < Material.TransparentQueue;
        var area = viewport.Intersect(surface.Clip);
        if (area.IsEmpty) return;

        Span<ClipVertex> triangle = stackalloc ClipVertex[3];
        // Cutting a triangle with one plane leaves at most four corners.
        Span<ClipVertex> polygon = stackalloc ClipVertex[4];
        for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++) triangle[k] = Vertex(mesh, mesh.Indices[t + k], worldViewProjection, shader);
            int corners = ClipNear(triangle, polygon);
            // Fans out from corner 0: four corners give (0, 1, 2) and (0, 2, 3), and an entirely
            // cut triangle gives none.
            for (int k = 1; k + 1 < corners; k++)
                Triangle(surface, viewport, area, polygon[0], polygon[k], polygon[k + 1], shader, texture, material, tint, writeDepth);
        }
    }

    /// <summary>
    /// Missing UVs become zero, and missing or unused colours become one, which leaves the later
    /// multiplication unchanged. UV or colour arrays that are not empty must cover every index
    /// used.
    /// </summary>
    private static ClipVertex Vertex(Mesh mesh, int i, Matrix4x4 worldViewProjection, ShaderKind shader) => new(
        Vector4.Transform(new Vector4(mesh.Vertices[i], 1), worldViewProjection),
        mesh.Uvs.Length > 0 ? mesh.Uvs[i] : Vector2.Zero,
        mesh.Colors.Length > 0 && shader == ShaderKind.VertexColorTexture ? mesh.Colors[i].ToVector() : Vector4.One);

    /// <summary>Cuts the triangle at the near plane (clip z = 0), keeping the part in front: up to four corners.</summary>
    private static int ClipNear(ReadOnlySpan<ClipVertex> triangle, Span<ClipVertex> output)
    {
        int count = 0;
        for (int i = 0; i < 3; i++)
        {
            var a = triangle[i];
            var b = triangle[(i + 1) % 3];
            bool aIn = a.Position.Z >= 0, bIn = b.Position.Z >= 0;
            if (aIn) output[count++] = a;
            if (aIn == bIn) continue;
            // The ends lie on different sides, so the divisor cannot be zero: depths 1 and -3 give
            // t = 0.25, where z is 0. This happens before the division by W, while attributes
            // still vary linearly.
            float t = a.Position.Z / (a.Position.Z - b.Position.Z);
            output[count++] = new ClipVertex(Vector4.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.Uv, b.Uv, t), Vector4.Lerp(a.Color, b.Color, t));
        }
        return count;
    }

    private static void Triangle(SoftwareSurface surface, PixelRect viewport, PixelRect area, ClipVertex a, ClipVertex b, ClipVertex c,
        ShaderKind shader, Image? texture, Material material, Vector4 tint, bool writeDepth)
    {
        if (a.Position.W <= 0 || b.Position.W <= 0 || c.Position.W <= 0) return;
        var (p0, z0, w0) = ToScreen(a.Position, viewport);
        var (p1, z1, w1) = ToScreen(b.Position, viewport);
        var (p2, z2, w2) = ToScreen(c.Position, viewport);
        // Twice the signed area. Dividing the edge values by it makes inside weights positive for
        // either winding, so back faces are drawn too; slivers are dropped before the division.
        float areaSigned = Edge(p0, p1, p2);
        if (MathF.Abs(areaSigned) < 1e-8f) return;
        float inverseArea = 1f / areaSigned;

        var box = PixelRect.Covering(RectF.FromEdges(
            MathF.Min(p0.X, MathF.Min(p1.X, p2.X)), MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)),
            MathF.Max(p0.X, MathF.Max(p1.X, p2.X)), MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y)))).Intersect(area);
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float l0 = Edge(p1, p2, p) * inverseArea, l1 = Edge(p2, p0, p) * inverseArea, l2 = Edge(p0, p1, p) * inverseArea;
                if (l0 < 0 || l1 < 0 || l2 < 0 || (surface.HasEdges && !surface.Inside(x, y))) continue;
                // Depth already divided by W is linear on screen, so the plain weights suffice.
                // Equal depth fails the test below, so the earlier surface stays.
                float z = l0 * z0 + l1 * z1 + l2 * z2;
                int index = y * surface.Width + x;
                if (z < 0 || z > 1 || z >= surface.Depth[index]) continue;

                // UVs and colours need perspective correction: halfway between corners with
                // inverse W of 1 and 1/3, the shares are 0.75 and 0.25, favouring the nearer one.
                float q0 = l0 * w0, q1 = l1 * w1, q2 = l2 * w2, sum = q0 + q1 + q2;
                var uv = (a.Uv * q0 + b.Uv * q1 + c.Uv * q2) / sum;
                var color = (a.Color * q0 + b.Color * q1 + c.Color * q2) / sum * tint;
                if (shader != ShaderKind.UnlitColor && texture is not null)
                    color *= Sample(texture, uv * material.TextureScale + material.TextureOffset);
                var pixel = Color.FromVector(color);
                // Skipping before the depth write lets things behind fully transparent texels
                // still show.
                if (pixel.A == 0) continue;
                surface.Color.BlendAt(index * 4, pixel);
                if (writeDepth) surface.Depth[index] = z;
            }
    }

    private static (Vector2 Point, float Depth, float InverseW) ToScreen(Vector4 clip, PixelRect viewport)
    {
        float inverseW = 1f / clip.W;
        float ndcX = clip.X * inverseW, ndcY = clip.Y * inverseW;
        // Y is flipped because clip space points up and rows run down: in a 200 by 100 viewport at
        // the origin, (0.5, 0.5) lands at (150, 25).
        var point = new Vector2(
            viewport.X0 + (ndcX + 1) / 2 * (viewport.X1 - viewport.X0),
            viewport.Y0 + (1 - ndcY) / 2 * (viewport.Y1 - viewport.Y0));
        return (point, clip.Z * inverseW, inverseW);
    }

    /// <summary>
    /// Cross product of a-to-b and a-to-p: zero on the line, with opposite signs on its two sides.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Nearest texel with repeat wrapping; UV (0, 0) is the image's top-left.</summary>
    private static Vector4 Sample(Image image, Vector2 uv)
    {
        // Subtracting the floor wraps negatives too, so -0.25 reads at 0.75. Rounding can still
        // yield exactly 1, hence the Min below.
        float u = uv.X - MathF.Floor(uv.X), v = uv.Y - MathF.Floor(uv.Y);
        int x = Math.Min((int)(u * image.Width), image.Width - 1);
        int y = Math.Min((int)(v * image.Height), image.Height - 1);
        return image.ColorAt((y * image.Width + x) * 4).ToVector();
    }
}
