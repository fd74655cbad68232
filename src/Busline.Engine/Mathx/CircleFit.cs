/*
 * Gathers power sums in one pass, solves two linear equations for the centre, then averages the
 * points' distances to it for the radius.
 */
using System.Numerics;

namespace Busline.Engine;

/// <summary>Least-squares circle through points (Kåsa's fit), which a partial turn does not bias.</summary>
public static class CircleFit
{
    public static (Vector2 Centre, float Radius) Fit(IReadOnlyList<Vector2> points)
    {
        // Doubles, because the cubed sums and their differences would lose too many digits in
        // float.
        double n = points.Count, sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0, sxxx = 0, syyy = 0, sxyy = 0, sxxy = 0;
        foreach (var p in points)
        {
            double x = p.X, y = p.Y;
            sx += x; sy += y; sxx += x * x; syy += y * y; sxy += x * y;
            sxxx += x * x * x; syyy += y * y * y; sxyy += x * y * y; sxxy += x * x * y;
        }
        double a = n * sxx - sx * sx, b = n * sxy - sx * sy, c = n * syy - sy * sy;
        double d = 0.5 * (n * sxyy - sx * syy + n * sxxx - sx * sxx);
        double e = 0.5 * (n * sxxy - sy * sxx + n * syyy - sy * syy);
        // Cramer's rule: det nears zero for points on one line, so pass at least three that are
        // not.
        double det = a * c - b * b;
        var centre = new Vector2((float)((d * c - b * e) / det), (float)((a * e - b * d) / det));
        float r = 0;
        foreach (var p in points) r += Vector2.Distance(p, centre);
        return (centre, r / points.Count);
    }
}
