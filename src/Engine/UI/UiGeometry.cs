/*
 * Turns an image into coloured, textured triangles on a draw list item. AddImage reads the layout
 * rectangle, takes an item from the list and picks the builder for the image type; the builders
 * end in quads or, for radial fills, a fan around the centre. Vertices are written already
 * transformed by the matrix, while the item's rectangle stays in the element's own space. No state
 * is kept between calls, but a canvas pass must have begun, because the list throws without one.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Triangles for images: stretched, nine-sliced, and filled horizontally, vertically or radially.</summary>
internal static class UiGeometry
{
    /// <summary>Adds the image's triangles to <paramref name="list"/>; nothing when it covers no area.</summary>
    public static void AddImage(UiDrawList list, Image image, Color color, Matrix4x4 m)
    {
        var rect = image.LayoutRect.Rect;
        // Returning before the item is added leaves nothing to take back, and it keeps the later
        // divisions by the rectangle's size away from zero.
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var sprite = image.Sprite;
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;
        if (sprite is not null && image.PreserveAspect && image.Type != ImageType.Sliced) rect = Fit(rect, sprite.Aspect);

        var item = list.Add(image, UiDrawKind.Mesh);
        item.Texture = sprite?.Texture ?? Texture.White;
        item.Color = color;
        item.Rect = rect;
        item.LocalToWorld = m;
        switch (image.Type)
        {
            // A sliced image with no sprite or with all-zero borders falls through to the plain
            // quad.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(item, m, rect, sprite, color);
                break;
            case ImageType.Filled:
                AddFilled(item, m, rect, uvMin, uvMax, color, image);
                break;
            default:
                AddQuad(item, m, rect.Min, rect.Max, uvMin, uvMax, color);
                break;
        }
        // A fill amount of zero or less adds no triangles. The item is still the last one in the
        // pass here, which DropLast relies on.
        if (item.Indices.Count == 0) list.DropLast();
    }

    /// <summary>The largest rectangle of <paramref name="aspect"/> centred inside <paramref name="r"/>.</summary>
    public static UiRect Fit(UiRect r, float aspect)
    {
        if (aspect <= 0f) return r;
        float w = r.Width, h = r.Height;
        // The side that is too long shrinks: 200 × 100 with aspect 1 becomes 100 × 100, moved in
        // by 50 at the left and right.
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        var c = r.Center;
        return new UiRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    private static void AddQuad(UiDrawItem item, Matrix4x4 m, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color c)
    {
        // The first index is kept because a sliced image puts several quads into one item, so the
        // corners can't be assumed to start at 0.
        int i = item.AddVertex(new UiVertex(Vector3.Transform(new Vector3(min.X, min.Y, 0f), m), new Vector2(uvMin.X, uvMin.Y), c));
        item.AddVertex(new UiVertex(Vector3.Transform(new Vector3(max.X, min.Y, 0f), m), new Vector2(uvMax.X, uvMin.Y), c));
        item.AddVertex(new UiVertex(Vector3.Transform(new Vector3(max.X, max.Y, 0f), m), new Vector2(uvMax.X, uvMax.Y), c));
        item.AddVertex(new UiVertex(Vector3.Transform(new Vector3(min.X, max.Y, 0f), m), new Vector2(uvMin.X, uvMax.Y), c));
        item.AddTriangle(i, i + 1, i + 2);
        item.AddTriangle(i, i + 2, i + 3);
    }

    private static void AddSliced(UiDrawItem item, Matrix4x4 m, UiRect r, Sprite s, Color c)
    {
        var b = s.Border; // left, bottom, right, top in pixels
        // Borders shrink together when the rectangle is smaller than they are.
        float sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        var uvMin = s.UvMin;
        var uvMax = s.UvMax;
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
        // With borders of 24 + 24 in a width of 36, sx is 0.75: both borders become 18 wide and
        // the middle column has no width.
        xs[0] = r.X; xs[1] = r.X + b.X * sx; xs[2] = r.X + r.Width - b.Z * sx; xs[3] = r.X + r.Width;
        ys[0] = r.Y; ys[1] = r.Y + b.Y * sy; ys[2] = r.Y + r.Height - b.W * sy; ys[3] = r.Y + r.Height;
        // Texture cuts use the unscaled borders, so shrunken borders squeeze their part of the
        // sprite instead of cropping it.
        us[0] = uvMin.X; us[1] = uvMin.X + b.X / tw; us[2] = uvMax.X - b.Z / tw; us[3] = uvMax.X;
        vs[0] = uvMin.Y; vs[1] = uvMin.Y + b.Y / th; vs[2] = uvMax.Y - b.W / th; vs[3] = uvMax.Y;
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                // Columns or rows without extent, from a zero border or a squeezed-out middle,
                // give no quad.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                AddQuad(item, m, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), c);
            }
        }
    }

    private static void AddFilled(UiDrawItem item, Matrix4x4 m, UiRect r, Vector2 uvMin, Vector2 uvMax, Color c, Image image)
    {
        float f = image.FillAmount;
        if (f <= 0f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var min = r.Min;
                var max = r.Max;
                // Origin 1 fills from the right, any other value from the left. A width of 200 at
                // 0.25 draws 50 units with a quarter of the texture range, so the picture is
                // uncovered, not squashed.
                if (image.FillOrigin == 1) min.X = max.X - r.Width * f;
                else max.X = min.X + r.Width * f;
                AddQuad(item, m, min, max, UvAt(r, uvMin, uvMax, min), UvAt(r, uvMin, uvMax, max), c);
                return;
            }
            case FillMethod.Vertical:
            {
                var min = r.Min;
                var max = r.Max;
                if (image.FillOrigin == 1) min.Y = max.Y - r.Height * f;
                else max.Y = min.Y + r.Height * f;
                AddQuad(item, m, min, max, UvAt(r, uvMin, uvMax, min), UvAt(r, uvMin, uvMax, max), c);
                return;
            }
            default:
                AddRadial(item, m, r, uvMin, uvMax, c, image);
                return;
        }
    }

    private static Vector2 UvAt(UiRect r, Vector2 uvMin, Vector2 uvMax, Vector2 p) => uvMin + (p - r.Min) / r.Size * (uvMax - uvMin);

    private static void AddRadial(UiDrawItem item, Matrix4x4 m, UiRect r, Vector2 uvMin, Vector2 uvMax, Color c, Image image)
    {
        // Masking keeps the origin in 0 to 3: bottom, right, top, left, as angles that grow
        // anticlockwise with y up.
        float start = (image.FillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        float sweep = 360f * image.FillAmount;
        float dir = image.FillClockwise ? -1f : 1f;
        // angles (from the start, along the sweep) where the outline turns: the start, the rectangle's
        // corners inside the sweep, the end.
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = 0f;
        // Corners lie at 45°, 135°, 225° and 315° whatever the aspect, since OnOutline measures
        // angles in the unit square.
        for (float corner = 45f; corner < 360f; corner += 90f)
        {
            float rel = dir > 0f ? Wrap(corner - start) : Wrap(start - corner);
            // The strict comparisons leave out a corner that coincides with the start or end,
            // which would add an empty triangle.
            if (rel > 0f && rel < sweep) angles[n++] = rel;
        }
        angles[n++] = sweep;
        // Corners are not found in sweep order: from the bottom going anticlockwise they come as
        // 135, 225, 315, 45. Unsorted, the fan would overlap itself.
        angles[..n].Sort();
        var centre = r.Center;
        int ci = item.AddVertex(new UiVertex(Vector3.Transform(new Vector3(centre, 0f), m), UvAt(r, uvMin, uvMax, centre), c));
        for (int i = 0; i < n; i++)
        {
            float a = (start + dir * angles[i]) * MathEx.Deg2Rad;
            var p = OnOutline(r, a);
            item.AddVertex(new UiVertex(Vector3.Transform(new Vector3(p, 0f), m), UvAt(r, uvMin, uvMax, p), c));
            // Outline point i has index ci + i + 1, so each triangle joins the centre, the
            // previous point and this one.
            if (i > 0) item.AddTriangle(ci, ci + i, ci + i + 1);
        }
    }

    /// <summary>Where the ray from the centre at <paramref name="radians"/> (measured in the unit square) meets the rectangle's outline.</summary>
    private static Vector2 OnOutline(UiRect r, float radians)
    {
        float dx = MathF.Cos(radians), dy = MathF.Sin(radians);
        // Dividing by the larger component pushes the direction onto the square's edge: 45°
        // becomes (1, 1), the corner. It can't be zero for a unit direction.
        float k = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        dx /= k;
        dy /= k;
        return r.Center + new Vector2(dx * r.Width * 0.5f, dy * r.Height * 0.5f);
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so -135 stays -135 and needs the added 360 to
        // become 225.
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
