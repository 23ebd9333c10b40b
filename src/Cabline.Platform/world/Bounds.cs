/*
 * Describes a box by its centre and full size, from which the corners are derived.
 */
using System.Numerics;

namespace Cabline.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size / 2;
    public Vector3 Max => Center + Size / 2;
    public Vector3 Extents => Size / 2;

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        // Seeded from the first point, so an empty span throws; x values 1 and 5 give centre 3,
        // size 4.
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) / 2, max - min);
    }
}
