using System.Numerics;
using Cabline.Platform;

namespace Cabline.Game.Drive;

// Long drives. Scene positions are single precision: at a million units a position moves in steps
// of 0.125, and a slow frame's step (lever 3: 0.05) is lost whole, so the cab would stand still
// while the speedometer says it moves. So once the cab has driven LineShiftAt along the line, the
// cab and every piece of the line are moved back together by whole LineShiftStep lengths: what the
// player sees is unchanged, positions stay as fine as in the first stretch, and lineShift keeps the
// length taken off, for the kilometres and for anything that needs the true distance.
public sealed partial class MainController
{
    /// <summary>The cab's z beyond which the line is moved back. The first 100 km run exactly as they always have.</summary>
    public const float LineShiftAt = 100_000f;

    /// <summary>
    /// The length the line moves back by: whole kilometres, whole station cycles (2000), whole grass
    /// pieces (1000) and whole scenery steps (40 and 50), so every formula that places a piece by its
    /// block number lands on the same place it would have without the shift.
    /// </summary>
    public const float LineShiftStep = 100_000f;

    /// <summary>How far the line has been moved back in this run (a whole number of <see cref="LineShiftStep"/>s).</summary>
    public double lineShift;

    /// <summary>The cab's true distance along the line in this run's coordinates, shift included.</summary>
    public double DistanceAlongLine => lineShift + mainCam.Position.Z;

    /// <summary>Whole kilometres of the cab's place on the line (the shift is whole kilometres).</summary>
    private int KmAlongLine() => (int)(lineShift / 1000.0) + (int)(mainCam.Position.Z / 1000f);

    /// <summary>A z of this run's line as it was laid (block formulas), in the shifted scene.</summary>
    private float Shifted(double lineZ) => (float)(lineZ - lineShift);

    /// <summary>Moves the cab and the whole line back once the cab has passed <see cref="LineShiftAt"/>.</summary>
    private void ShiftLineWhenFar()
    {
        float c = mainCam.Position.Z;
        if (c < LineShiftAt) return;
        float back = LineShiftStep * MathF.Floor(c / LineShiftStep);
        MoveLine(-back);
        mainCam.Position -= new Vector3(0f, 0f, back);
        lineShift += back;
    }

    /// <summary>Run end: the starting pieces go back to where the scene put them (the rest is cleared).</summary>
    private void UnshiftLine()
    {
        if (lineShift == 0) return;
        foreach (var piece in startList) piece.Position += new Vector3(0f, 0f, (float)lineShift);
        lineShift = 0;
    }

    /// <summary>Moves every live piece of the line, and the starting pieces the chains begin from, by <paramref name="dz"/>.</summary>
    private void MoveLine(float dz)
    {
        var by = new Vector3(0f, 0f, dz);
        // A recycled piece kept as the last of its list may be in use again further on: move it once.
        var moved = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var list in new[] { allRails, allRails2, allRopes, allRopes2, allPillar, allGrass, allBlocks, stationArray, trafficLightArray, trainArray, startList })
            foreach (var piece in list)
                if (!piece.IsDestroyed && moved.Add(piece)) piece.Position += by;
    }
}
