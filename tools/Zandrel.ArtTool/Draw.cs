using SkiaSharp;

namespace Zandrel.ArtTool;

/// <summary>
/// Shared drawing helpers: paints, shapes, soft shadows and outlined fills. Every picture uses the
/// same few recipes so that the look stays consistent (round joins, ink outlines, soft shadows).
/// </summary>
internal static class Draw
{
    /// <summary>Outline width of world objects (eggs, pan, characters) at 1:1 scale.</summary>
    public const float Line = 6f;

    public static SKPaint Fill(SKColor color) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Color = color,
    };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Linear(SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null)
    {
        var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp);
        return paint;
    }

    /// <summary>A vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static SKPaint Vertical(float y0, float y1, SKColor top, SKColor bottom) =>
        Linear(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom]);

    public static SKPaint Radial(SKPoint center, float radius, SKColor[] colors, float[]? stops = null)
    {
        var paint = Fill(SKColors.White);
        paint.Shader = SKShader.CreateRadialGradient(center, radius, colors, stops, SKShaderTileMode.Clamp);
        return paint;
    }

    /// <summary>A soft glow: colour in the middle fading to transparent at the radius.</summary>
    public static SKPaint Glow(SKPoint center, float radius, SKColor color, float innerStop = 0f) =>
        Radial(center, radius, [color, color, color.WithAlpha(0)], [0f, innerStop, 1f]);

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var path = new SKPath();
        path.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return path;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var path = new SKPath();
        path.AddCircle(cx, cy, r);
        return path;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path;
    }

    /// <summary>An egg outline: a narrower top, wider bottom, centred on (cx, cy).</summary>
    public static SKPath Egg(float cx, float cy, float w, float h)
    {
        float rx = w / 2f;
        float top = cy - (h / 2f);
        float bottom = cy + (h / 2f);
        float waist = cy + (h * 0.08f);
        var path = new SKPath();
        path.MoveTo(cx, top);
        path.CubicTo(cx + (rx * 0.56f), top, cx + rx, waist - (h * 0.34f), cx + rx, waist);
        path.CubicTo(cx + rx, bottom - (h * 0.16f), cx + (rx * 0.56f), bottom, cx, bottom);
        path.CubicTo(cx - (rx * 0.56f), bottom, cx - rx, bottom - (h * 0.16f), cx - rx, waist);
        path.CubicTo(cx - rx, waist - (h * 0.34f), cx - (rx * 0.56f), top, cx, top);
        path.Close();
        return path;
    }

    /// <summary>A star with slightly rounded tips.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90f, float roundness = 0.12f)
    {
        using var raw = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = (i % 2 == 0) ? outer : inner;
            float a = (rotationDeg + (i * 180f / points)) * MathF.PI / 180f;
            var p = new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
            if (i == 0)
            {
                raw.MoveTo(p);
            }
            else
            {
                raw.LineTo(p);
            }
        }

        raw.Close();
        return Rounded(raw, outer * roundness);
    }

    /// <summary>Rounds every corner of a polygon path.</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = SKPathEffect.CreateCorner(radius) };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result;
    }

    /// <summary>The union of several shapes, e.g. circles making a cloud.</summary>
    public static SKPath Union(IEnumerable<SKPath> parts)
    {
        var result = new SKPath();
        foreach (var part in parts)
        {
            using var next = result.Op(part, SKPathOp.Union);
            result.Dispose();
            result = new SKPath(next);
        }

        return result;
    }

    /// <summary>A path grown outward by <paramref name="amount"/> (stroke outline plus the fill).</summary>
    public static SKPath Grow(SKPath path, float amount)
    {
        using var paint = Stroke(SKColors.Black, amount * 2f);
        using var stroke = new SKPath();
        paint.GetFillPath(path, stroke);
        return stroke.Op(path, SKPathOp.Union) ?? new SKPath(path);
    }

    /// <summary>A soft shadow of a shape, offset and blurred.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float dx, float dy, float blur, SKColor? color = null)
    {
        using var paint = Fill(color ?? Palette.Shadow);
        if (blur > 0)
        {
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        }

        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>Fills a shape and rings it with an outline that sits fully outside the shape.</summary>
    public static void Outlined(SKCanvas canvas, SKPath path, SKPaint fill, float outline = Line, SKColor? ink = null)
    {
        if (outline > 0)
        {
            using var stroke = Stroke(ink ?? Palette.Ink, outline * 2f);
            canvas.DrawPath(path, stroke);
        }

        canvas.DrawPath(path, fill);
    }

    /// <summary>Outlined fill with a plain colour.</summary>
    public static void Outlined(SKCanvas canvas, SKPath path, SKColor fill, float outline = Line, SKColor? ink = null)
    {
        using var paint = Fill(fill);
        Outlined(canvas, path, paint, outline, ink);
    }

    /// <summary>Paints inside a shape only (for shading and highlights), then restores the canvas.</summary>
    public static void Inside(SKCanvas canvas, SKPath clip, Action<SKCanvas> paint)
    {
        canvas.Save();
        canvas.ClipPath(clip, SKClipOperation.Intersect, true);
        paint(canvas);
        canvas.Restore();
    }

    /// <summary>
    /// Flat shading: a darker crescent on the lower side of a shape, drawn as the shape minus the
    /// same shape shifted up.
    /// </summary>
    public static void Shade(SKCanvas canvas, SKPath shape, SKColor color, float dx, float dy)
    {
        using var moved = new SKPath(shape);
        moved.Transform(SKMatrix.CreateTranslation(dx, dy));
        using var crescent = shape.Op(moved, SKPathOp.Difference);
        if (crescent != null)
        {
            using var paint = Fill(color);
            canvas.DrawPath(crescent, paint);
        }
    }

    /// <summary>A white highlight ellipse, the shine on a round object.</summary>
    public static void Shine(SKCanvas canvas, float cx, float cy, float rx, float ry, float alpha = 0.55f, float rotateDeg = 0f)
    {
        canvas.Save();
        canvas.RotateDegrees(rotateDeg, cx, cy);
        using var paint = Fill(Palette.WithAlpha(SKColors.White, alpha));
        canvas.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), paint);
        canvas.Restore();
    }

    public static SKPoint Polar(float cx, float cy, float r, float deg)
    {
        float a = deg * MathF.PI / 180f;
        return new SKPoint(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
    }
}
