using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Triangles for images: stretched, nine-sliced, and filled horizontally, vertically or radially.</summary>
internal static class UiGeometry
{
    public static UiDrawItem? BuildImage(Image image, Color color, Matrix4x4 m)
    {
        var rect = image.RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f) return null;
        var sprite = image.Sprite;
        var texture = sprite?.Texture ?? Texture.White;
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;
        if (sprite is not null && image.PreserveAspect && image.Type != ImageType.Sliced) rect = Fit(rect, sprite.Aspect);

        var verts = new List<UiVertex>();
        var idx = new List<int>();
        switch (image.Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(verts, idx, m, rect, sprite, color);
                break;
            case ImageType.Filled:
                AddFilled(verts, idx, m, rect, uvMin, uvMax, color, image);
                break;
            default:
                AddQuad(verts, idx, m, rect.Min, rect.Max, uvMin, uvMax, color);
                break;
        }
        if (idx.Count == 0) return null;
        return new UiDrawItem
        {
            Source = image,
            Kind = UiDrawKind.Mesh,
            Texture = texture,
            Color = color,
            Vertices = verts.ToArray(),
            Indices = idx.ToArray(),
            Rect = rect,
            LocalToWorld = m,
        };
    }

    /// <summary>The largest rectangle of <paramref name="aspect"/> centred inside <paramref name="r"/>.</summary>
    public static UiRect Fit(UiRect r, float aspect)
    {
        if (aspect <= 0f) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        var c = r.Center;
        return new UiRect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    private static void AddQuad(List<UiVertex> v, List<int> idx, Matrix4x4 m, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color c)
    {
        int i = v.Count;
        v.Add(new UiVertex(Vector3.Transform(new Vector3(min.X, min.Y, 0f), m), new Vector2(uvMin.X, uvMin.Y), c));
        v.Add(new UiVertex(Vector3.Transform(new Vector3(max.X, min.Y, 0f), m), new Vector2(uvMax.X, uvMin.Y), c));
        v.Add(new UiVertex(Vector3.Transform(new Vector3(max.X, max.Y, 0f), m), new Vector2(uvMax.X, uvMax.Y), c));
        v.Add(new UiVertex(Vector3.Transform(new Vector3(min.X, max.Y, 0f), m), new Vector2(uvMin.X, uvMax.Y), c));
        idx.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
    }

    private static void AddSliced(List<UiVertex> v, List<int> idx, Matrix4x4 m, UiRect r, Sprite s, Color c)
    {
        var b = s.Border; // left, bottom, right, top in pixels
        // Borders shrink together when the rectangle is smaller than they are.
        float sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        float[] xs = { r.X, r.X + b.X * sx, r.X + r.Width - b.Z * sx, r.X + r.Width };
        float[] ys = { r.Y, r.Y + b.Y * sy, r.Y + r.Height - b.W * sy, r.Y + r.Height };
        var uvMin = s.UvMin;
        var uvMax = s.UvMax;
        float tw = s.Texture.Width, th = s.Texture.Height;
        float[] us = { uvMin.X, uvMin.X + b.X / tw, uvMax.X - b.Z / tw, uvMax.X };
        float[] vs = { uvMin.Y, uvMin.Y + b.Y / th, uvMax.Y - b.W / th, uvMax.Y };
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                AddQuad(v, idx, m, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), c);
            }
        }
    }

    private static void AddFilled(List<UiVertex> v, List<int> idx, Matrix4x4 m, UiRect r, Vector2 uvMin, Vector2 uvMax, Color c, Image image)
    {
        float f = image.FillAmount;
        if (f <= 0f) return;
        Vector2 UvAt(Vector2 p) => uvMin + (p - r.Min) / r.Size * (uvMax - uvMin);
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var min = r.Min;
                var max = r.Max;
                if (image.FillOrigin == 1) min.X = max.X - r.Width * f;
                else max.X = min.X + r.Width * f;
                AddQuad(v, idx, m, min, max, UvAt(min), UvAt(max), c);
                return;
            }
            case FillMethod.Vertical:
            {
                var min = r.Min;
                var max = r.Max;
                if (image.FillOrigin == 1) min.Y = max.Y - r.Height * f;
                else max.Y = min.Y + r.Height * f;
                AddQuad(v, idx, m, min, max, UvAt(min), UvAt(max), c);
                return;
            }
            default:
                AddRadial(v, idx, m, r, c, image, UvAt);
                return;
        }
    }

    private static void AddRadial(List<UiVertex> v, List<int> idx, Matrix4x4 m, UiRect r, Color c, Image image, Func<Vector2, Vector2> uvAt)
    {
        float start = (image.FillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        float sweep = 360f * image.FillAmount;
        float dir = image.FillClockwise ? -1f : 1f;
        // Angles where the outline turns: the start, the rectangle's corners inside the sweep, the end.
        var angles = new List<float> { 0f };
        for (float corner = 45f; corner < 720f; corner += 90f)
        {
            float rel = dir > 0f ? Wrap(corner - start) : Wrap(start - corner);
            if (rel > 0f && rel < sweep && !angles.Contains(rel)) angles.Add(rel);
        }
        angles.Add(sweep);
        angles.Sort();
        var centre = r.Center;
        int ci = v.Count;
        v.Add(new UiVertex(Vector3.Transform(new Vector3(centre, 0f), m), uvAt(centre), c));
        for (int i = 0; i < angles.Count; i++)
        {
            float a = (start + dir * angles[i]) * MathEx.Deg2Rad;
            var p = OnOutline(r, a);
            v.Add(new UiVertex(Vector3.Transform(new Vector3(p, 0f), m), uvAt(p), c));
            if (i > 0) idx.AddRange(new[] { ci, ci + i, ci + i + 1 });
        }
    }

    /// <summary>Where the ray from the centre at <paramref name="radians"/> (measured in the unit square) meets the rectangle's outline.</summary>
    private static Vector2 OnOutline(UiRect r, float radians)
    {
        float dx = MathF.Cos(radians), dy = MathF.Sin(radians);
        float k = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        dx /= k;
        dy /= k;
        return r.Center + new Vector2(dx * r.Width * 0.5f, dy * r.Height * 0.5f);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
