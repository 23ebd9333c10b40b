using System.Numerics;

namespace Cabline.Platform;

/// <summary>A pointer event at a point of the reference screen.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, SceneObject? Target);
