namespace Cabline.Game.Drive;

/// <summary>
/// What one scenery block holds: a piece of <c>objectsList</c> at <paramref name="x"/>, or, when
/// <paramref name="oncoming"/>, an oncoming train (a <see cref="RoadPiece"/> slot).
/// </summary>
public readonly record struct SceneryChoice(int piece, float x, bool oncoming);
