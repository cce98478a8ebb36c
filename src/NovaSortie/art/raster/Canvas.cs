using System.Numerics;
using System.Runtime.CompilerServices;

namespace NovaSortie.Art.Raster;

internal enum Blend
{
    /// <summary>Paint over what is there.</summary>
    Over,
    /// <summary>Paint only where the canvas is already covered, keeping its coverage (details on a hull).</summary>
    Atop,
    /// <summary>Paint beneath what is there.</summary>
    Behind,
    /// <summary>Cut away what is there.</summary>
    Erase,
}

/// <summary>
/// A small vector rasteriser: shapes are sampled at four samples per pixel along each axis and the
/// result is averaged down, which gives clean anti-aliased edges. Coordinates are sprite pixels.
/// A canvas may hold only a band of a sprite's rows: every shape paints sample rows on their own, and an
/// outline reaches only a few pixels, so a band drawn with <see cref="BandMargin"/> rows to spare on each
/// side comes out exactly as those rows of the whole sprite would. Big sprites are drawn band by band, on
/// several workers at once and in small buffers.
/// </summary>
internal sealed class Canvas
{
    public const int Samples = 4;
    private const float Inv = 1f / Samples;

    /// <summary>
    /// Pixel rows held beyond a band on each side: more than the widest outline reaches, twice over,
    /// for an outline drawn round parts that carry outlines of their own.
    /// </summary>
    public const int BandMargin = 8;

    private float[] px = [];
    private int sw;
    // The sample rows held: from top to bottom inclusive, out of the sprite's whole height.
    private int top;
    private int bottom;
    // The pixel rows that come out exact.
    private int bandFirst;
    private int bandCount;

    public Canvas(int width, int height) => Reset(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>
    /// Makes the canvas a blank one of another size, keeping its sample buffer when it is large enough,
    /// so one canvas draws sprite after sprite without allocating.
    /// </summary>
    public void Reset(int width, int height) => Reset(width, height, 0, height);

    /// <summary>A blank canvas for the pixel rows <paramref name="firstRow"/> onwards of a sprite of the given size.</summary>
    public void Reset(int width, int height, int firstRow, int rowCount)
    {
        Clear();
        Width = width;
        Height = height;
        bandFirst = firstRow;
        bandCount = rowCount;
        sw = width * Samples;
        var heldFirst = rowCount == height ? 0 : Math.Max(0, firstRow - BandMargin);
        var heldEnd = rowCount == height ? height : Math.Min(height, firstRow + rowCount + BandMargin);
        top = heldFirst * Samples;
        bottom = heldEnd * Samples - 1;
        // Every sample outside the painted box is zero, so a cleared buffer of any stride is blank.
        var length = sw * (bottom - top + 1) * 4;
        if (px.Length < length) px = new float[length];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int IndexOf(int sx, int sy) => ((sy - top) * sw + sx) * 4;

    // The box of samples painted so far, so outlining and layering skip the empty rest.
    private int dirtyX0 = int.MaxValue, dirtyY0 = int.MaxValue, dirtyX1 = -1, dirtyY1 = -1;

    private void Touch(int x0, int y0, int x1, int y1)
    {
        dirtyX0 = Math.Max(0, Math.Min(dirtyX0, x0));
        dirtyY0 = Math.Max(top, Math.Min(dirtyY0, y0));
        dirtyX1 = Math.Min(sw - 1, Math.Max(dirtyX1, x1));
        dirtyY1 = Math.Min(bottom, Math.Max(dirtyY1, y1));
    }

    private Canvas? scratch;

    /// <summary>
    /// Paints one part of a sprite on its own layer, rims it with a darker outline and lays it over
    /// what is already there, so overlapping parts keep their edges.
    /// </summary>
    public void Part(float outline, Colour rim, Action<Canvas> paint)
    {
        // Made empty and sized below, so a band's layer is a band too.
        var layer = scratch ??= new Canvas(0, 0);
        if (layer.Width != Width || layer.Height != Height || layer.bandFirst != bandFirst || layer.bandCount != bandCount)
            layer.Reset(Width, Height, bandFirst, bandCount);
        paint(layer);
        layer.Outline(outline, rim);
        Draw(layer);
        layer.Clear();
    }

    private void Clear()
    {
        if (dirtyX1 < 0) return;
        for (var sy = dirtyY0; sy <= dirtyY1; sy++)
            Array.Clear(px, IndexOf(dirtyX0, sy), (dirtyX1 - dirtyX0 + 1) * 4);
        dirtyX0 = dirtyY0 = int.MaxValue;
        dirtyX1 = dirtyY1 = -1;
    }

    // ---------------------------------------------------------------- shapes

    // Where the current sample row crosses a path's edges; kept between paths.
    private readonly List<(float X, int Dir)> crossings = [];

    public void Polygon(IReadOnlyList<Vector2> points, Paint paint, Blend blend = Blend.Over) => Path([points], paint, blend);

    /// <summary>Fills contours with the non-zero rule, or even-odd to punch holes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Path(IReadOnlyList<IReadOnlyList<Vector2>> contours, Paint paint, Blend blend = Blend.Over, bool evenOdd = false)
    {
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in contours)
            foreach (var p in c)
            {
                minY = Math.Min(minY, p.Y);
                maxY = Math.Max(maxY, p.Y);
            }
        var row0 = Math.Max(top, (int)MathF.Floor(minY * Samples));
        var row1 = Math.Min(bottom, (int)MathF.Ceiling(maxY * Samples));
        var hits = crossings;
        for (var sy = row0; sy <= row1; sy++)
        {
            var y = (sy + 0.5f) * Inv;
            hits.Clear();
            foreach (var c in contours)
                for (var i = 0; i < c.Count; i++)
                {
                    var a = c[i];
                    var b = c[(i + 1) % c.Count];
                    if (a.Y == b.Y) continue;
                    var dir = b.Y > a.Y ? 1 : -1;
                    var (lo, hi) = dir > 0 ? (a, b) : (b, a);
                    if (y < lo.Y || y >= hi.Y) continue;
                    hits.Add((lo.X + (y - lo.Y) / (hi.Y - lo.Y) * (hi.X - lo.X), dir));
                }
            if (hits.Count < 2) continue;
            hits.Sort((p, q) => p.X.CompareTo(q.X));
            var winding = 0;
            for (var i = 0; i < hits.Count - 1; i++)
            {
                winding += evenOdd ? 1 : hits[i].Dir;
                var inside = evenOdd ? (winding & 1) == 1 : winding != 0;
                if (!inside) continue;
                Span(sy, hits[i].X, hits[i + 1].X, paint, blend);
            }
        }
    }

    /// <summary>Fills every sample in a box whose coverage function is above zero (0..1 gives soft edges).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Region(float left, float top, float right, float bottom, Func<float, float, float> coverage, Paint paint, Blend blend = Blend.Over)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(left * Samples));
        var x1 = Math.Min(sw - 1, (int)MathF.Ceiling(right * Samples));
        var y0 = Math.Max(this.top, (int)MathF.Floor(top * Samples));
        var y1 = Math.Min(this.bottom, (int)MathF.Ceiling(bottom * Samples));
        Touch(x0, y0, x1, y1);
        for (var sy = y0; sy <= y1; sy++)
        {
            var y = (sy + 0.5f) * Inv;
            for (var sx = x0; sx <= x1; sx++)
            {
                var x = (sx + 0.5f) * Inv;
                var k = coverage(x, y);
                if (k > 0f) Put(sx, sy, paint.At(x, y), Math.Min(k, 1f), blend);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Ellipse(Vector2 c, float rx, float ry, Paint paint, Blend blend = Blend.Over, float angle = 0f)
    {
        if (angle == 0f)
        {
            // Upright: each sample row is one span.
            var y0 = Math.Max(top, (int)MathF.Floor((c.Y - ry) * Samples));
            var y1 = Math.Min(bottom, (int)MathF.Ceiling((c.Y + ry) * Samples));
            for (var sy = y0; sy <= y1; sy++)
            {
                var y = (sy + 0.5f) * Inv;
                var v = (y - c.Y) / ry;
                if (v * v > 1f) continue;
                var half = rx * MathF.Sqrt(1f - v * v);
                Span(sy, c.X - half, c.X + half, paint, blend);
            }
            return;
        }
        var (sin, cos) = MathF.SinCos(-angle);
        var r = Math.Max(rx, ry);
        Region(c.X - r, c.Y - r, c.X + r, c.Y + r, (x, y) =>
        {
            var dx = x - c.X;
            var dy = y - c.Y;
            var u = (dx * cos - dy * sin) / rx;
            var v = (dx * sin + dy * cos) / ry;
            return u * u + v * v <= 1f ? 1f : 0f;
        }, paint, blend);
    }

    /// <summary>Paints the samples of one row whose centres lie between two x positions.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Span(int sy, float left, float right, Paint paint, Blend blend)
    {
        var x0 = Math.Max(0, (int)MathF.Ceiling(left * Samples - 0.5f));
        var x1 = Math.Min(sw - 1, (int)MathF.Ceiling(right * Samples - 0.5f) - 1);
        if (x1 < x0) return;
        Touch(x0, sy, x1, sy);
        var y = (sy + 0.5f) * Inv;
        for (var sx = x0; sx <= x1; sx++) Put(sx, sy, paint.At((sx + 0.5f) * Inv, y), 1f, blend);
    }

    public void Circle(Vector2 c, float r, Paint paint, Blend blend = Blend.Over) => Ellipse(c, r, r, paint, blend);

    /// <summary>A ring between two radii, optionally squashed vertically and only the front (1) or back (-1) half.</summary>
    public void Ring(Vector2 c, float inner, float outer, Paint paint, float squash = 1f, int half = 0, Blend blend = Blend.Over, float angle = 0f)
    {
        if (angle == 0f && squash == 1f && half == 0)
        {
            // Round and whole: one or two spans a row.
            var y0 = Math.Max(top, (int)MathF.Floor((c.Y - outer) * Samples));
            var y1 = Math.Min(bottom, (int)MathF.Ceiling((c.Y + outer) * Samples));
            for (var sy = y0; sy <= y1; sy++)
            {
                var dy = (sy + 0.5f) * Inv - c.Y;
                if (dy * dy > outer * outer) continue;
                var wo = MathF.Sqrt(outer * outer - dy * dy);
                if (dy * dy >= inner * inner)
                {
                    Span(sy, c.X - wo, c.X + wo, paint, blend);
                    continue;
                }
                var wi = MathF.Sqrt(inner * inner - dy * dy);
                Span(sy, c.X - wo, c.X - wi, paint, blend);
                Span(sy, c.X + wi, c.X + wo, paint, blend);
            }
            return;
        }
        var (sin, cos) = MathF.SinCos(-angle);
        // The box round the turned ellipse of the outer edge.
        var (ts, tc) = MathF.SinCos(angle);
        var hw = MathF.Sqrt(outer * outer * tc * tc + outer * outer * squash * squash * ts * ts);
        var hh = MathF.Sqrt(outer * outer * ts * ts + outer * outer * squash * squash * tc * tc);
        Region(c.X - hw, c.Y - hh, c.X + hw, c.Y + hh, (x, y) =>
        {
            var dx = x - c.X;
            var dy = y - c.Y;
            var u = dx * cos - dy * sin;
            var v = (dx * sin + dy * cos) / squash;
            if (half != 0 && Math.Sign(v) != half) return 0f;
            var d2 = u * u + v * v;
            return d2 >= inner * inner && d2 <= outer * outer ? 1f : 0f;
        }, paint, blend);
    }

    /// <summary>A stadium shape around the segment a–b.</summary>
    public void Capsule(Vector2 a, Vector2 b, float radius, Paint paint, Blend blend = Blend.Over) =>
        Region(Math.Min(a.X, b.X) - radius, Math.Min(a.Y, b.Y) - radius, Math.Max(a.X, b.X) + radius, Math.Max(a.Y, b.Y) + radius,
            (x, y) => SegmentDistance(new Vector2(x, y), a, b) <= radius ? 1f : 0f, paint, blend);

    /// <summary>A glowing capsule: solid to the core radius, fading out to the outer radius.</summary>
    public void GlowCapsule(Vector2 a, Vector2 b, float core, float outer, Paint paint, Blend blend = Blend.Over, float falloff = 2f) =>
        Region(Math.Min(a.X, b.X) - outer, Math.Min(a.Y, b.Y) - outer, Math.Max(a.X, b.X) + outer, Math.Max(a.Y, b.Y) + outer,
            (x, y) =>
            {
                var d = SegmentDistance(new Vector2(x, y), a, b);
                if (d <= core) return 1f;
                if (d >= outer) return 0f;
                return MathF.Pow(1f - (d - core) / (outer - core), falloff);
            }, paint, blend);

    /// <summary>A line through the points with round joins and caps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Stroke(IReadOnlyList<Vector2> points, float width, Paint paint, Blend blend = Blend.Over, bool closed = false)
    {
        var r = width / 2f;
        var n = closed ? points.Count : points.Count - 1;
        float l = float.MaxValue, t = float.MaxValue, rt = float.MinValue, b = float.MinValue;
        foreach (var p in points)
        {
            l = Math.Min(l, p.X); t = Math.Min(t, p.Y); rt = Math.Max(rt, p.X); b = Math.Max(b, p.Y);
        }
        // Mark the samples each segment covers, then paint each marked sample once, so joins are not doubled.
        var bx = Math.Max(0, (int)MathF.Floor((l - r) * Samples));
        var by = Math.Max(top, (int)MathF.Floor((t - r) * Samples));
        var bw = Math.Min(sw - 1, (int)MathF.Ceiling((rt + r) * Samples)) - bx + 1;
        var bh = Math.Min(bottom, (int)MathF.Ceiling((b + r) * Samples)) - by + 1;
        if (bw <= 0 || bh <= 0) return;
        var mask = Grow(ref strokeMask, bw * bh);
        Array.Clear(mask, 0, bw * bh);
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Count];
            var x0 = Math.Max(bx, (int)MathF.Floor((Math.Min(p.X, q.X) - r) * Samples));
            var x1 = Math.Min(bx + bw - 1, (int)MathF.Ceiling((Math.Max(p.X, q.X) + r) * Samples));
            var y0 = Math.Max(by, (int)MathF.Floor((Math.Min(p.Y, q.Y) - r) * Samples));
            var y1 = Math.Min(by + bh - 1, (int)MathF.Ceiling((Math.Max(p.Y, q.Y) + r) * Samples));
            for (var sy = y0; sy <= y1; sy++)
                for (var sx = x0; sx <= x1; sx++)
                    if (SegmentDistance(new Vector2((sx + 0.5f) * Inv, (sy + 0.5f) * Inv), p, q) <= r)
                        mask[(sy - by) * bw + sx - bx] = true;
        }
        Touch(bx, by, bx + bw - 1, by + bh - 1);
        for (var sy = 0; sy < bh; sy++)
            for (var sx = 0; sx < bw; sx++)
                if (mask[sy * bw + sx])
                    Put(bx + sx, by + sy, paint.At((bx + sx + 0.5f) * Inv, (by + sy + 0.5f) * Inv), 1f, blend);
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // ---------------------------------------------------------------- compositing

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Put(int sx, int sy, Colour c, float k, Blend blend)
    {
        var i = IndexOf(sx, sy);
        float sr = c.R * k, sg = c.G * k, sb = c.B * k, sa = c.A * k;
        float dr = px[i], dg = px[i + 1], db = px[i + 2], da = px[i + 3];
        switch (blend)
        {
            case Blend.Over:
                px[i] = sr + dr * (1 - sa);
                px[i + 1] = sg + dg * (1 - sa);
                px[i + 2] = sb + db * (1 - sa);
                px[i + 3] = sa + da * (1 - sa);
                break;
            case Blend.Atop:
                px[i] = sr * da + dr * (1 - sa);
                px[i + 1] = sg * da + dg * (1 - sa);
                px[i + 2] = sb * da + db * (1 - sa);
                break;
            case Blend.Behind:
                px[i] = dr + sr * (1 - da);
                px[i + 1] = dg + sg * (1 - da);
                px[i + 2] = db + sb * (1 - da);
                px[i + 3] = da + sa * (1 - da);
                break;
            case Blend.Erase:
                var keep = 1 - k * c.A;
                px[i] = dr * keep;
                px[i + 1] = dg * keep;
                px[i + 2] = db * keep;
                px[i + 3] = da * keep;
                break;
        }
    }

    /// <summary>Lays another canvas of the same size over this one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Draw(Canvas layer, float opacity = 1f)
    {
        var src = layer.px;
        if (layer.dirtyX1 < 0) return;
        Touch(layer.dirtyX0, layer.dirtyY0, layer.dirtyX1, layer.dirtyY1);
        for (var sy = layer.dirtyY0; sy <= layer.dirtyY1; sy++)
        for (int sx = layer.dirtyX0, i = IndexOf(sx, sy); sx <= layer.dirtyX1; sx++, i += 4)
        {
            var sa = src[i + 3] * opacity;
            if (sa <= 0f) continue;
            var keep = 1 - sa;
            px[i] = src[i] * opacity + px[i] * keep;
            px[i + 1] = src[i + 1] * opacity + px[i + 1] * keep;
            px[i + 2] = src[i + 2] * opacity + px[i + 2] * keep;
            px[i + 3] = sa + px[i + 3] * keep;
        }
    }

    /// <summary>
    /// Puts an outline of the given width (sprite pixels) around everything drawn so far, beneath it, so
    /// the edge of the shape becomes a darker rim.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Outline(float width, Colour colour)
    {
        if (dirtyX1 < 0) return;
        var reach = width * Samples;
        var grow = (int)MathF.Ceiling(reach) + 1;
        Touch(dirtyX0 - grow, dirtyY0 - grow, dirtyX1 + grow, dirtyY1 + grow);
        int bx = dirtyX0, by = dirtyY0, bw = dirtyX1 - dirtyX0 + 1, bh = dirtyY1 - dirtyY0 + 1;
        var dist = DistanceToCovered(bx, by, bw, bh, reach + 2);
        for (var y = 0; y < bh; y++)
            for (var x = 0; x < bw; x++)
            {
                var d = MathF.Sqrt(dist[y * bw + x]);
                if (d <= 0 || d > reach) continue;
                var i = IndexOf(bx + x, by + y);
                var k = Math.Min(1f, reach - d + 0.5f);
                var keep = 1 - px[i + 3];
                px[i] += colour.R * k * keep;
                px[i + 1] += colour.G * k * keep;
                px[i + 2] += colour.B * k * keep;
                px[i + 3] += colour.A * k * keep;
            }
    }

    /// <summary>Squared distance, in samples, from each sample of a box to the nearest half-covered one (exact Euclidean).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] DistanceToCovered(int bx, int by, int bw, int bh, float limit)
    {
        var inf = limit * limit * 4 + 1;
        var grid = Grow(ref distanceGrid, bw * bh);
        for (var y = 0; y < bh; y++)
            for (var x = 0; x < bw; x++)
                grid[y * bw + x] = px[IndexOf(bx + x, by + y) + 3] >= 0.5f ? 0 : inf;
        var line = Math.Max(bw, bh);
        var f = Grow(ref envelopeInput, line);
        var d = Grow(ref envelopeOutput, line);
        var v = Grow(ref envelopeApexes, line);
        var z = Grow(ref envelopeBounds, line + 1);
        for (var x = 0; x < bw; x++)
        {
            for (var y = 0; y < bh; y++) f[y] = grid[y * bw + x];
            Transform1D(f, bh, d, v, z);
            for (var y = 0; y < bh; y++) grid[y * bw + x] = d[y];
        }
        for (var y = 0; y < bh; y++)
        {
            Array.Copy(grid, y * bw, f, 0, bw);
            Transform1D(f, bw, d, v, z);
            Array.Copy(d, 0, grid, y * bw, bw);
        }
        return grid;
    }

    // The distance transform's work space, grown to the largest outline drawn so far and reused.
    private float[] distanceGrid = [], envelopeInput = [], envelopeOutput = [], envelopeBounds = [];
    private int[] envelopeApexes = [];
    private bool[] strokeMask = [];

    private static T[] Grow<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new T[length];
        return buffer;
    }

    // Felzenszwalb and Huttenlocher's lower envelope of parabolas.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Transform1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    private static float Meet(float[] f, int q, int p) => (f[q] + q * q - (f[p] + p * p)) / (2f * (q - p));

    /// <summary>
    /// Averages the samples into premultiplied RGBA bytes, one pixel per sprite pixel, written into a
    /// larger image at an offset (where the sprite's top left goes) with the given row stride in bytes;
    /// a band writes its own rows only.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Resolve(Span<byte> into, int offset, int stride)
    {
        const float norm = 255f / (Samples * Samples);
        for (var y = bandFirst; y < bandFirst + bandCount; y++)
            for (var x = 0; x < Width; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var j = 0; j < Samples; j++)
                {
                    var i = IndexOf(x * Samples, y * Samples + j);
                    for (var s = 0; s < Samples; s++, i += 4)
                    {
                        r += px[i]; g += px[i + 1]; b += px[i + 2]; a += px[i + 3];
                    }
                }
                var o = offset + y * stride + x * 4;
                var alpha = Math.Clamp(MathF.Round(a * norm), 0, 255);
                into[o] = (byte)Math.Min(alpha, Math.Clamp(MathF.Round(r * norm), 0, 255));
                into[o + 1] = (byte)Math.Min(alpha, Math.Clamp(MathF.Round(g * norm), 0, 255));
                into[o + 2] = (byte)Math.Min(alpha, Math.Clamp(MathF.Round(b * norm), 0, 255));
                into[o + 3] = (byte)alpha;
            }
    }
}
