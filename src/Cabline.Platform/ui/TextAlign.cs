/*
 * Nine text alignments ordered row by row, so Center is 1 * 3 + 1 = 4.
 */
namespace Cabline.Platform;

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
